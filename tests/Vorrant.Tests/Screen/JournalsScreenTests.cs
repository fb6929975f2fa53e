/*
 * Drives the running app with clicks, keys, dropped files and elapsed time, then checks what the
 * screen shows against what the data folder holds. Each test builds its own runner, and many read
 * files back through a new JournalRegistry, so that the app's memory cannot answer for the disk.
 * Work that spans frames has to be run to its end with RunUntilIdle, FinishImport or a Host.Run
 * past SyncCheckSeconds before anything is asserted. Another machine is imitated by WriteElsewhere
 * and ChangeElsewhere, which change a journal's file behind the app's back.
 */
using Vorrant.Datastore;
using Vorrant.Journals;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>Journals played through the real screen: the title bar, the Journals window, real files in a data folder.</summary>
public sealed class JournalsScreenTests
{
    [Fact]
    public void OldSingleFile_OpensAsTheFirstJournal_UnchangedAndNamedAsBefore()
    {
        using var app = new MainGameRunner();
        app.AddCard("The lighthouse is dark.");
        app.AddCard("Someone rows out to it.");
        // The app is shut down before the folder is touched, so that no late write puts the index
        // back or alters the save after its bytes are taken.
        app.Host.Dispose();

        // as an earlier version left the folder: the one save, nothing that knows of journals
        File.Delete(Path.Combine(app.DataFolder, "journals.json"));
        var before = File.ReadAllBytes(app.SaveFile);
        app.Restart();

        Assert.Equal(JournalNames.FirstFileName, app.Journals.FileName);
        Assert.Equal(JournalNames.FirstJournalName, app.Journals.Name);
        Assert.Equal(["The lighthouse is dark.", "Someone rows out to it."], app.ChainMessages);
        Assert.Equal(before, File.ReadAllBytes(app.SaveFile));
        Assert.Equal(JournalNames.FirstJournalName, TitleBarName(app));
        // A save that wrote identical bytes would pass the comparison above, so the number of
        // saves is checked as well.
        Assert.Equal(0, app.Saves);
    }

    [Fact]
    public void Journals_AreIndependent_CardsAndModesApart()
    {
        using var app = new MainGameRunner();
        app.AddCard("First journal's card.");

        app.NewJournal("The Iron Coast");
        Assert.Equal("The Iron Coast", app.Journals.Name);
        Assert.Equal("The Iron Coast", TitleBarName(app));
        Assert.Empty(app.ChainMessages);
        app.AddCard("Iron Coast card.");
        // The click turns story mode off in this journal alone. The first journal still has it on,
        // and that difference is what the two switches below look for.
        app.Host.Click(app.Generators.StoryModeText.GameObject);
        Assert.False(app.Generators.StoryMode);

        app.SwitchTo(JournalNames.FirstJournalName);
        Assert.Equal(["First journal's card."], app.ChainMessages);
        Assert.True(app.Generators.StoryMode);
        Assert.Equal("Story Mode", app.Generators.StoryModeText.Text);

        app.SwitchTo("The Iron Coast");
        Assert.Equal(["Iron Coast card."], app.ChainMessages);
        Assert.False(app.Generators.StoryMode);

        // each file holds its own cards and nothing of the other's
        var registry = new JournalRegistry(app.DataFolder);
        var coast = registry.List().Single(e => e.Name == "The Iron Coast");
        Assert.Equal(["Iron Coast card."], registry.ReadContent(coast.FileName).Blocks.Select(static b => b.Text));
        Assert.Equal(["First journal's card."], registry.ReadContent(JournalNames.FirstFileName).Blocks.Select(static b => b.Text));
        // The mode is read from the files as well, since it is stored with each journal: off in
        // one and on in the other at the same moment.
        Assert.False(registry.ReadContent(coast.FileName).StoryMode);
        Assert.True(registry.ReadContent(JournalNames.FirstFileName).StoryMode);
    }

    [Fact]
    public void Restart_OpensTheJournalLastPlayed()
    {
        using var app = new MainGameRunner();
        app.AddCard("Default card.");
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card.");
        // The record of the last journal has to follow both switches; one that stopped at this
        // first switch would open the wrong journal after the restart.
        app.SwitchTo(JournalNames.FirstJournalName);
        app.SwitchTo("Black Marsh");

        app.Restart();

        Assert.Equal("Black Marsh", app.Journals.Name);
        Assert.Equal(["Marsh card."], app.ChainMessages);
        Assert.Equal("Black Marsh", TitleBarName(app));
    }

    [Fact]
    public void EachJournal_KeepsItsOwnBackupAndKeptCopies()
    {
        using var app = new MainGameRunner();
        app.AddCard("Default card.");
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card.");
        app.Restart();

        // the restart's verified load made the .bak; the day's kept copy is the one its first load made
        var file = app.Journals.FileName;
        // Kept copies of all journals share one folder and are told apart by their prefix, the
        // journal's file name without its extension followed by a hyphen.
        var stem = Path.GetFileNameWithoutExtension(file);
        Assert.Equal(["Marsh card."], JournalFile.Extract(JournalFile.Open(Path.Combine(app.DataFolder, file + ".bak"), out _), "").Blocks.Select(static b => b.Text));
        var copies = Directory.GetFiles(Path.Combine(app.DataFolder, Persister.BackupFolderName)).Select(static p => Path.GetFileName(p)!).ToList();
        Assert.Contains(copies, c => c.StartsWith(stem + "-", StringComparison.Ordinal));
        // ListBackups must offer only the open journal's copies out of the shared folder.
        // Assert.All also passes on an empty list, so it is the Contains above that proves a copy
        // exists.
        Assert.All(app.Datastore.Persister.ListBackups(), b => Assert.StartsWith(stem + "-", Path.GetFileName(b.Path), StringComparison.Ordinal));

        app.SwitchTo(JournalNames.FirstJournalName);
        // After the switch the same call answers for the other journal: a single copy with one
        // record, under the first file's own prefix.
        Assert.Equal(1, app.Datastore.Persister.ListBackups().Single().Records);
        Assert.All(app.Datastore.Persister.ListBackups(), b => Assert.StartsWith("Datastore_Default-", Path.GetFileName(b.Path), StringComparison.Ordinal));
    }

    [Fact]
    public void Delete_MovesToTheTrash_AndTheTrashListRestoresIt()
    {
        using var app = new MainGameRunner();
        app.AddCard("Default card.");
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card.");
        // The file name is taken while the journal is open, because after the delete the
        // controller's FileName is that of the journal opened in its place.
        var marsh = app.Journals.FileName;

        // the open journal deleted: the other one opens in its place
        app.OpenWindow();
        app.DeletePickedJournal();
        Assert.Equal(JournalNames.FirstJournalName, app.Journals.Name);
        Assert.Equal(["Default card."], app.ChainMessages);
        Assert.DoesNotContain(app.JournalsWindow.Entries, e => e.FileName == marsh);
        Assert.False(File.Exists(Path.Combine(app.DataFolder, marsh)));

        // This button switches both ways: the first click shows the trash, and the same button
        // further down leads back to the list of journals.
        app.ClickInWindow("TrashButton");
        app.Host.RunUntilIdle();
        Assert.Equal(JournalsWindow.ListMode.Trash, app.JournalsWindow.Mode);
        Assert.Equal("Black Marsh", app.JournalsWindow.Trash.Single().Name);
        // One click on a trash row restores that journal at once. Rows are named by a constant
        // plus their index, so 0 is the only row here.
        app.ClickInWindow(JournalsWindow.TrashRowName + 0);
        app.Host.RunUntilIdle();
        Assert.Empty(app.JournalsWindow.Trash);

        app.ClickInWindow("TrashButton");
        app.Host.RunUntilIdle();
        app.PickJournal("Black Marsh");
        app.ClickInWindow("OpenJournalButton");
        app.Host.RunUntilIdle();
        Assert.Equal(["Marsh card."], app.ChainMessages);
    }

    [Fact]
    public void RenameAndDuplicate_ThroughTheWindow()
    {
        using var app = new MainGameRunner();
        app.AddCard("Default card.");
        app.OpenWindow();
        app.ClickInWindow("RenameJournalButton");
        app.Host.RunUntilIdle();
        // The rename waits for a name typed into a prompt; Answer supplies it, and the frames run
        // afterwards let the new name reach the title bar.
        app.Answer("Harbour Town");
        app.Host.RunUntilIdle();
        Assert.Equal("Harbour Town", app.Journals.Name);
        Assert.Equal("Harbour Town", TitleBarName(app));

        app.ClickInWindow("DuplicateJournalButton");
        app.Host.RunUntilIdle();
        Assert.Equal(["Harbour Town", "Harbour Town (copy)"], app.JournalsWindow.Entries.Select(static e => e.Name));
        Assert.Equal(1, app.JournalsWindow.Entries[1].Cards);

        app.Restart();
        Assert.Equal("Harbour Town", app.Journals.Name);
        // A rename changes the name a journal carries and not its file, so the restart finds the
        // new name under the first file name.
        Assert.Equal(JournalNames.FirstFileName, app.Journals.FileName);
    }

    // with every save going to the change log, whatever copies, moves or reads a journal file finds every card in it
    [Fact]
    public void AJournalWhoseSavesGoToTheChangeLog_KeepsEveryCard_ThroughCopyRenameSwitchAndTrash()
    {
        // SavesToTheLog alters the scene's persisters so that saves are added to a log beside the
        // journal file. Every later step must therefore read the file and its log together, or the
        // newest cards would be missing.
        using var app = new MainGameRunner(alterScene: SavesToTheLog);
        app.AddCard("Default card.");
        app.Journals.Rename(app.Journals.FileName, "Harbour Town");
        app.AddCard("Second card.");
        // This guards the setup: if no log existed, the rest of the test would exercise nothing
        // but whole saves.
        Assert.True(File.Exists(app.Datastore.Persister.LogPath));

        app.Journals.Duplicate(app.Journals.FileName);
        var copy = app.Journals.List().Single(static e => e.Name == "Harbour Town (copy)");
        // Two cards in the copy show that Duplicate took in what was saved through the log.
        Assert.Equal(2, copy.Cards);

        app.AddCard("Third card.");
        var first = app.Journals.FileName;
        app.Journals.Open(copy.FileName);
        // The third card was added to the source after the copy was made, so its absence here
        // shows that the two journals no longer share anything.
        Assert.Equal(["Default card.", "Second card."], app.ChainMessages);
        app.Journals.Open(first);
        Assert.Equal(["Default card.", "Second card.", "Third card."], app.ChainMessages);

        // This card is added right before the delete, which makes it the likeliest to be lost: it
        // must travel to the trash with the journal and come back with the restore.
        app.AddCard("Fourth card.");
        app.Journals.Delete(first);
        var trashed = Assert.Single(app.Journals.ListTrash());
        app.Journals.Restore(trashed);
        app.Journals.Open(first);
        Assert.Equal(["Default card.", "Second card.", "Third card.", "Fourth card."], app.ChainMessages);
        Assert.Empty(Directory.GetFiles(app.DataFolder, "*.damaged-*"));
    }

    [Fact]
    public void ExportThenImportOnAFreshFolder_ThroughTheScreen_GivesTheSameFile()
    {
        using var app = new MainGameRunner();
        app.AddCard("I open the <b>door</b> & say \"hi\" <script>x</script>.");
        app.AddCard("");
        app.Story.AddStoryBlock("<b>Oracle (Likely)</b><br>Yes", StoryController.BlockType.Oracle);

        // a long game of every kind of card, stored at once as a session of play would leave it
        for (var i = 0; i < 1_000; i++)
        {
            // The cards go straight into the datastore and vary in kind and length: i % 5 picks
            // the kind and i % 13 adds 0 to 12 letters, so card 27 has kind 2 and one x. The tags,
            // line break, accented letter and emoji have to survive the way out and back in.
            app.Datastore.Insert(new Data.StoryBlock { Message = $"Card {i}: <i>{i}</i>\n{new string('x', i % 13)} é 🐉", ParsedBlockType = (Data.BlockKind)(i % 5) }, "");
        }

        app.Datastore.Persister.Save();
        // The inserted cards bypassed the screen, so the chain is shown again from the store;
        // ChainMessages is later compared with the imported journal and needs all of them.
        app.Story.ShowStoredChain();
        // Story mode is turned off before the export so that the file carries a setting that
        // differs from a new journal's, which the check after the import can then recognise.
        app.Host.Click(app.Generators.StoryModeText.GameObject);
        app.OpenWindow();
        app.ClickInWindow("ExportJournalButton");
        app.Host.RunUntilIdle();
        var exported = Assert.Single(Directory.GetFiles(app.ExportFolder));
        Assert.Equal(JournalNames.FirstJournalName + JournalExchange.Extension, Path.GetFileName(exported));
        Assert.True(app.JournalsWindow.ExportLine.ActiveSelf);
        Assert.Contains(exported, app.Notices.CurrentNotice);
        var messages = app.ChainMessages.ToList();
        app.Host.Dispose();

        // The second runner has a data folder of its own but shares the export folder, which is
        // how its import list finds the file.
        using var fresh = new MainGameRunner(journals: new JournalServices { ExportFolder = app.ExportFolder });
        fresh.OpenWindow();
        fresh.ClickInWindow("ImportJournalButton");
        fresh.Host.RunUntilIdle();
        Assert.Equal(JournalsWindow.ListMode.ImportFiles, fresh.JournalsWindow.Mode);
        Assert.Equal([exported], fresh.JournalsWindow.Files);
        fresh.ClickInWindow(JournalsWindow.ImportRowName + 0);
        fresh.FinishImport();
        fresh.Host.RunUntilIdle();

        // the name exists on the fresh folder, so the import is "(2)"
        Assert.Equal(JournalNames.FirstJournalName + " (2)", fresh.Journals.Name);
        Assert.Equal(messages, fresh.ChainMessages);
        Assert.False(fresh.Generators.StoryMode);

        // under its old name again, the journal exports to the very same bytes
        fresh.Journals.Delete(JournalNames.FirstFileName);
        fresh.Journals.Rename(fresh.Journals.FileName, JournalNames.FirstJournalName);
        var again = fresh.Journals.Export(fresh.Journals.FileName)!;
        // Both exports land in the same folder, so the second must get another path; had it
        // overwritten the first, the byte comparison below would compare a file with itself.
        Assert.NotEqual(exported, again);
        Assert.Equal(File.ReadAllBytes(exported), File.ReadAllBytes(again));
        // The 1,003 blocks are the 1,000 inserted cards plus the two added by hand, one of them
        // empty, and the oracle card.
        Assert.Equal(1_003, JournalExchange.Deserialize(File.ReadAllBytes(again)).Blocks.Count);
    }

    /// <summary>
    /// Four ways to be refused: JSON that breaks off before its closing brace, a whole file with
    /// another format name, text that is no JSON, and a well-formed file whose format version is
    /// 99.
    /// </summary>
    [Theory]
    [InlineData("{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"x\"")]
    [InlineData("{\"format\": \"Something else\", \"formatVersion\": 1, \"name\": \"x\", \"settings\": {\"storyMode\": true}, \"blocks\": []}")]
    [InlineData("not json at all")]
    [InlineData("{\"format\": \"Quendle journal\", \"formatVersion\": 99, \"name\": \"x\", \"settings\": {\"storyMode\": true}, \"blocks\": []}")]
    public void DamagedOrForeignImport_IsRefusedWithANotice_AndChangesNothing(string content)
    {
        using var app = new MainGameRunner();
        app.AddCard("Default card.");
        Directory.CreateDirectory(app.ExportFolder);
        var file = Path.Combine(app.ExportFolder, "broken.quendle");
        File.WriteAllText(file, content);
        // The snapshot is taken after the card is saved and the broken file written, so a later
        // difference in the data folder can only come from the import.
        var before = JournalScreen.Snapshot(app.DataFolder);

        app.Host.Input.DropFiles(file);
        app.Host.RunInput();
        app.FinishImport();

        // Comparing the names finds files added or removed, which the byte comparison of the known
        // files on the next line would miss.
        Assert.Equal(before.Keys.Order(), JournalScreen.Snapshot(app.DataFolder).Keys.Order());
        Assert.All(before, kv => Assert.Equal(kv.Value, File.ReadAllBytes(Path.Combine(app.DataFolder, kv.Key))));
        Assert.Equal(JournalNames.FirstJournalName, app.Journals.Name);
        Assert.Contains("broken.quendle", app.Notices.CurrentNotice);
        Assert.True(app.Notices.IsLasting);
    }

    [Fact]
    public void LargeImport_ShowsItsProgressWithACancel_AndTheCancelChangesNothing()
    {
        using var app = new MainGameRunner();
        app.AddCard("Default card.");
        Directory.CreateDirectory(app.ExportFolder);
        var file = Path.Combine(app.ExportFolder, "long game.quendle");
        // With 40,000 cards the import is still running when the asserts after the drop are
        // reached; a short file could be finished by then and leave nothing to cancel.
        File.WriteAllText(file, "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"Long game\", \"settings\": {\"storyMode\": true}, \"blocks\": ["
            + string.Join(", ", Enumerable.Range(1, 40_000).Select(i => $"{{\"order\": {i}, \"type\": \"Player\", \"text\": \"Card {i} of a long evening of play.\"}}")) + "]}");
        var before = JournalScreen.Snapshot(app.DataFolder);

        app.Host.Input.DropFiles(file);
        app.Host.RunInput();

        Assert.True(app.Journals.IsImporting, "the frame does not wait for the import");
        Assert.StartsWith("Importing long game.quendle: ", app.Notices.CurrentNotice, StringComparison.Ordinal);
        Assert.Equal(JournalController.CancelText, app.Notices.CurrentAction);
        // The cancel is clicked while the import runs. FinishImport then waits for it to end, and
        // only after that is the notice final and the folder ready to be compared.
        app.Host.Click(app.Notices.ActionButton!.GameObject);
        app.FinishImport();

        Assert.Equal("The import of long game.quendle was cancelled; nothing was changed.", app.Notices.CurrentNotice);
        Assert.Equal(before.Keys.Order(), JournalScreen.Snapshot(app.DataFolder).Keys.Order());
        Assert.Equal(JournalNames.FirstJournalName, app.Journals.Name);
    }

    [Fact]
    public void ImportedCardPastTheCap_IsCutWithALastingNotice()
    {
        using var app = new MainGameRunner();
        Directory.CreateDirectory(app.ExportFolder);
        var file = Path.Combine(app.ExportFolder, "long card.quendle");
        // The card has 5,000,000 characters against a cap of 100,000, so the import keeps the
        // first 100,000 and still succeeds; the notice names the card by its number.
        File.WriteAllText(file, "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"Long card\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"Player\", \"text\": \""
            + new string('w', 5_000_000) + "\"}]}");

        app.Host.Input.DropFiles(file);
        app.Host.RunInput();
        app.FinishImport();

        Assert.Equal("Long card", app.Journals.Name);
        Assert.Equal(100_000, Assert.Single(app.ChainMessages).Length);
        Assert.True(app.Notices.IsLasting);
        Assert.Contains("1 card was longer than 100,000 characters and cut there (card 1)", app.Notices.CurrentNotice, StringComparison.Ordinal);
    }

    [Fact]
    public void DroppedJournalFile_IsImportedAndOpened_AndOtherFilesAreNamedAndLeft()
    {
        using var source = new MainGameRunner();
        source.NewJournal("The Iron Coast");
        source.AddCard("Iron Coast card.");
        var exported = source.Journals.Export(source.Journals.FileName)!;
        var other = Path.Combine(source.ExportFolder, "notes.pdf");
        File.WriteAllText(other, "not a journal");
        // Only the source's host is closed here. Its runner lives until the end of the test, so
        // the exported file can still be dropped on the second app.
        source.Host.Dispose();

        using var app = new MainGameRunner();
        app.Host.Input.DropFiles(other);
        app.Host.RunInput();
        Assert.Contains("notes.pdf is not a Quendle journal file", app.Notices.CurrentNotice);
        // The refused file must leave the list at the one journal the app started with; the real
        // journal dropped next brings it to two.
        Assert.Single(app.Journals.List());

        app.Host.Input.DropFiles(exported);
        app.Host.RunInput();
        app.FinishImport();
        Assert.Equal("The Iron Coast", app.Journals.Name);
        Assert.Equal(["Iron Coast card."], app.ChainMessages);
        Assert.Equal(2, app.Journals.List().Count);
    }

    [Fact]
    public void TwoCopiesOnOneFolder_OnlyTheFirstWrites_WhicheverJournalEachOpens()
    {
        using var first = new MainGameRunner();
        first.AddCard("Default card.");
        first.NewJournal("Black Marsh");
        first.AddCard("Marsh card.");

        // without the index's cache the second copy reads every journal itself, and must write nothing of it
        File.Delete(Path.Combine(first.DataFolder, "journals.json"));
        // The index is already deleted when this snapshot is taken, so if the second copy wrote a
        // new one, the file names compared at the end would differ.
        var before = JournalScreen.Snapshot(first.DataFolder);

        // The block closes the second copy before the folder is looked at again, which brings
        // anything it might write on closing into the comparison too.
        using (var second = MainGameRunner.SecondCopy(first.Folder))
        {
            Assert.True(second.Journals.IsReadOnly);
            Assert.Equal(2, second.Journals.List().Count);
            second.Host.Host.Step();
            second.AddCard("Second copy's card.");
            // A read-only copy refuses to make a journal, since that needs a new file, but it may
            // still open the existing ones.
            Assert.False(second.Journals.New("Third"));
            Assert.True(second.Journals.Open(JournalNames.FirstFileName));
            second.AddCard("Another card from the second copy.");
            // The card typed earlier went to the journal open at that time and does not follow
            // into this one; the card typed here is shown, though it is never stored.
            Assert.Equal(["Default card.", "Another card from the second copy."], second.ChainMessages);

            // what the copy that only reads was shown of its own is not on disk: the journal opens as it is stored
            Assert.True(second.Journals.Open(second.Journals.List().Single(e => e.Name == "Black Marsh").FileName));
            Assert.Equal(["Marsh card."], second.ChainMessages);
        }

        var after = JournalScreen.Snapshot(first.DataFolder);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, kv => Assert.Equal(kv.Value, after[kv.Key]));
    }

    // a change in the change log is a change made here: the look keeps it and merges the other machine's card in
    [Fact]
    public void JournalFileChangedElsewhere_WhileTheChangeLogHoldsCardsFromHere_MergesBoth()
    {
        using var app = new MainGameRunner(alterScene: SavesToTheLog);
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card.");
        app.AddCard("Written here.");
        var path = Path.Combine(app.DataFolder, app.Journals.FileName);
        Assert.True(File.Exists(app.Datastore.Persister.LogPath));

        WriteElsewhere(path, "Written on the laptop.");
        // The look is asked for directly and not waited for, so the merge does not depend on the
        // time between two looks.
        app.Journals.CheckForOutsideChange();

        AssertOneJournalHolding(app, "Marsh card.", "Written here.", "Written on the laptop.");
    }

    /// <summary>
    /// Passed to a runner as alterScene, this sets the threshold to 0 on every persister in the
    /// scene, inactive ones included, so that even the smallest save goes to the change log. The
    /// tests that depend on it check that the log file exists.
    /// </summary>
    private static void SavesToTheLog(Vorrant.Engine.Scene scene)
    {
        foreach (var persister in scene.FindComponents<Persister>(includeInactive: true))
        {
            persister.LogFrom = 0;
        }
    }

    [Fact]
    public void JournalFileChangedElsewhere_IsMergedWhenNothingChangedHere()
    {
        using var app = new MainGameRunner();
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card.");
        var path = Path.Combine(app.DataFolder, app.Journals.FileName);

        WriteElsewhere(path, "Written on the laptop.");
        // Half a second more than the interval makes sure that a look falls within the time run.
        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);

        Assert.Equal(["Marsh card.", "Written on the laptop."], app.ChainMessages);
        Assert.Equal("Merged 1 card from another machine.", app.Notices.CurrentNotice);
        // A match by the start of the name also finds a second journal with an addition to its
        // name, which must not appear when a change from elsewhere is merged.
        Assert.Single(app.Journals.List(), e => e.Name.StartsWith("Black Marsh", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each value runs the test once: false with the persister's usual saves, true with every save
    /// going to the change log, where the merge must come out the same.
    /// </summary>
    public static TheoryData<bool> ThroughTheChangeLog => [false, true];

    [Theory]
    [MemberData(nameof(ThroughTheChangeLog))]
    public void JournalChangedOnBothSides_MergesIntoOne_NothingLost(bool throughTheLog)
    {
        using var app = new MainGameRunner(alterScene: throughTheLog ? SavesToTheLog : null);
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card.");
        var path = Path.Combine(app.DataFolder, app.Journals.FileName);

        // The file changes before the card is added here, so the app's own save meets a file it
        // did not write and has to merge it, not overwrite it.
        WriteElsewhere(path, "Written on the laptop.");
        app.AddCard("Written here.");
        app.Host.Run(0.1);

        AssertOneJournalHolding(app, "Marsh card.", "Written here.", "Written on the laptop.");
        // The bytes after the merge are kept to show that the next look does not write the file
        // again: merging the app's own result once more must change nothing.
        var written = File.ReadAllBytes(path);

        // the next look finds the file as this copy wrote it: nothing more happens
        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);
        Assert.Equal(written, File.ReadAllBytes(path));
        AssertOneJournalHolding(app, "Marsh card.", "Written here.", "Written on the laptop.");
    }

    // undo is this machine's: after cards came in from elsewhere, it still takes back the card added here
    [Fact]
    public void Undo_AfterAMergeBroughtCardsIn_TakesBackTheCardAddedHere()
    {
        using var app = new MainGameRunner();
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card.");
        app.AddCard("Written here.");
        var path = Path.Combine(app.DataFolder, app.Journals.FileName);
        // The laptop's card is dated just before the last card made here, so the merge puts it
        // between the two and not at the end of the chain.
        WriteElsewhere(path, "Written on the laptop.", madeBefore: "Written here.");
        app.Journals.CheckForOutsideChange();
        Assert.Equal(["Marsh card.", "Written on the laptop.", "Written here."], app.ChainMessages);

        app.Host.Press(Vorrant.Engine.Backend.Key.Z, Vorrant.Engine.Backend.KeyModifiers.Control);

        // An undo that put back the whole earlier chain would drop the laptop's card as well; the
        // step must remove only the card added here, on the screen and in the file.
        Assert.Equal(["Marsh card.", "Written on the laptop."], app.ChainMessages);
        Assert.Equal(["Marsh card.", "Written on the laptop."], new JournalRegistry(app.DataFolder).ReadContent(app.Journals.FileName).Blocks.Select(static b => b.Text));
    }

    /// <summary>
    /// In each pattern {0} becomes the journal's file name without its extension, so the sync
    /// tool's mark stands before .save and the copy can still be matched to its journal.
    /// </summary>
    public static TheoryData<string> CopyNames => new()
    {
        "{0}.sync-conflict-20261231-120000-ABCDEFG.save",
        "{0} (conflicted copy 2026-12-31 120000).save",
        "{0} (Anna's conflicted copy 2026-12-31).save",
    };

    // the copy a sync tool keeps when saves cross is merged on the idle look and goes to the trash: no restart,
    // no new journal, however many copies the tool would keep
    [Theory]
    [MemberData(nameof(CopyNames))]
    public void SyncConflictCopyOfTheOpenJournal_IsMergedOnTheIdleLook_AndTrashed(string copyName)
    {
        using var app = new MainGameRunner();
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card.");
        var path = Path.Combine(app.DataFolder, app.Journals.FileName);
        var copy = Path.Combine(app.DataFolder, string.Format(System.Globalization.CultureInfo.InvariantCulture, copyName, Path.GetFileNameWithoutExtension(path)));
        // The copy is taken while the journal holds one card. Two cards are then added to the copy
        // and one to the journal, so the merge brings in two; the card both files hold is not
        // counted.
        File.Copy(path, copy);
        WriteElsewhere(copy, "Written on the laptop.");
        WriteElsewhere(copy, "And another.");
        app.AddCard("Written here.");

        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);

        AssertOneJournalHolding(app, "Marsh card.", "Written here.", "Written on the laptop.", "And another.");
        Assert.Equal("Merged 2 cards from another machine.", app.Notices.CurrentNotice);
        Assert.False(File.Exists(copy));
        // The trash puts something in front of the file name, so the copy is found by how its name
        // ends.
        Assert.Single(Directory.GetFiles(Path.Combine(app.DataFolder, "trash")), f => f.EndsWith(Path.GetFileName(copy), StringComparison.Ordinal));
    }

    /// <summary>
    /// The expected cards are compared without regard to order, since the merge places them by the
    /// time they were made. The chain must then match the file card by card, in order. The last
    /// check looks for the name Black Marsh, so a test that uses this must have that journal open.
    /// </summary>
    private static void AssertOneJournalHolding(MainGameRunner app, params string[] cards)
    {
        var registry = new JournalRegistry(app.DataFolder);
        Assert.Equal(cards.Order(StringComparer.Ordinal), app.ChainMessages.Order(StringComparer.Ordinal));
        Assert.Equal(app.ChainMessages, registry.ReadContent(app.Journals.FileName).Blocks.Select(static b => b.Text));
        Assert.Single(registry.List(), e => e.Name.StartsWith("Black Marsh", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Import_TakesTheFileTheDesktopChooserAnswers_AndACancelChangesNothing(bool chosen)
    {
        string exported;
        using (var source = new MainGameRunner())
        {
            source.AddCard("From the other machine.");
            source.Journals.Rename(source.Journals.FileName, "Travelling");
            exported = source.Journals.Export(source.Journals.FileName)!;
            // The export has to outlive the source runner, which is disposed at the end of this
            // block, so it is copied to the temp folder; the GUID keeps runs at the same time from
            // sharing a name.
            var kept = Path.Combine(Path.GetTempPath(), "quendle-import-" + Guid.NewGuid().ToString("N") + ".quendle");
            File.Copy(exported, kept);
            exported = kept;
        }

        try
        {
            // The chooser answers without a real dialog and counts how often it was asked: once in
            // both cases, so a cancel does not lead to a second question.
            var chooser = new ScriptedFileChooser(chosen ? FileChoice.Chosen(exported) : FileChoice.Cancelled());
            using var app = new MainGameRunner(journals: new JournalServices { FileChooser = chooser });
            app.OpenWindow();
            app.ClickInWindow("ImportJournalButton");
            app.Host.RunUntilIdle();
            app.FinishImport();

            Assert.Equal(1, chooser.Asked);
            // With a chooser at hand the window stays on its journals and does not turn to its own
            // list of import files, chosen or cancelled.
            Assert.Equal(JournalsWindow.ListMode.Journals, app.JournalsWindow.Mode);
            Assert.Equal(chosen ? "Travelling" : JournalNames.FirstJournalName, app.Journals.Name);
            Assert.Equal(chosen ? 2 : 1, app.JournalsWindow.Entries.Count);
        }
        finally
        {
            File.Delete(exported);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("No program to show folders was found.")]
    public void OpenFolder_AfterAnExport_AsksTheDesktopToShowTheExportFolder(string? problem)
    {
        // The opener records the folders it is asked to show and answers with the given problem.
        // Null means that it worked, and any other text has to reach the player as the notice.
        var opener = new RecordingFolderOpener(problem);
        using var folder = new TempFolder();
        using var app = new MainGameRunner(journals: new JournalServices { FolderOpener = opener, ExportFolder = folder.File("Quendle") });
        app.OpenWindow();
        // The line with the folder button is hidden until something has been exported, so the
        // export has to come before the click.
        Assert.False(app.JournalsWindow.ExportLine.ActiveSelf);
        app.ClickInWindow("ExportJournalButton");
        app.Host.RunUntilIdle();
        app.ClickInWindow("OpenFolderButton");

        Assert.Equal([folder.File("Quendle")], opener.Opened);
        if (problem is not null)
        {
            Assert.Equal(problem, app.Notices.CurrentNotice);
        }
    }

    [Fact]
    public void SettingsWindow_OpensTheJournalsWindow()
    {
        using var app = new MainGameRunner();
        app.Host.RunUntilIdle();
        // The gear is looked up inside the title bar of the current scene, so the way to the
        // Journals window is the one a player takes; the settings window has to close behind it.
        app.Host.Click(MainGameRunner.Find(app.Host.Scene!.FindComponent<ScreenLayout>()!.TitleBar, MainGameScene.GearName));
        app.Host.RunUntilIdle();
        var settings = app.Host.Scene!.FindComponent<Vorrant.Settings.SettingsWindow>()!;
        app.Click(settings.GameObject, MainGameScene.SettingsJournalsButtonName);
        app.Host.RunUntilIdle();

        Assert.True(app.JournalsWindow.Window.IsVisible);
        Assert.False(settings.GetComponent<PopupWindow>()!.IsVisible);
    }

    [Fact]
    public void LongList_ScrollsInsideTheWindow()
    {
        using var app = new MainGameRunner();
        for (var i = 0; i < 14; i++)
        {
            app.Journals.New($"Campaign {i:00}");
        }

        var window = app.OpenWindow();
        app.Host.RunUntilIdle();
        // The 15 entries are the 14 made here and the journal the app starts with, so the last row
        // has index 14.
        Assert.Equal(15, window.Entries.Count);
        Assert.True(window.List.ScrollRange > 0);
        var panel = window.GameObject.Transform.WorldRect;
        var list = window.List.GameObject.Transform.WorldRect;
        // The list must end inside the panel: rows beyond its edge are reached by scrolling and do
        // not make the window grow.
        Assert.True(list.Bottom <= panel.Bottom);

        // the last journal is out of view until the list is scrolled, then it can be clicked
        var last = MainGameRunner.Find(window.GameObject, JournalsWindow.JournalRowName + 14);
        Assert.False(app.Host.Host.Ui.IsClickable(last));
        app.Host.Input.Scroll(window.List.GameObject.Transform.WorldRect.Center, -40);
        app.Host.RunUntilIdle();
        Assert.True(app.Host.Host.Ui.IsClickable(last));
    }

    [Fact]
    public void DataFolderLine_NamesTheFolder_AndChangeStoresTheSetting()
    {
        using var config = new TempFolder();
        // The setting is kept in a temporary folder, so the change is stored there and not in the
        // settings of whoever runs the tests.
        var setting = new DataFolderSetting(config.Path);
        using var app = new MainGameRunner(journals: new JournalServices { DataFolderSetting = setting, ExportFolder = Path.Combine(config.Path, "exports") });
        var window = app.OpenWindow();
        Assert.Equal("Data folder: " + Path.GetFullPath(app.DataFolder), window.DataFolderText.Text);

        var chosen = Path.Combine(config.Path, "Sync", "Quendle");
        app.ClickInWindow("ChangeDataFolderButton");
        app.Host.RunUntilIdle();
        app.Answer(chosen);
        app.Host.RunUntilIdle();

        // Only the stored setting changes: the running app stays on its folder, and the notice
        // tells the player when the new one takes effect.
        Assert.Equal(chosen, setting.Read());
        Assert.Contains("from the next start", app.Notices.CurrentNotice);
    }

    /// <summary>
    /// The label is looked up anew at each call, because a restart replaces the scene and a label
    /// kept from before would belong to the old one.
    /// </summary>
    private static string TitleBarName(MainGameRunner app) =>
        MainGameRunner.Find(app.Host.Scene!.FindComponent<ScreenLayout>()!.TitleBar, MainGameScene.JournalNameName).GetComponent<Engine.UI.Label>()!.Text;

    // another machine's save carried in by a sync tool: the same journal with one card more, written as a new file
    // another machine's save carried in by a sync tool; its card made just before the card of this journal
    // <paramref name="madeBefore"/> when one is named
    // the idle look takes another machine's list edits and notes as it takes its cards, and the open windows show them
    [Fact]
    public void JournalFileChangedElsewhere_MergesItsListsAndNotes_IntoTheOpenWindows()
    {
        using var app = new MainGameRunner();
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card.");
        var lists = app.Main.Lists!;
        // Adding only prepares the change; it is stored by writing its After state, and the
        // laptop's side below follows the same two steps.
        Assert.True(lists.Write(lists.Add(Vorrant.Lists.ListItem.Kind.Threads, "Raid", null, out _)!.After));
        Assert.True(lists.Write(lists.Add(Vorrant.Lists.ListItem.Kind.Places, "Harbour", null, out _)!.After));
        Assert.True(new Vorrant.Lists.StoryNotes(() => app.Datastore).Set("Desk notes"));
        // The lists and notes must be in the file before the other machine's change is made, since
        // that side looks for Raid and Harbour there with Single, which throws when they are
        // missing.
        app.Story.SaveChain();
        // Both windows are opened before the change arrives, so the merge has to refresh what they
        // already show; opening them afterwards would read the new state anyway.
        app.Main.ListsWindow!.Show(Vorrant.Lists.ListItem.Kind.Threads);
        app.Main.NotesWindow!.Show();
        var path = Path.Combine(app.DataFolder, app.Journals.FileName);

        // The change covers a rename, an addition, a deletion and edited notes in one save, so a
        // merge that could only add would fail on the old name and on the deleted place.
        ChangeElsewhere(path, store =>
        {
            var there = new Vorrant.Lists.StoryLists(store);
            var raid = there.Items(Vorrant.Lists.ListItem.Kind.Threads).Single();
            Assert.True(there.Write(there.Rename(raid, "Raid on the mill", out _)!.After));
            Assert.True(there.Write(there.Add(Vorrant.Lists.ListItem.Kind.Threads, "Heist", null, out _)!.After));
            Assert.True(there.Write(there.Delete(there.Items(Vorrant.Lists.ListItem.Kind.Places).Single()).After));
            Assert.True(new Vorrant.Lists.StoryNotes(() => store).Set("Laptop notes"));
        });
        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);

        Assert.Equal(["Raid on the mill", "Heist"], app.Main.ListsWindow.Rows.Select(static r => r.Item.Name));
        Assert.Empty(lists.Items(Vorrant.Lists.ListItem.Kind.Places));
        Assert.Equal("Laptop notes", app.Main.NotesWindow.Field.Text);
        Assert.Equal(["Marsh card."], app.ChainMessages);
        // what the file holds now is what the app shows: a look at it again merges nothing
        var onDisk = JournalMergeStore.ReadFile(File.ReadAllBytes(path), "the journal", "Black Marsh");
        Assert.True(JournalMerge.SameAs(onDisk, JournalMergeStore.Read(app.Datastore, "Black Marsh")));
    }

    /// <summary>
    /// Adds one card to the file as a player on another machine. Without madeBefore the card is
    /// inserted with no time set here; with it, exactly one stored card must have that text, or
    /// Single throws.
    /// </summary>
    private static void WriteElsewhere(string path, string message, string? madeBefore = null) => ChangeElsewhere(path, store =>
    {
        var card = new Data.StoryBlock { Message = message, ParsedBlockType = StoryController.BlockType.Player };
        if (madeBefore is not null)
        {
            var later = store.GetAll<Data.StoryBlock>("").Single(b => b.Message == madeBefore).MadeAt!;
            // AssumeUniversal reads the stored time as UTC, so the result does not shift with the
            // time zone of the computer running the test.
            var time = DateTimeOffset.ParseExact(later, Data.CardStamps.TimeFormat, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal);
            // One millisecond earlier is enough to sort the new card ahead: next to a card made at
            // 12:00:00.500 it gets 12:00:00.499.
            card.MadeAt = Data.CardStamps.Format(time.AddMilliseconds(-1));
        }

        store.Insert(card, "");
    });

    // what the sync tool does when another machine saved the journal
    private static void ChangeElsewhere(string path, Action<IRecordStore> change) => JournalFiles.ReplaceElsewhere(path, change);
}
