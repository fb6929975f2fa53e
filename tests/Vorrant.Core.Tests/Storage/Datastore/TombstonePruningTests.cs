using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Storage.Datastore;

/// <summary>A journal that never merges keeps no delete past the window either: its saves forget the older tombstones.</summary>
public sealed class TombstonePruningTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly ManualTimeProvider _clock = new(Start);
    private readonly PersisterSessions _app = new();

    public void Dispose() => _app.Dispose();

    // a start of the app on the same folder, the cards stamped by the test's clock
    private PersisterRig Open() =>
        _app.Start(targetVersion: DefaultStore.CurrentVersion, configure: next => next.Store.Stamps = new CardStamps(_clock, "desk"));

    private static List<string> TombstonesIn(string path)
    {
        var store = JournalFile.Open(path, out _);
        try
        {
            return [.. store.GetAll<CardTombstone>(CardTombstone.TableName).SelectMany(static t => t.Identities).Order(StringComparer.Ordinal)];
        }
        finally
        {
            store.Close();
        }
    }

    // a delete this many days before the save, and whether the saved file still remembers it
    public static TheoryData<double, bool> Ages => new()
    {
        { 10, true },
        { 89.9, true },
        { 90, true },
        { 90.001, false },
        { 400, false },
    };

    // the tombstones were written in an earlier session, a month before; this one plays a card
    [Theory]
    [MemberData(nameof(Ages))]
    public void ASave_ForgetsTheTombstonesOlderThanTheWindow_AndKeepsTheRest(double daysAgo, bool kept)
    {
        _clock.Now = Start.AddDays(-30);
        var earlier = Open();
        CardTombstone.Bury(earlier.Store, ["fresh"], CardStamps.Format(Start.AddDays(-1)));
        CardTombstone.Bury(earlier.Store, ["aged"], CardStamps.Format(Start.AddDays(-daysAgo)));
        earlier.Store.Insert(new StoryBlock { Message = "a month ago", BlockType = "Player" }, "");
        earlier.Persister.Save();

        _clock.Now = Start;
        var scene = Open();
        scene.Store.Insert(new StoryBlock { Message = "today", BlockType = "Player" }, "");
        scene.Persister.Save();

        Assert.Equal(kept ? ["aged", "fresh"] : ["fresh"], TombstonesIn(scene.Persister.SavePath));
    }

    [Fact]
    public void ATombstoneThatAgesPastTheWindowWhilePlaying_GoesWithTheFirstSaveOfALaterDay()
    {
        var scene = Open();
        CardTombstone.Bury(scene.Store, ["old"], CardStamps.Format(Start.AddDays(-89.5)));
        scene.Persister.Save();
        Assert.Equal(["old"], TombstonesIn(scene.Persister.SavePath));

        _clock.Advance(TimeSpan.FromHours(12));
        scene.Store.Insert(new StoryBlock { Message = "half a day later", BlockType = "Player" }, "");
        scene.Persister.Save();
        Assert.Equal(["old"], TombstonesIn(scene.Persister.SavePath));

        _clock.Advance(TimeSpan.FromHours(12));
        scene.Store.Insert(new StoryBlock { Message = "a day later", BlockType = "Player" }, "");
        scene.Persister.Save();
        Assert.Empty(TombstonesIn(scene.Persister.SavePath));
    }
}
