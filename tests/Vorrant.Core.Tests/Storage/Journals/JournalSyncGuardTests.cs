/*
 * Checks what the sync guard decides when a journal's file may have changed on another machine,
 * first through Decide's table and then through Check on real files. Open creates the journal
 * "Coast" and a guard primed with the hash from opening. A test then alters the file behind the
 * open store, the store itself or both, and compares the Decision. Where a test saves, Save writes
 * the store over the file before the guard remembers it; the reverse order would leave the guard
 * knowing the old content.
 */
using Vorrant.Data;
using Vorrant.Journals;
using Vorrant.Tests.Support;
using static Vorrant.Journals.JournalSyncGuard;

namespace Vorrant.Tests.Journals;

public sealed class JournalSyncGuardTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualTime _time = new(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Equal values leave only changedHere to decide: a/a gives None or Save. A differing disk
    /// value gives Merge even when nothing changed here. A null disk value means no file, which is
    /// Gone unless there are changes here to save.
    /// </summary>
    [Theory]
    [InlineData("a", "a", false, Decision.None)]
    [InlineData("a", "a", true, Decision.Save)]
    [InlineData("a", "b", false, Decision.Merge)]
    [InlineData("a", "b", true, Decision.Merge)]
    [InlineData("a", null, false, Decision.Gone)]
    [InlineData("a", null, true, Decision.Save)]
    [InlineData(null, "b", false, Decision.Merge)]
    [InlineData(null, "b", true, Decision.Merge)]
    [InlineData(null, null, true, Decision.Save)]
    public void Decide_MergesEveryChangeFromElsewhere_WhateverChangedHere(string? known, string? disk, bool changedHere, Decision expected)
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
        // A taken place outranks the comparison: without it, a/a/false would give None and
        // a/null/false would give Gone.
        Assert.Equal(Decision.Save, Decide(known, disk, changedHere, placeTaken: true));
    }

    /// <summary>
    /// These texts also steer the test, which compares against the first and treats any other as
    /// the missing folder, so reword them in both places.
    /// </summary>
    public static TheoryData<string> PlacesTaken => new() { "a folder in the file's place", "the data folder gone" };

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

        // With nothing changed here, a file that is merely missing gives Gone, so Save shows that
        // the guard tells these cases from a plain deletion.
        Assert.Equal(Decision.Save, guard.Check(changedHere: false).Decision);
    }

    [Fact]
    public void OnlyOurs_Saves_AndTheNextCheckIsQuiet()
    {
        var (registry, opened, guard) = Open();
        opened.Store.Insert(new StoryBlock { Message = "mine", ParsedBlockType = BlockKind.Player }, "");

        var outcome = guard.Check(changedHere: true);
        Save(opened, guard);

        Assert.Equal(Decision.Save, outcome.Decision);
        // Quiet only because Save called Remember; otherwise the guard would take its own side's
        // write for a change from elsewhere.
        Assert.Equal(Decision.None, guard.Check(changedHere: false).Decision);
        Assert.Single(registry.List());
        opened.Store.Close();
    }

    [Fact]
    public void OnlyTheirs_Merges_WithTheBytesOnDisk()
    {
        var (registry, opened, guard) = Open();
        // Written straight to the path, past the open store, as a sync from another machine would
        // do.
        JournalFiles.AddCards(opened.Path, (BlockKind.GM, "from the laptop"));

        var outcome = guard.Check(changedHere: false);

        Assert.Equal(Decision.Merge, outcome.Decision);
        Assert.Equal(File.ReadAllBytes(opened.Path), outcome.Theirs);
        // No Remember runs between the two checks, so answering Merge must itself make those bytes
        // the known ones. The same change is offered once, and the caller has to use the outcome
        // it got.
        Assert.Equal(Decision.None, guard.Check(changedHere: false).Decision);
        Assert.Single(registry.List());
        opened.Store.Close();
    }

    // each round both sides add a card: the merge written back holds all of them, in one journal, nothing kept aside
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void BothChanged_MergeIntoOneJournal_NothingLost(int rounds)
    {
        var (registry, opened, guard) = Open();
        var expected = new List<string>();
        for (var round = 0; round < rounds; round++)
        {
            JournalFiles.AddCards(opened.Path, (BlockKind.GM, $"laptop {round}"));
            // Gives each round its own merge time: 10:15:01, then 10:15:02 and 10:15:03.
            _time.Advance(TimeSpan.FromSeconds(1));
            opened.Store.Insert(new StoryBlock { Message = $"desktop {round}", ParsedBlockType = BlockKind.Player }, "");
            expected.AddRange([$"laptop {round}", $"desktop {round}"]);

            var outcome = guard.Check(changedHere: true);
            Assert.Equal(Decision.Merge, outcome.Decision);
            var theirs = JournalMergeStore.ReadFile(outcome.Theirs!, "their version", "Coast");
            var merged = JournalMerge.Merge(JournalMergeStore.Read(opened.Store, "Coast"), theirs, _time.Now).Merged;
            // The merge goes into the open store first, because Save fills the file from that
            // store. The next round's laptop card is then added to the merged file.
            JournalMergeStore.Write(opened.Store, merged);
            Save(opened, guard);
        }

        Assert.Equal(["Coast"], registry.List().Select(e => e.Name));
        // Sorting both sides leaves card order out of the test, while a lost or doubled card still
        // fails: three rounds must give exactly six texts.
        Assert.Equal(expected.Order(StringComparer.Ordinal), JournalFiles.Cards(opened.Path).Select(static c => c.Text).Order(StringComparer.Ordinal));
        Assert.Equal(Decision.None, guard.Check(changedHere: false).Decision);
        opened.Store.Close();
    }

    [Fact]
    public void TheirsDeleted_IsGone_UnlessWeChangedIt()
    {
        var (_, opened, guard) = Open();
        File.Delete(opened.Path);

        Assert.Equal(Decision.Gone, guard.Check(changedHere: false).Decision);
        // Save is expected whether or not the first check altered what the guard knows, since
        // a/null/true and null/null/true both give it.
        Assert.Equal(Decision.Save, guard.Check(changedHere: true).Decision);
        opened.Store.Close();
    }

    [Fact]
    public void BothChanged_WithADamagedFileOfTheirs_TheGuardLeavesItAndItsMergeIsRefused()
    {
        var (registry, opened, guard) = Open();
        File.WriteAllText(opened.Path, "half a sync");
        // Taken after the damage is done, so the later comparison shows that neither the check nor
        // the refused read altered the folder.
        var before = JournalFiles.Snapshot(_folder.Path);

        var outcome = guard.Check(changedHere: true);
        Assert.Equal(Decision.Merge, outcome.Decision);
        Assert.Throws<JournalException>(() => JournalMergeStore.ReadFile(outcome.Theirs!, "their version", "Coast"));
        Assert.Equal(before, JournalFiles.Snapshot(_folder.Path));
        Assert.Single(registry.List());
        opened.Store.Close();
    }

    private (JournalRegistry Registry, OpenedJournal Opened, JournalSyncGuard Guard) Open()
    {
        var registry = new JournalRegistry(_folder.Path, _time);
        var entry = registry.Create("Coast");
        var opened = registry.Open(entry.FileName);
        return (registry, opened, new JournalSyncGuard(registry, entry.FileName, opened.Hash, _time));
    }

    // the persister's part in the real app: write the open journal over its file, then tell the guard
    private static void Save(OpenedJournal opened, JournalSyncGuard guard)
    {
        JournalFile.Write(opened.Path, opened.Store, replace: true);
        guard.Remember();
    }
}
