/*
 * Checks how a sync guard judges an open journal against its file on disk, first as the bare rule
 * in Decide, then through Check on a real file in a temporary folder. Open makes a journal and a
 * guard that starts from the hash the journal was opened with. A test then changes the file, the
 * store or both, and tells Check whether anything changed here. Check hands back a decision, with
 * their bytes on a reload or the journal their version was kept as on a clash. Loading and saving
 * stay with the caller.
 */
using Vorrant.Data;
using Vorrant.Journals;
using Vorrant.Tests.Support;
using static Vorrant.Journals.JournalSyncGuard;
using static Vorrant.Story.StoryController;

namespace Vorrant.Tests.Journals;

public sealed class JournalSyncGuardTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The clock stands still and is shared by the registry and the guard, so the time in a
    /// conflict journal's name can be compared as fixed text.
    /// </summary>
    private readonly ManualTime _time = new(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The first value is the hash this copy last knew, the second the hash now on disk, null when
    /// there is none. With "a" known and "b" on disk the file changed elsewhere: Reload if nothing
    /// changed here, KeepBoth if something did. With "a" known and nothing on disk, the same flag
    /// chooses between Gone and Save.
    /// </summary>
    [Theory]
    [InlineData("a", "a", false, Decision.None)]
    [InlineData("a", "a", true, Decision.Save)]
    [InlineData("a", "b", false, Decision.Reload)]
    [InlineData("a", "b", true, Decision.KeepBoth)]
    [InlineData("a", null, false, Decision.Gone)]
    [InlineData("a", null, true, Decision.Save)]
    [InlineData(null, "b", false, Decision.Reload)]
    [InlineData(null, "b", true, Decision.KeepBoth)]
    [InlineData(null, null, true, Decision.Save)]
    public void Decide_ReloadsOnlyWhatCostsNothing_AndKeepsBothOnAClash(string? known, string? disk, bool changedHere, Decision expected)
    {
        Assert.Equal(expected, Decide(known, disk, changedHere));
    }

    // a folder in the file's place or the data folder gone is never "removed elsewhere": the story here is saved
    [Theory]
    [InlineData("a", null, false)]
    [InlineData("a", null, true)]
    [InlineData("a", "a", false)]
    [InlineData(null, null, false)]
    public void Decide_WithTheFilesPlaceTaken_AlwaysSavesWhatIsHere(string? known, string? disk, bool changedHere)
    {
        // The flag outranks the hashes: without it, "a" against null with nothing changed here is
        // Gone, and "a" against "a" is None.
        Assert.Equal(Decision.Save, Decide(known, disk, changedHere, placeTaken: true));
    }

    public static TheoryData<string> PlacesTaken => new() { "a folder in the file's place", "the data folder gone" };

    /// <summary>
    /// Either way there is no file to read at the path, which resembles a deletion. The guard must
    /// tell this from a file that is merely missing, for which the same call answers Gone.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlacesTaken))]
    public void Check_WithTheFilesPlaceTaken_SavesInsteadOfClosing(string place)
    {
        var (_, opened, guard) = Open();
        opened.Store.Close();
        if (place == "a folder in the file's place")
        {
            File.Delete(opened.Path);
            Directory.CreateDirectory(opened.Path);
        }
        else
        {
            Directory.Delete(Path.GetDirectoryName(opened.Path)!, recursive: true);
        }

        Assert.Equal(Decision.Save, guard.Check(changedHere: false).Decision);
    }

    [Fact]
    public void OnlyOurs_Saves_AndTheNextCheckIsQuiet()
    {
        var (registry, opened, guard) = Open();
        opened.Store.Insert(new StoryBlock { Message = "mine", ParsedBlockType = BlockType.Player }, "");

        var outcome = guard.Check(changedHere: true);
        Save(opened, guard);

        Assert.Equal(Decision.Save, outcome.Decision);
        Assert.Equal(Decision.None, guard.Check(changedHere: false).Decision);
        Assert.Single(registry.List());
        opened.Store.Close();
    }

    [Fact]
    public void OnlyTheirs_Reloads_WithTheBytesOnDisk()
    {
        var (registry, opened, guard) = Open();
        // This writes to the file directly and leaves the open store as it was, so the disk no
        // longer matches the hash the guard started from.
        JournalFiles.AddCards(opened.Path, (BlockType.GM, "from the laptop"));

        var outcome = guard.Check(changedHere: false);
        // Check has only handed over the bytes; the open store holds the old cards until they are
        // loaded into it here.
        opened.Store.LoadBytes(JournalFile.CheckedImage(outcome.Reload!, "the journal"));

        Assert.Equal(Decision.Reload, outcome.Decision);
        // Card is cleared because records compare by every property, and only the type and the
        // text matter here.
        Assert.Equal([new JournalBlock(BlockType.GM, "from the laptop")], JournalFile.Extract(opened.Store, "").Blocks.Select(static b => b with { Card = null }));
        // No Remember was called, so Check itself must have taken the reloaded version as the
        // known one.
        Assert.Equal(Decision.None, guard.Check(changedHere: false).Decision);
        Assert.Single(registry.List());
        opened.Store.Close();
    }

    [Fact]
    public void BothChanged_KeepsBoth_TheirsAsAConflictJournal_NothingLost()
    {
        var (registry, opened, guard) = Open();
        JournalFiles.AddCards(opened.Path, (BlockType.GM, "from the laptop"));
        // Taken before Check, to show that keeping their version leaves the file itself untouched.
        var theirs = File.ReadAllBytes(opened.Path);
        opened.Store.Insert(new StoryBlock { Message = "from the desktop", ParsedBlockType = BlockType.Player }, "");

        var outcome = guard.Check(changedHere: true);

        // the file is still theirs until the caller saves its own
        Assert.Equal(Decision.KeepBoth, outcome.Decision);
        Assert.Equal(theirs, File.ReadAllBytes(opened.Path));
        Save(opened, guard);

        var kept = outcome.TheirsKeptAs!;
        Assert.Equal("Coast (conflict 2026-12-23 10:15)", kept.Name);
        Assert.Equal([new JournalBlock(BlockType.GM, "from the laptop")], JournalFiles.Cards(kept.Path));
        Assert.Equal([new JournalBlock(BlockType.Player, "from the desktop")], JournalFiles.Cards(opened.Path));
        Assert.Equal(["Coast", "Coast (conflict 2026-12-23 10:15)"], registry.List().Select(e => e.Name));
        Assert.Equal(Decision.None, guard.Check(changedHere: false).Decision);
        opened.Store.Close();
    }

    [Fact]
    public void BothChangedTwiceInAMinute_GivesTwoConflictJournals()
    {
        var (registry, opened, guard) = Open();
        // The second round asks for a conflict name in the same minute, so the name gets " (2)"
        // added. The save that ends the first round matters: it makes this copy's version the
        // known one, against which the next laptop card is a new clash.
        for (var round = 0; round < 2; round++)
        {
            JournalFiles.AddCards(opened.Path, (BlockType.GM, $"laptop {round}"));
            opened.Store.Insert(new StoryBlock { Message = $"desktop {round}", ParsedBlockType = BlockType.Player }, "");
            Assert.Equal(Decision.KeepBoth, guard.Check(changedHere: true).Decision);
            Save(opened, guard);
        }

        Assert.Equal(["Coast", "Coast (conflict 2026-12-23 10:15)", "Coast (conflict 2026-12-23 10:15) (2)"], registry.List().Select(e => e.Name));
        opened.Store.Close();
    }

    [Fact]
    public void TheirsDeleted_IsGone_UnlessWeChangedIt()
    {
        var (_, opened, guard) = Open();
        File.Delete(opened.Path);

        Assert.Equal(Decision.Gone, guard.Check(changedHere: false).Decision);
        // The same guard is asked again after answering Gone: a change made here still turns the
        // answer into Save.
        Assert.Equal(Decision.Save, guard.Check(changedHere: true).Decision);
        opened.Store.Close();
    }

    [Fact]
    public void BothChanged_WithADamagedFileOfTheirs_RefusesAndLeavesItForTheCallerNotToSaveOver()
    {
        var (registry, opened, guard) = Open();
        File.WriteAllText(opened.Path, "half a sync");
        // Taken after the damage is done, so an equal snapshot later means the refused check
        // neither touched the file nor left a conflict journal behind.
        var before = JournalFiles.Snapshot(_folder.Path);

        Assert.Throws<JournalException>(() => guard.Check(changedHere: true));
        Assert.Equal(before, JournalFiles.Snapshot(_folder.Path));
        Assert.Single(registry.List());
        opened.Store.Close();
    }

    private (JournalRegistry Registry, OpenedJournal Opened, JournalSyncGuard Guard) Open()
    {
        var registry = new JournalRegistry(_folder.Path, _time);
        var entry = registry.Create("Coast");
        var opened = registry.Open(entry.FileName);
        // Passing the hash from the opening makes the guard start in step with the file, so a
        // later difference counts as a change made elsewhere.
        return (registry, opened, new JournalSyncGuard(registry, entry.FileName, opened.Hash, _time));
    }

    // the persister's part in the real app: write the open journal over its file, then tell the guard
    private static void Save(OpenedJournal opened, JournalSyncGuard guard)
    {
        // The write comes first, because Remember is to take the file as it then stands; the other
        // way round, the next check would meet this copy's own save as an unknown version.
        JournalFile.Write(opened.Path, opened.Store, replace: true);
        guard.Remember();
    }
}
