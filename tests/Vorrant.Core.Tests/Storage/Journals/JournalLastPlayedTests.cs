using System.Text.Json.Nodes;
using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journals;

/// <summary>The last-played times of this machine's index follow each journal by its identity, whatever its file is called now.</summary>
public sealed class JournalLastPlayedTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TempFolder _state = new();
    private readonly ManualTime _time = new(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero));

    public void Dispose()
    {
        _folder.Dispose();
        _state.Dispose();
    }

    private JournalRegistry Registry() => new(_folder.Path, _time, _state.Path);

    public enum Refiled
    {
        // a sync tool or the player gave the file another name on the other machine
        FileRenamed,

        // and the journal was renamed there too
        FileAndJournalRenamed,

        // as above, with this machine's index as an earlier version wrote it, by file name alone
        FileRenamedUnderAnOlderIndex,
    }

    [Theory]
    [InlineData(Refiled.FileRenamed)]
    [InlineData(Refiled.FileAndJournalRenamed)]
    [InlineData(Refiled.FileRenamedUnderAnOlderIndex)]
    public void AJournalRefiledOnAnotherMachine_KeepsItsLastPlayedPlace(Refiled how)
    {
        var registry = Registry();
        var coast = registry.Create("Coast");
        var marsh = registry.Create("Marsh");
        registry.MarkPlayed(marsh.FileName);
        _time.Advance(TimeSpan.FromHours(1));
        registry.Open(coast.FileName).Store.Close();
        var played = _time.Now;
        if (how == Refiled.FileRenamedUnderAnOlderIndex)
        {
            WriteOlderIndex((coast, played), (marsh, played - TimeSpan.FromHours(1)));
        }

        var moved = JournalNames.NewFileName("Coast");
        File.Move(coast.Path, Path.Combine(_folder.Path, moved));
        if (how == Refiled.FileAndJournalRenamed)
        {
            Registry().Rename(moved, "Iron Coast");
        }

        _time.Advance(TimeSpan.FromHours(1));
        var after = Registry();

        Assert.Equal(moved, after.StartupFileName());
        Assert.Equal(played, after.Find(moved)!.LastPlayed);
        Assert.Equal(played - TimeSpan.FromHours(1), after.Find(marsh.FileName)!.LastPlayed);
    }

    [Fact]
    public void AnEmptyJournalGivenItsIdentityInPlace_KeepsItsLastPlayedTime()
    {
        JournalFiles.WriteLegacySave(_folder.Path, storyMode: true);
        var registry = Registry();
        Assert.Single(registry.List());
        registry.MarkPlayed(JournalNames.FirstFileName);
        var played = _time.Now;
        _time.Advance(TimeSpan.FromHours(2));

        // its first saved change stores the identity it was given, where its file name stood in before
        var path = Path.Combine(_folder.Path, JournalNames.FirstFileName);
        var store = JournalFile.Open(path, out _);
        try
        {
            JournalInfo.SetIdentity(store, JournalIdentity.New(store.Stamps));
            JournalFile.Write(path, store, replace: true);
        }
        finally
        {
            store.Close();
        }

        var entry = Registry().Find(JournalNames.FirstFileName)!;
        Assert.Equal(played, entry.LastPlayed);
        var index = JsonNode.Parse(File.ReadAllText(Path.Combine(_state.Path, JournalIndex.FileName)))!;
        Assert.Equal(played, index["played"]![entry.JournalId!]!.GetValue<DateTimeOffset>());
        Assert.Equal(entry.JournalId, index["lastPlayedJournal"]!.GetValue<string>());
    }

    [Fact]
    public void AnOlderIndex_IsReadAsItWas()
    {
        var registry = Registry();
        var coast = registry.Create("Coast");
        var marsh = registry.Create("Marsh");
        var coastPlayed = _time.Now - TimeSpan.FromDays(3);
        var marshPlayed = _time.Now - TimeSpan.FromDays(1);
        WriteOlderIndex((coast, coastPlayed), (marsh, marshPlayed));

        var after = Registry();

        Assert.Equal([coastPlayed, marshPlayed], after.List().Select(static e => e.LastPlayed));
        Assert.Equal(coast.FileName, after.StartupFileName());
    }

    // the index as the version before this one wrote it: times by file name, the file last played named first
    private void WriteOlderIndex(params (JournalEntry Entry, DateTimeOffset Played)[] journals)
    {
        var items = new JsonObject();
        foreach (var (entry, played) in journals)
        {
            items[entry.FileName] = new JsonObject { ["lastPlayed"] = played, ["journalId"] = entry.JournalId };
        }

        var index = new JsonObject { ["version"] = 1, ["lastPlayed"] = journals[0].Entry.FileName, ["journals"] = items };
        File.WriteAllText(Path.Combine(_state.Path, JournalIndex.FileName), index.ToJsonString());
    }
}
