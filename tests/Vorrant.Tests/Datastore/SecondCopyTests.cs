/*
 * Plays whole app runs against a shared or read-only data folder and checks who may write, what
 * the player is told and which story blocks reach the disk. MainGameRunner starts the app on a
 * folder; SecondCopy starts another on the folder a running one already holds, so the order of
 * starts decides which of them is read-only. Stored blocks are read back from the save file itself
 * where the test must not rely on a running copy's memory. The read-only tests change the folder's
 * state inside a using block, and what happens before, in and after that block is the point of
 * each.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Journals;
using Vorrant.Scenes;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Datastore;

/// <summary>The data folder's claim as the app meets it: a second copy on one folder, a read-only folder at start and while playing.</summary>
public sealed class SecondCopyTests
{
    [Fact]
    public void TwoCopiesOnOneFolder_TheSecondSavesNothingAndSaysSoUntilDismissed()
    {
        using var first = new MainGameRunner();
        // Must start after first, which then already holds the folder. The using declarations also
        // end second before first, so the claim stays taken for as long as second runs.
        using var second = MainGameRunner.SecondCopy(first.Folder);
        var savePath = Path.Combine(first.Folder, "data", "Datastore_Default.save");
        Assert.True(File.Exists(savePath));

        first.Generators.ToggleStoryMode();
        second.Generators.ToggleStoryMode();
        for (var i = 0; i < 5; i++)
        {
            first.Story.AddStoryBlock("first " + i, Vorrant.Story.StoryController.BlockType.Player);
            // Taken between the two additions, so any difference afterwards can come from the
            // second copy alone.
            var before = File.ReadAllBytes(savePath);
            second.Story.AddStoryBlock("second " + i, Vorrant.Story.StoryController.BlockType.Player);
            Assert.Equal(before, File.ReadAllBytes(savePath));
        }

        Assert.False(first.Main.DatastoreController.IsReadOnly);
        Assert.True(second.Main.DatastoreController.IsReadOnly);
        Assert.Equal(0, second.Saves);
        // Checks the content as well as the bytes: the five blocks of the first copy, in order,
        // and none of the second's.
        Assert.Equal(
            Enumerable.Range(0, 5).Select(i => "first " + i),
            StoredImage.StoryBlocks(savePath).Select(d => d["Message"].AsString));

        // the second window tells the player, and the notice waits for them
        var area = second.Host.Named(MainGameScene.NoticeAreaName).GetComponent<NoticeArea>()!;
        // A minute of host time, to show that the notice does not run out by itself; the click
        // below is what ends it.
        second.Host.Run(60);
        Assert.Contains("already open on this data folder", area.CurrentNotice, StringComparison.Ordinal);
        Assert.True(area.IsLasting);
        Assert.DoesNotContain("Nothing is lost while Quendle stays open", area.CurrentNotice, StringComparison.Ordinal);
        second.Host.Click(area.Panel.GameObject);
        Assert.Null(area.CurrentNotice);
        Assert.Null(first.Host.Named(MainGameScene.NoticeAreaName).GetComponent<NoticeArea>()!.CurrentNotice);

        // nor does it offer to restore a copy over the other window's story
        second.Host.ClickNamed("RestoreButton");
        // Gives the restore window time to open before its list and its text are read.
        second.Host.Run(0.3);
        Assert.Empty(second.Popups.RestoreChoice.Offered);
        Assert.Equal(RestoreWindow.ReadOnlyText, second.Popups.RestoreChoice.EmptyText.Text);
    }

    [Fact]
    public void SecondCopy_MovesNothingAside_EvenADamagedSave()
    {
        using var first = new MainGameRunner();
        var savePath = Path.Combine(first.Folder, "data", "Datastore_Default.save");
        // Written while first is still running, so the start below meets a damaged save in a
        // folder it does not own.
        File.WriteAllText(savePath, "damaged while the first copy runs");

        using var second = MainGameRunner.SecondCopy(first.Folder);

        Assert.Equal("damaged while the first copy runs", File.ReadAllText(savePath));
        // Setting a damaged save aside would change the owner's folder, so no renamed file may
        // appear and the text above must still be in place.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(savePath)!, "*.damaged-*"));
        Assert.Empty(second.StoredBlocks);
    }

    [Fact]
    public void FirstCopyClosed_TheNextStartWritesAgain()
    {
        // The folder belongs to the test and not to a runner, so it outlives the first one and can
        // be opened again.
        using var folder = new TempFolder();
        using (var first = new MainGameRunner(folder: folder.Path))
        {
            first.Story.AddStoryBlock("kept", Vorrant.Story.StoryController.BlockType.Player);
        }

        // The block above has disposed the first runner by now, which frees the folder for this
        // start.
        using var next = new MainGameRunner(folder: folder.Path);
        Assert.False(next.Main.DatastoreController.IsReadOnly);
        next.Story.AddStoryBlock("added later", Vorrant.Story.StoryController.BlockType.Player);
        Assert.Equal(["kept", "added later"], next.StoredBlocks.Select(b => b.Message));
        // Opening the existing store costs no save; the single one counted comes from the block
        // just added.
        Assert.Equal(1, next.Saves);
        Assert.True(UserSettings.GetLatest(next.Datastore)!.StoryMode);
    }

    /// <summary>
    /// With true, an earlier run has left its files and one block in the folder. With false, the
    /// folder exists but is empty, so the start cannot put a lock file there. Both must lead to the
    /// same explanation.
    /// </summary>
    public static TheoryData<bool> LockFileLeftBefore => new() { true, false };

    [ReadOnlyFolderTheory]
    [MemberData(nameof(LockFileLeftBefore))]
    public void AStartOnAReadOnlyDataFolder_IsToldTheFolderIsReadOnly_NeverThatAnotherCopyHoldsIt(bool lockFileLeft)
    {
        using var folder = new TempFolder();
        if (lockFileLeft)
        {
            using var first = new MainGameRunner(folder: folder.Path);
            first.Story.AddStoryBlock("kept", Vorrant.Story.StoryController.BlockType.Player);
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(folder.Path, "data"));
        }

        // The folder is closed to writing after the setup has put its files there. The runner is
        // declared inside the block, so its whole life, its end included, falls in the read-only
        // time.
        using (ReadOnlyFolder.Make(Path.Combine(folder.Path, "data")))
        {
            using var runner = new MainGameRunner(folder: folder.Path);
            runner.Host.Run(1);

            Assert.True(runner.Main.DatastoreController.IsReadOnly);
            var notices = string.Join("\n", runner.Main.DatastoreController.LoadNotices);
            Assert.Contains("read-only", notices, StringComparison.Ordinal);
            Assert.DoesNotContain("already open", notices, StringComparison.Ordinal);
            // Being read-only does not stop the load: the block of the earlier run is there, and
            // an empty folder gives an empty story.
            Assert.Equal(lockFileLeft ? ["kept"] : [], runner.StoredBlocks.Select(b => b.Message));

            // The handler is attached before the call, and the exact list checks that the refusal
            // is told once.
            var told = new List<string>();
            runner.Journals.NoticeRaised += told.Add;
            Assert.False(runner.Journals.New("Another"));
            Assert.Equal([JournalController.FolderReadOnlyNotice], told);
            runner.Host.ClickNamed("RestoreButton");
            runner.Host.Run(0.3);
            Assert.Equal(RestoreWindow.FolderReadOnlyText, runner.Popups.RestoreChoice.EmptyText.Text);
        }
    }

    public static TheoryData<bool> ThroughTheLog => new() { false, true };

    // a folder that turns read-only while the app runs: the failed save names that cause, once, and the first save
    // that works again says so
    [ReadOnlyFolderTheory]
    [MemberData(nameof(ThroughTheLog))]
    public void ADataFolderThatTurnsReadOnly_IsNamedAsTheCause_AndTheNextSaveThatWorksSaysSo(bool throughTheLog)
    {
        using var runner = new MainGameRunner();
        // 0 sends the saves through the change log, while long.MaxValue is a size no store
        // reaches, so there each save writes the whole file.
        runner.Datastore.Persister.LogFrom = throughTheLog ? 0 : long.MaxValue;
        runner.Story.AddStoryBlock("before", Vorrant.Story.StoryController.BlockType.Player);
        // Listening starts after the first block was saved, so the list holds nothing from the
        // start or from that save.
        var told = new List<string>();
        runner.Main.DatastoreController.NoticeRaised += told.Add;

        using (ReadOnlyFolder.Make(runner.DataFolder))
        {
            // Two blocks in a row, so that a notice repeated for each failed save would show up as
            // a second entry.
            runner.Story.AddStoryBlock("while read-only", Vorrant.Story.StoryController.BlockType.Player);
            runner.Story.AddStoryBlock("still read-only", Vorrant.Story.StoryController.BlockType.Player);

            // the change log is this machine's own, outside the data folder: the folder refuses the whole write
            // that follows it once the saves pause
            runner.Host.Run(runner.Datastore.Persister.WholeAfterSeconds + 0.5);
        }

        var failed = Assert.Single(told);
        Assert.Contains("read-only", failed, StringComparison.Ordinal);
        Assert.DoesNotContain("already open", failed, StringComparison.Ordinal);

        // The folder is writable again here, as the using block has ended, and this addition
        // triggers the save that succeeds.
        runner.Story.AddStoryBlock("writable again", Vorrant.Story.StoryController.BlockType.Player);
        Assert.Equal([failed, PersisterNotices.SavedAgain], told);
        // The blocks added during the failure stayed in the store, so the save that works brings
        // them along, in the order they were added.
        Assert.Equal(
            ["before", "while read-only", "still read-only", "writable again"],
            StoredImage.StoryBlocks(runner.SaveFile).Select(d => d["Message"].AsString));
    }
}
