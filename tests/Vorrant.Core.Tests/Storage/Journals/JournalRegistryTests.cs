/*
 * Runs `JournalRegistry` against real files in a temporary folder: creating, listing, renaming,
 * duplicating, deleting, restoring, merging and choosing the journal to start on. Most tests
 * change the folder through one registry or the `JournalFiles` helpers, then read it back, often
 * through a second registry that knows nothing but what is on disk. Names and card counts come
 * from the journal files themselves, while last-played times sit in a separate index that can be
 * lost without losing a journal. Many tests compare bytes or snapshots before and after, because a
 * refused or read-only operation must leave the files alone.
 */
using Vorrant.Data;
using Vorrant.Journals;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journals;

/// <summary>
/// xUnit makes a new instance for each test case, so each one gets its own empty folder and its own
/// clock.
/// </summary>
public sealed class JournalRegistryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The clock moves only when a test advances it, which lets recorded times be compared exactly.
    /// </summary>
    private readonly ManualTime _time = new(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call builds a new registry on the same folder, which is how the tests imitate a restart
    /// of the app. With no state folder given, the index lies in the data folder beside the
    /// journals.
    /// </summary>
    private JournalRegistry Registry() => new(_folder.Path, _time);

    [Fact]
    public void OldSaveFile_IsTheFirstJournal_ReadAsItWasAndNeverWritten()
    {
        var save = JournalFiles.WriteLegacySave(_folder.Path, storyMode: false, (BlockKind.Player, "I open the door."), (BlockKind.Oracle, "<b>Yes</b>"));
        // Taken before the registry first touches the file, so a write by either `List` or `Open`
        // would show in the comparison below.
        var before = File.ReadAllBytes(save);
        var registry = Registry();

        var entry = Assert.Single(registry.List());
        var opened = registry.Open(entry.FileName);

        Assert.Equal((JournalNames.FirstFileName, JournalNames.FirstJournalName, 2, true, (string?)null), (entry.FileName, entry.Name, entry.Cards, entry.IsFirst, entry.Problem));
        // `Card` is cleared because the expected blocks are built without it; kind and text are
        // what must match.
        Assert.Equal([new JournalBlock(BlockKind.Player, "I open the door."), new JournalBlock(BlockKind.Oracle, "<b>Yes</b>")], JournalFile.Extract(opened.Store, "").Blocks.Select(static b => b with { Card = null }));
        Assert.False(JournalFile.StoryModeOf(opened.Store));
        // The hash returned by `Open` is that of the file's bytes as they were read, so it can be
        // compared with the file later.
        Assert.Equal(JournalFile.Hash(before), opened.Hash);
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Equal(JournalNames.FirstFileName, registry.StartupFileName());
        opened.Store.Close();
    }

    [Fact]
    public void EmptyFolder_StartsOnTheFirstJournalsFile()
    {
        Assert.Empty(Registry().List());
        // The startup name is given even though no such file exists yet, so a caller must not take
        // it as proof of one.
        Assert.Equal(JournalNames.FirstFileName, Registry().StartupFileName());
    }

    [Fact]
    public void Journals_AreIndependent_CardsAndModesApart()
    {
        var registry = Registry();
        var coast = registry.Create("The Iron Coast");
        var marsh = registry.Create("Black Marsh", storyMode: false);

        JournalFiles.AddCards(coast.Path, (BlockKind.Player, "Only on the coast."));

        Assert.Equal([new JournalBlock(BlockKind.Player, "Only on the coast.")], JournalFiles.Cards(coast.Path));
        Assert.Empty(JournalFiles.Cards(marsh.Path));
        // The coast was created without a mode and comes back as true, the default of `Create`;
        // the marsh keeps the false it was given.
        Assert.Equal(
            [("Black Marsh", 0, false), ("The Iron Coast", 1, true)],
            registry.List().Select(e => (e.Name, e.Cards, StoryMode(e.Path))));
    }

    [Theory]
    [InlineData("The Iron Coast")]
    [InlineData("the iron coast")]
    [InlineData("  THE IRON COAST ")]
    public void Create_RefusesANameAnotherJournalHas(string name)
    {
        var registry = Registry();
        registry.Create("The Iron Coast");
        // Taken after the first journal exists, so the refused second call may neither add a file
        // nor change one.
        var before = JournalFiles.Snapshot(_folder.Path);

        var error = Assert.Throws<JournalException>(() => registry.Create(name));

        Assert.StartsWith("A journal named", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, JournalFiles.Snapshot(_folder.Path));
    }

    [Fact]
    public void Rename_KeepsTheFileAndEveryCard()
    {
        var registry = Registry();
        var entry = registry.Create("Coast");
        JournalFiles.AddCards(entry.Path, (BlockKind.GM, "A storm."));

        // The file name is the journal's identity and stays `coast` plus its tag; the new name is
        // stored, not turned into a new slug.
        registry.Rename(entry.FileName, "Coast of Storms");

        var renamed = Assert.Single(registry.List());
        Assert.Equal((entry.FileName, "Coast of Storms", 1), (renamed.FileName, renamed.Name, renamed.Cards));
    }

    [Fact]
    public void Rename_OfTheOpenJournal_ChangesItsDatastoreAndLeavesTheFileToItsPersister()
    {
        var registry = Registry();
        var entry = registry.Create("Coast");
        var before = File.ReadAllBytes(entry.Path);
        var opened = registry.Open(entry.FileName);

        // Passing the open datastore sends the new name there instead of to the disk. If the
        // registry wrote the file as well, the hash held for the open journal would no longer
        // match it.
        registry.Rename(entry.FileName, "Coast of Storms", opened.Store);

        Assert.Equal("Coast of Storms", JournalInfo.GetName(opened.Store));
        Assert.Equal(before, File.ReadAllBytes(entry.Path));
        opened.Store.Close();
    }

    [Fact]
    public void Rename_OfTheFirstJournal_StoresItsNameInside()
    {
        JournalFiles.WriteLegacySave(_folder.Path, storyMode: true, (BlockKind.Player, "kept"));
        var registry = Registry();

        registry.Rename(JournalNames.FirstFileName, "Old campaign");

        // A new registry is used so that the name has to come from disk, not from the memory of
        // the one that renamed it.
        var entry = Assert.Single(Registry().List());
        Assert.Equal(("Old campaign", 1, JournalNames.FirstFileName), (entry.Name, entry.Cards, entry.FileName));
    }

    [Fact]
    public void Duplicate_CopiesEveryCardAndTheModeUnderANewName()
    {
        var registry = Registry();
        var entry = registry.Create("Coast", storyMode: false);
        JournalFiles.AddCards(entry.Path, (BlockKind.Player, "one"), (BlockKind.Mechanics, "two"));

        var copy = registry.Duplicate(entry.FileName);
        // `Coast (copy)` is taken by now, so the second copy gets a number after the whole name:
        // `Coast (copy) (2)`.
        var second = registry.Duplicate(entry.FileName);

        Assert.Equal(("Coast (copy)", "Coast (copy) (2)"), (copy.Name, second.Name));
        Assert.Equal(JournalFiles.Cards(entry.Path), JournalFiles.Cards(copy.Path));
        Assert.False(StoryMode(copy.Path));
        Assert.NotEqual(entry.FileName, copy.FileName);
    }

    [Fact]
    public void Delete_MovesToTheTrash_AndRestoreBringsItBackByteForByte()
    {
        var registry = Registry();
        var keep = registry.Create("Keep");
        var entry = registry.Create("Coast");
        JournalFiles.AddCards(entry.Path, (BlockKind.Player, "do not lose me"));
        var bytes = File.ReadAllBytes(entry.Path);

        // Kept to compare with the entry `ListTrash` builds from the folder: both must point at
        // the same trash file.
        var trashed = registry.Delete(entry.FileName);

        Assert.Equal([keep.FileName], registry.List().Select(e => e.FileName));
        var listed = Assert.Single(registry.ListTrash());
        Assert.Equal((entry.FileName, "Coast", 1, _time.Now), (listed.OriginalFileName, listed.Name, listed.Cards, listed.DeletedAt));

        var restored = registry.Restore(listed);

        Assert.Equal((entry.FileName, "Coast", 1), (restored.FileName, restored.Name, restored.Cards));
        // Deleting and restoring must move the file, not load and save it, as a rewrite could
        // change the bytes.
        Assert.Equal(bytes, File.ReadAllBytes(entry.Path));
        Assert.Empty(registry.ListTrash());
        Assert.Equal(trashed.TrashFileName, listed.TrashFileName);
    }

    [Fact]
    public void Restore_WhenTheFileNameIsTakenAgain_UsesANewOne()
    {
        var save = JournalFiles.WriteLegacySave(_folder.Path, storyMode: true, (BlockKind.Player, "old chain"));
        var registry = Registry();
        // This frees the first journal's fixed file name, which the steps below fill again before
        // the restore.
        var trashed = registry.Delete(JournalNames.FirstFileName);

        // a start with no journal left remakes the first journal's file
        JournalFiles.WriteLegacySave(Path.Combine(_folder.Path, "again"), storyMode: true);
        // `File.Move` without overwrite throws if the target exists, so this step also shows that
        // the delete took the old file away.
        File.Move(Path.Combine(_folder.Path, "again", JournalNames.FirstFileName), save);
        var restored = registry.Restore(trashed);

        // The trashed journal gives way: it gets another file name, and the file now under the
        // first name is not overwritten.
        Assert.NotEqual(JournalNames.FirstFileName, restored.FileName);
        Assert.Equal([new JournalBlock(BlockKind.Player, "old chain")], JournalFiles.Cards(restored.Path));
        Assert.Equal(2, registry.List().Count);
    }

    [Fact]
    public void Delete_TheSameFileTwice_KeepsBothInTheTrash()
    {
        var registry = Registry();
        var entry = registry.Create("Coast");
        var first = File.ReadAllBytes(entry.Path);
        registry.Delete(entry.FileName);
        // Puts the same bytes back under the same name, so the second delete meets a trash that
        // already holds this journal.
        File.WriteAllBytes(entry.Path, first);
        // Gives the two deletions different times.
        _time.Advance(TimeSpan.FromSeconds(1));

        registry.Delete(entry.FileName);

        // two files, neither over the other; one version of one journal, listed once
        Assert.Equal(2, Directory.GetFiles(registry.TrashFolder).Length);
        Assert.Single(Assert.Single(registry.ListTrash()).Copies);
    }

    [Fact]
    public void EmptyTrash_RemovesOnlyWhatIsOlderThanAsked()
    {
        var registry = Registry();
        registry.Delete(registry.Create("Old").FileName);
        _time.Advance(TimeSpan.FromDays(40));
        registry.Delete(registry.Create("Recent").FileName);

        // The result is the number of files removed. At this point `Old` is 40 days in the trash
        // and `Recent` 0, so a limit of 30 days takes one.
        Assert.Equal(1, registry.EmptyTrash(TimeSpan.FromDays(30)));

        Assert.Equal(["Recent"], registry.ListTrash().Select(t => t.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StartupFile_WithNoPlayRemembered_IsTheJournalWrittenLast_EvenOneThatCannotBeRead(bool coastLast)
    {
        using var state = new TempFolder();
        var registry = new JournalRegistry(_folder.Path, _time, state.Path);
        var coast = registry.Create("Coast");
        var marsh = registry.Create("Marsh");
        // The damaged journal must still count: in the false case it is the newer one and has to
        // be chosen, not passed over for a readable neighbour.
        File.WriteAllText(marsh.Path, "not a journal");
        // Drops what has been remembered about play, which leaves the files' write times to
        // decide. `File.Delete` does nothing if the file is not there.
        File.Delete(Path.Combine(state.Path, JournalIndex.FileName));
        var (older, newer) = coastLast ? (marsh, coast) : (coast, marsh);
        // Set after the last write to either file, since a later write would replace the time.
        File.SetLastWriteTimeUtc(older.Path, new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc));
        File.SetLastWriteTimeUtc(newer.Path, new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc));

        // A new registry, so that no index held in memory can answer.
        Assert.Equal(newer.FileName, new JournalRegistry(_folder.Path, _time, state.Path).StartupFileName());
    }

    [Fact]
    public void LastPlayed_IsRememberedAcrossStarts_AndFallsBackWhenItsJournalIsGone()
    {
        var registry = Registry();
        var coast = registry.Create("Coast");
        var marsh = registry.Create("Marsh");
        registry.MarkPlayed(coast.FileName);
        _time.Advance(TimeSpan.FromHours(1));
        // Opening a journal counts as playing it, without a call to `MarkPlayed`. It happens an
        // hour after the coast was played, so the marsh is now the latest.
        registry.Open(marsh.FileName).Store.Close();

        Assert.Equal(marsh.FileName, Registry().StartupFileName());
        Assert.Equal(_time.Now, Registry().Find(marsh.FileName)!.LastPlayed);

        Registry().Delete(marsh.FileName);

        // The coast's earlier play is still remembered, so it is next in line once the marsh is
        // gone.
        Assert.Equal(coast.FileName, Registry().StartupFileName());
    }

    // the index an earlier version kept in the data folder (where a sync tool carried it) is taken into this
    // machine's state folder once and then goes; this machine's own one, once there, wins over one that comes back
    [Theory]
    [InlineData(true, false, false, "Marsh", false, true)]
    [InlineData(true, true, false, "Coast", false, true)]
    [InlineData(true, false, true, "Marsh", true, false)]
    [InlineData(false, false, false, "Coast", false, true)]
    public void Index_LivesInTheStateFolder_TakingInOneLeftInTheDataFolder(bool oldIndex, bool ownIndex, bool readOnly, string startsOn, bool oldStays, bool ownAfter)
    {
        using var state = new TempFolder();
        var own = new JournalRegistry(_folder.Path, _time, state.Path);
        var coast = own.Create("Coast");
        var marsh = own.Create("Marsh");
        // The machine's own index names the coast. The rows that start on the marsh can only get
        // that from the index in the data folder.
        own.MarkPlayed(coast.FileName);
        if (!ownIndex)
        {
            File.Delete(Path.Combine(state.Path, JournalIndex.FileName));
        }

        if (oldIndex)
        {
            _time.Advance(TimeSpan.FromHours(1));
            // A registry without a state folder writes its index into the data folder, which gives
            // the file an older version would have left. Its play is an hour later, yet in the
            // second row the coast still wins: the place of the index decides, not the time.
            Registry().MarkPlayed(marsh.FileName);
        }

        // With `KeepsIndexAsIs` set, the old index is still read, so the third row starts on the
        // marsh, but it is neither moved nor deleted.
        var registry = new JournalRegistry(_folder.Path, _time, state.Path) { KeepsIndexAsIs = readOnly };
        if (!oldIndex)
        {
            // a fresh start: the first journal played writes the index, in the state folder only
            registry.MarkPlayed(coast.FileName);
        }

        // Asking for the startup journal makes the registry use its index, so this has to come
        // before the checks on where the index files are.
        Assert.Equal(startsOn, registry.Find(registry.StartupFileName())!.Name);

        Assert.Equal(oldStays, File.Exists(Path.Combine(_folder.Path, JournalIndex.FileName)));
        Assert.Equal(ownAfter, File.Exists(Path.Combine(state.Path, JournalIndex.FileName)));
        // Sorted by file name, because the list's own order is not what is tested here. Taking in
        // an index must not add or lose a journal.
        Assert.Equal([coast.FileName, marsh.FileName], registry.List().Select(e => e.FileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void DamagedJournalFile_IsListedWithItsProblem_AndLeftAsItIs()
    {
        var registry = Registry();
        var entry = registry.Create("Coast");
        File.WriteAllText(entry.Path, "not base64 at all!");
        var before = JournalFiles.Snapshot(_folder.Path);

        var listed = Assert.Single(Registry().List());

        Assert.NotNull(listed.Problem);
        Assert.Contains(entry.FileName, listed.Problem, StringComparison.Ordinal);
        // The index is left out of the comparison; every other file must be unchanged.
        Assert.Equal(before.Where(p => p.Key != JournalIndex.FileName), JournalFiles.Snapshot(_folder.Path).Where(p => p.Key != JournalIndex.FileName));
        // Listing reports a damaged file as an entry with a problem, while opening it throws.
        Assert.Throws<JournalException>(() => registry.Open(entry.FileName));
    }

    /// <summary>
    /// A broken index neither throws nor hides a journal. The name and the card count are read from
    /// the journal file, and the startup choice still finds it.
    /// </summary>
    [Fact]
    public void DamagedIndex_CostsOnlyTheLastPlayedTimes()
    {
        var registry = Registry();
        var entry = registry.Create("Coast");
        JournalFiles.AddCards(entry.Path, (BlockKind.Player, "x"));
        File.WriteAllText(Path.Combine(_folder.Path, JournalIndex.FileName), "{ broken");

        var listed = Assert.Single(Registry().List());

        Assert.Equal(("Coast", 1), (listed.Name, listed.Cards));
        Assert.Equal(entry.FileName, Registry().StartupFileName());
    }

    [Fact]
    public void List_SeesAChangedFileThroughItsCache()
    {
        var registry = Registry();
        var entry = registry.Create("Coast");
        // This first call fills the cache; without it the later call would have nothing stale to
        // see through.
        Assert.Equal(0, Assert.Single(registry.List()).Cards);

        // The helper writes to the file behind the registry's back, as a sync tool would.
        JournalFiles.AddCards(entry.Path, (BlockKind.Player, "one"), (BlockKind.Player, "two"));

        Assert.Equal(2, Assert.Single(registry.List()).Cards);
    }

    [Theory]
    [InlineData("Datastore_Default.save.tmp")]
    [InlineData("Datastore_Default.save.bak")]
    [InlineData(".syncthing.Datastore_Default.save.tmp")]
    [InlineData("~syncthing~Datastore_Default.save.tmp")]
    [InlineData("Datastore_Default.sync-conflict-20261223-101500-ABCDEFG.save")]
    [InlineData("Datastore_Default.save.part")]
    [InlineData(".~lock.Datastore_Default.save#")]
    [InlineData("Datastore_Default (conflicted copy 2026-12-23 101500).save")]
    [InlineData("Datastore_Default (Anna's conflicted copy 2026-12-23).save")]
    [InlineData("Datastore_Default.save.damaged-20261223-101500")]
    [InlineData("Quendle.lock")]
    [InlineData("backups/Datastore_Default.save")]
    [InlineData("tables/Datastore_Default.save")]
    [InlineData("trash/Datastore_Default.save")]
    public void List_NeverTakesASyncToolsLeftoverForAJournal(string leftover)
    {
        var registry = Registry();
        var entry = registry.Create("Coast");
        var path = Path.Combine(_folder.Path, leftover);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The leftover is a byte copy of a readable journal, so only its name or its folder can
        // keep it off the list.
        File.Copy(entry.Path, path);

        Assert.Equal([entry.FileName], registry.List().Select(e => e.FileName));
        // Holds for `trash/Datastore_Default.save` too: a plain journal name in that folder does
        // not make a trash entry.
        Assert.Empty(registry.ListTrash());
    }

    /// <summary>
    /// A path climbing out of the folder, an absolute path and a backup's name all end in a
    /// `JournalException`, not in a file error.
    /// </summary>
    [Theory]
    [InlineData("../outside.abcdefgh.save")]
    [InlineData("/etc/passwd")]
    [InlineData("Datastore_Default.save.bak")]
    public void Operations_RefuseFileNamesThatAreNotJournals(string fileName)
    {
        var registry = Registry();

        Assert.Throws<JournalException>(() => registry.Delete(fileName));
        Assert.Throws<JournalException>(() => registry.Open(fileName));
        Assert.Throws<JournalException>(() => registry.MarkPlayed(fileName));
    }

    [Theory]
    [InlineData("{0}.sync-conflict-20261223-101500-ABCDEFG.save")]
    [InlineData("{0} (conflicted copy 2026-12-23 101500).save")]
    [InlineData("{0} (Anna's conflicted copy 2026-12-23).save")]
    public void SyncConflictCopy_IsNoJournal_ButCanBeTakenInWithEveryCard(string pattern)
    {
        var registry = Registry();
        var entry = registry.Create("Coast");
        // Only `.save` is cut off, so the slug and the tag stay in front of the conflict marker.
        var copy = _folder.File(string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, Path.GetFileNameWithoutExtension(entry.FileName)));
        File.Copy(entry.Path, copy);
        JournalFiles.AddCards(copy, (BlockKind.GM, "from the laptop"));
        // Clears any backup left beside the copy by adding the card.
        File.Delete(copy + ".bak");
        // Comes after the card is added, since that write would reset the time. The adopted name
        // shows 09:30 from this file time, not the 101500 in the file name.
        File.SetLastWriteTime(copy, new DateTime(2026, 12, 23, 9, 30, 0, DateTimeKind.Local));

        Assert.Equal([entry.FileName], registry.List().Select(e => e.FileName));
        Assert.Equal([copy], registry.ListSyncConflictCopies());

        var adopted = registry.AdoptSyncConflictCopy(copy);

        Assert.Equal("Coast (conflict 2026-12-23 09:30)", adopted.Name);
        Assert.Equal([new JournalBlock(BlockKind.GM, "from the laptop")], JournalFiles.Cards(adopted.Path));
        Assert.Empty(registry.ListSyncConflictCopies());
        Assert.Equal(2, registry.List().Count);
        // The copy is moved to the trash once its cards are in a journal of their own, so a
        // mistaken adoption can be undone.
        Assert.Single(Directory.GetFiles(registry.TrashFolder));
    }

    /// <summary>
    /// Opens the file just to read its mode and closes the store even if the read throws, so that
    /// the folder can be removed afterwards.
    /// </summary>
    private static bool StoryMode(string path)
    {
        var store = JournalFile.Open(path, out _);
        try
        {
            return JournalFile.StoryModeOf(store);
        }
        finally
        {
            store.Close();
        }
    }

    /// <summary>
    /// Works on the name alone: the marker goes and `.save` stays. A name without a marker, with
    /// more after `.save`, or with nothing before the marker gives null. The result is not checked
    /// as a journal name, since a tag like `a1b2c3d4` holds a 1, which `IsJournalFileName` refuses.
    /// </summary>
    [Theory]
    [InlineData("coast.a1b2c3d4.sync-conflict-20261231-120000-ABCDEFG.save", "coast.a1b2c3d4.save")]
    [InlineData("coast.a1b2c3d4 (conflicted copy 2026-12-31 120000).save", "coast.a1b2c3d4.save")]
    [InlineData("coast.a1b2c3d4 (Anna's conflicted copy 2026-12-31).save", "coast.a1b2c3d4.save")]
    [InlineData("Datastore_Default (Conflicted Copy 2026-12-31).save", "Datastore_Default.save")]
    [InlineData("coast.a1b2c3d4.save", null)]
    [InlineData("coast.a1b2c3d4.sync-conflict-20261231-120000-ABCDEFG.save.tmp", null)]
    [InlineData(".sync-conflict-20261231-120000-ABCDEFG.save", null)]
    public void OriginalOf_NamesTheJournalACopyWasMadeOf(string copy, string? expected)
    {
        Assert.Equal(expected, JournalRegistry.OriginalOf(copy));
    }

    // a copy of a journal that is not open is merged into its file: both sides' cards, once each, one journal
    [Fact]
    public void MergeInto_AJournalNotOpen_TakesTheCopysCardsAndKeepsItsOwn()
    {
        var registry = new JournalRegistry(_folder.Path);
        var entry = registry.Create("Coast");
        var path = registry.PathOf(entry.FileName);
        JournalFiles.AddCards(path, (BlockKind.Player, "both had it"));
        // The two sides part here: the bytes hold the shared card, and what follows is added to
        // one side or the other.
        var copy = File.ReadAllBytes(path);
        JournalFiles.AddCards(path, (BlockKind.Player, "only here"));
        var copyPath = Path.Combine(_folder.Path, "copy.save");
        File.WriteAllBytes(copyPath, copy);
        JournalFiles.AddCards(copyPath, (BlockKind.GM, "only there"));

        var taken = registry.MergeInto(entry.FileName, File.ReadAllBytes(copyPath));

        // Counts the cards taken from the copy, not the total. The shared card is recognised as
        // the same one, so only `only there` is new.
        Assert.Equal(1, taken.Cards);
        Assert.Equal(["both had it", "only here", "only there"], JournalFiles.Cards(path).Select(static c => c.Text).Order(StringComparer.Ordinal));
    }
}
