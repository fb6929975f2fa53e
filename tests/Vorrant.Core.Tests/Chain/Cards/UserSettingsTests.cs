/*
 * Checks that UserSettings.GetLatest picks the settings record with the highest id, or null when
 * there is none, and that a record prints as five lines.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class UserSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test opens its own store here and
    /// Dispose closes it.
    /// </summary>
    private readonly DocumentStore _store = TestStore.Open();

    public void Dispose() => _store.Close();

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
        // A record of another type is inserted last, yet the second settings record, with id 2,
        // must still be the latest.
        _store.Insert(new NoteRecord(), "");

        var latest = UserSettings.GetLatest(_store)!;

        Assert.Equal((2L, false), (latest.Id, latest.StoryMode));
    }

    [Theory]
    [InlineData(true, "== UserSettings =====\nId = 2\nStringId = Id_2\nStoryMode = True\n==========\n")]
    [InlineData(false, "== UserSettings =====\nId = 2\nStringId = Id_2\nStoryMode = False\n==========\n")]
    public void ToString_IsFiveLines(bool storyMode, string expected)
    {
        Assert.Equal(expected, new UserSettings { Id = 2, StringId = "Id_2", StoryMode = storyMode }.ToString());
    }
}
