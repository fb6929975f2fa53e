/*
 * Pins down which UserSettings record counts as the current one and the exact text a record
 * prints. Each test gets a store opened directly on its own headless host, and that store starts
 * without settings.
 */
using Vorrant.Data;
using Vorrant.Engine.Headless;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class UserSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TestDatastore _store;

    public UserSettingsTests()
    {
        _store = BareStore.Open<TestDatastore>(_host);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void GetLatest_WithoutRecords_ReturnsNull()
    {
        Assert.Null(UserSettings.GetLatest(_store));
    }

    [Fact]
    public void GetLatest_ReturnsTheRecordWithTheHighestId()
    {
        _store.Insert(new UserSettings { StoryMode = true }, "");
        _store.Insert(new UserSettings { StoryMode = false }, "");
        // Takes id 3, the highest in the store, so the lookup must compare ids among UserSettings
        // only.
        _store.Insert(new NoteRecord(), "");

        var latest = UserSettings.GetLatest(_store)!;

        Assert.Equal((2L, false), (latest.Id, latest.StoryMode));
    }

    /// <summary>
    /// Line ends are a bare "\n" on any platform, with one after the closing line too.
    /// </summary>
    [Theory]
    [InlineData(true, "== UserSettings =====\nId = 2\nStringId = Id_2\nStoryMode = True\n==========\n")]
    [InlineData(false, "== UserSettings =====\nId = 2\nStringId = Id_2\nStoryMode = False\n==========\n")]
    public void ToString_IsFiveLines(bool storyMode, string expected)
    {
        Assert.Equal(expected, new UserSettings { Id = 2, StringId = "Id_2", StoryMode = storyMode }.ToString());
    }
}
