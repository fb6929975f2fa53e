/*
 * Exercises the chain's undo history on the running game and compares three things: the cards
 * shown, the blocks stored and the notice on screen. Steps for added, deleted and cleared cards
 * and for mode switches go into one history, which the keys walk back and forth. A cleared chain
 * is also kept in a file beside the store, so that it can be undone after a restart. Store work
 * may run on a worker, so tests that look at files or count saves call WaitForStore or restart
 * first.
 */
using Vorrant.Editing;
using Vorrant.Engine.Backend;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>Undo and redo of every change to the chain, through the real screen's keys, buttons and notice.</summary>
public sealed class ChainEditingTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read through _game at each use, like the notice area below, so nothing from before a restart
    /// is held on to.
    /// </summary>
    private Engine.Headless.HeadlessHost Host => _game.Host;

    private NoticeArea Notices => _game.Main.ChainEditing.Notices;

    /// <summary>
    /// The messages as the screen's chain has them, copied afresh on each read; Stored gives the
    /// same view of the store, and the two must agree after a step.
    /// </summary>
    private string[] Chain => [.. _game.ChainMessages];

    /// <summary>
    /// A stored message may be null; it becomes an empty string so that the arrays can be compared.
    /// </summary>
    private string[] Stored => [.. _game.StoredMessages.Select(static m => m ?? "")];

    private void AddCards(params string[] texts)
    {
        foreach (var text in texts)
        {
            _game.AddPlayerCard(text);
        }
    }

    private void Undo() => Host.Press(Key.Z, KeyModifiers.Control);

    private void Redo() => Host.Press(Key.Z, KeyModifiers.Control | KeyModifiers.Shift);

    /// <summary>
    /// Each case ends with one key press too many. The undo case saves once, for the press that
    /// removes the card, and the second press finds nothing; the redo case saves nothing.
    /// </summary>
    [Theory]
    [InlineData(false, ChainEditing.NothingToUndoNotice)]
    [InlineData(true, ChainEditing.NothingToRedoNotice)]
    public void UndoOrRedo_WithNothingLeft_SaysSo_AndChangesNothing(bool redo, string notice)
    {
        AddCards("one");
        Undo();
        Redo();
        // Clears away the notice of the earlier steps, so the one checked below must come from the
        // last key press.
        Notices.Dismiss();
        // Saves still under way have to finish before counting starts, or they would be added to
        // the number below.
        _game.WaitForStore();
        _game.CountSavesFromNow();

        // the one step is done: nothing is left to redo; taken back and then once more: nothing to undo
        if (redo)
        {
            Redo();
        }
        else
        {
            Undo();
            Undo();
        }

        Assert.Equal(notice, Notices.CurrentNotice);
        Assert.Equal(redo ? ["one"] : [], Chain);
        _game.WaitForStore();
        Assert.Equal(redo ? 0 : 1, _game.Saves);
    }

    [Fact]
    public void AddedCard_CtrlZTakesItBack_CtrlShiftZAndCtrlYBringItAgain_EachSaved()
    {
        AddCards("one", "two");

        _game.CountSavesFromNow();
        Undo();
        Assert.Equal(["one"], Chain);
        Assert.Equal(["one"], Stored);
        Assert.Equal(1, _game.Saves);

        Redo();
        Assert.Equal(["one", "two"], Chain);
        Assert.Equal(["one", "two"], Stored);
        Undo();
        Host.Press(Key.Y, KeyModifiers.Control);
        Assert.Equal(["one", "two"], Chain);
        // Undo, redo, undo and Ctrl+Y each saved once, which makes four.
        Assert.Equal(4, _game.Saves);
    }

    [Fact]
    public void DeletedCard_ByItsButton_ComesBackInItsPlaceWithItsId_AlsoAfterARestart()
    {
        AddCards("first", "middle", "last");
        // Remembered before the deletion, so the check can tell a restored block from a new one
        // with the same text.
        var ids = _game.StoredBlocks.Select(static b => b.Id).ToArray();
        var middle = _game.Story.StoryChain[1];

        // The delete button shows only on a card that has been clicked, so the card is clicked
        // first.
        Host.Click(middle.GameObject);
        Host.RunUntilIdle();
        Host.Click(middle.TrashButton.GameObject);
        Assert.Equal(["first", "last"], Chain);
        Assert.Equal(ChainEditing.DeletedNotice, Notices.CurrentNotice);
        Assert.Equal(ChainEditing.UndoText, Notices.CurrentAction);

        Undo();
        Assert.Equal(["first", "middle", "last"], Chain);
        Assert.Equal(ids, _game.StoredBlocks.Select(static b => b.Id).ToArray());

        _game.Restart();
        Assert.Equal(["first", "middle", "last"], Chain);
    }

    [Fact]
    public void DeleteCard_ThenUndoAfterARestartOfTheStoreOrder_KeepsTheCardBetweenItsNeighbours()
    {
        AddCards("a", "b", "c", "d");
        _game.Main.ChainEditing.DeleteCard(0);
        // Indices refer to the chain as it stands now: after "a" is gone, index 1 is "c". The
        // undos run backwards, "c" first and then "a".
        _game.Main.ChainEditing.DeleteCard(1);
        Assert.Equal(["b", "d"], Chain);

        Undo();
        Undo();
        _game.Restart();

        Assert.Equal(["a", "b", "c", "d"], Chain);
        Assert.Equal(["a", "b", "c", "d"], Stored);
    }

    [Fact]
    public void NoticeUndoButton_ClickedWhereItIs_BringsTheDeletedCardBack()
    {
        AddCards("kept", "deleted by mistake");
        _game.Main.ChainEditing.DeleteCard(1);
        // The notice must be laid out before its button can be clicked at its place on screen.
        Host.RunUntilIdle();

        Host.ClickNamed(MainGameScene.NoticeActionName);

        Assert.Equal(["kept", "deleted by mistake"], Chain);
        Assert.Null(Notices.CurrentNotice);
    }

    [Fact]
    public void ClearedChain_KeepsItsConfirmation_AndUndoBringsEveryCardBackInOrder()
    {
        AddCards("one", "two", "three");

        Host.ClickNamed("ClearButton");
        // The button only asks; the chain is cleared by the confirmation.
        Assert.True(Host.Window("ClearConfirmation").IsVisible);
        Host.ClickNamed("ClearConfirmButton");
        Assert.Empty(Chain);
        Assert.Equal(ChainEditing.ClearedNotice, Notices.CurrentNotice);
        Host.RunUntilIdle();

        Undo();
        Assert.Equal(["one", "two", "three"], Chain);
        Assert.Equal(["one", "two", "three"], Stored);
        Redo();
        Assert.Empty(Chain);
        Assert.Empty(Stored);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuitWhileTheStoreStillWorks_OnAClearOrItsUndo_LosesNothing(bool undo)
    {
        AddCards("one", "two");
        if (undo)
        {
            // Here the undo is the step to be interrupted, so the clear has to happen before the
            // worker is blocked.
            _game.Story.ClearStoryChain();
        }

        // the worker is held up, so the quit comes while the step's store work has not even begun
        using var held = new ManualResetEventSlim();
        var persister = _game.Datastore.Persister;
        // The wait gives up after ten seconds, so a failing test cannot block the worker for good.
        persister.RunAside(() => held.Wait(TimeSpan.FromSeconds(10)));
        if (undo)
        {
            Undo();
        }
        else
        {
            _game.Story.ClearStoryChain();
        }

        // The chain on screen already shows the outcome while its store work is still waiting
        // behind the held job.
        Assert.True(persister.IsWorkingAside);
        Assert.Equal(undo ? ["one", "two"] : [], Chain);
        // The timer lets the worker go from another thread after 200 ms, because this thread is
        // busy inside Restart by then.
        using (new Timer(_ => held.Set(), null, 200, Timeout.Infinite))
        {
            _game.Restart();
        }

        Assert.Equal(undo ? ["one", "two"] : [], Chain);
        Assert.Equal(undo ? ["one", "two"] : [], Stored);
        if (!undo)
        {
            // the cleared cards were kept beside the store before the quit let go
            Undo();
            Assert.Equal(["one", "two"], Chain);
            Assert.Equal(["one", "two"], Stored);
        }
    }

    [Fact]
    public void ClearedChain_CanBeUndoneAfterARestart_InFrontOfCardsWrittenSince()
    {
        AddCards("old one", "old two");
        _game.Story.ClearStoryChain();
        _game.WaitForStore();
        // The file is written by store work, so it is looked for only after the wait above.
        Assert.True(File.Exists(_game.Main.ChainEditing.ClearedBlocksPath));
        _game.Restart();
        AddCards("new");

        _game.Restart();
        // The restart left only the kept clear to undo, not the adding of "new"; the old cards
        // therefore return in front and "new" stays.
        Undo();

        Assert.Equal(["old one", "old two", "new"], Chain);
        _game.Restart();
        Assert.Equal(["old one", "old two", "new"], Chain);
        Assert.Equal(["old one", "old two", "new"], Stored);
        Assert.False(File.Exists(_game.Main.ChainEditing.ClearedBlocksPath), "nothing cleared is left to bring back");
    }

    /// <summary>
    /// "new" is added in the same run as the undos, so its step lies on top of the kept clear: the
    /// first undo removes it and the second brings "old" back. The redo then repeats the clear.
    /// </summary>
    [Fact]
    public void ClearedChain_AfterARestart_UndoWalksBackThroughTheNewerStepsFirst()
    {
        AddCards("old");
        _game.Story.ClearStoryChain();
        _game.Restart();
        AddCards("new");

        Undo();
        Assert.Empty(Chain);
        Undo();
        Assert.Equal(["old"], Chain);
        Redo();
        Assert.Empty(Chain);
    }

    public static TheoryData<string> KeptClearDamage => [.. DamagedFiles.Kinds];

    /// <summary>
    /// Runs once for each kind of damage. The spoiled file must be moved aside, not read or
    /// deleted, and undo must then report that there is nothing to do.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeptClearDamage))]
    public void KeptClear_Damaged_IsKeptAsideAndNamedInALastingNotice_AndTheNextClearUndoesAgain(string damage)
    {
        AddCards("x");
        _game.Story.ClearStoryChain();
        _game.WaitForStore();
        var path = _game.Main.ChainEditing.ClearedBlocksPath!;
        var written = File.ReadAllText(path);
        var damaged = "";

        // The callback swaps the kept file for a damaged one before the restarted game reads it.
        _game.Restart(() =>
        {
            File.Delete(path);
            damaged = DamagedFiles.Make(path, damage, written);
        });

        // asking the history waits for the kept clear, read off the frame's thread
        Assert.False(_game.Main.ChainEditing.History.CanUndo);
        var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".damaged-*"));
        Assert.True(Notices.IsLasting);
        // The notice names the moved file by its path, so the player can find it.
        Assert.Contains(aside, Notices.CurrentNotice, StringComparison.Ordinal);
        Assert.Contains("Ctrl+Z", Notices.CurrentNotice, StringComparison.Ordinal);
        Assert.Equal(ChainHistory.Outcome.Nothing, _game.Main.ChainEditing.Undo());
        // Only the text kinds can be read back and compared with what was put there.
        if (DamagedFiles.IsText(damage))
        {
            Assert.Equal(damaged, File.ReadAllText(aside));
        }

        // A new clear must be able to use the path again after the damaged file has left it.
        AddCards("y");
        _game.Story.ClearStoryChain();
        _game.Restart();
        Undo();
        Assert.Equal(["y"], Chain);
    }

    [Fact]
    public void KeptClear_WithLoneSurrogates_BringsTheCardsBackWithReplacementCharacters()
    {
        // HALF is only a marker, which the restart below replaces with the six characters of a
        // JSON escape for half a surrogate pair.
        AddCards("half HALF here");
        _game.Story.ClearStoryChain();
        var path = _game.Main.ChainEditing.ClearedBlocksPath!;

        // an escaped half character, as another program may write; the JSON reader throws for it when asked for text
        _game.Restart(() => File.WriteAllText(path, File.ReadAllText(path).Replace("HALF", "\\ud83d", StringComparison.Ordinal)));
        Undo();

        Assert.Equal(["half \uFFFD here"], Chain);
        // A lasting notice would mean the file had been treated as damaged; here the bad character
        // alone is replaced by U+FFFD.
        Assert.False(Notices.IsLasting);
    }

    [Fact]
    public void ModeSwitch_ByTheTitleLabel_IsUndoneAndRedone()
    {
        Host.ClickNamed(MainGameScene.StoryModeTextName);
        Assert.False(_game.Generators.StoryMode);

        Undo();
        Assert.True(_game.Generators.StoryMode);
        Assert.Equal("Story Mode", _game.Generators.StoryModeText.Text);
        Redo();
        Assert.False(_game.Generators.StoryMode);

        // Restarted after the redo, so the mode read back must be the one the last step set.
        _game.Restart();
        Assert.False(_game.Generators.StoryMode);
    }

    /// <summary>
    /// The open export window keeps Ctrl+Z from reaching the chain, although there is a step to
    /// undo.
    /// </summary>
    [Fact]
    public void Undo_WhileAWindowIsOpen_ChangesNothing()
    {
        AddCards("stays");
        Host.ClickNamed("ExportButton");

        Undo();

        Assert.Equal(["stays"], Chain);
    }

    /// <summary>
    /// Adding "c" after "b" was undone drops the step that would bring "b" back; otherwise the redo
    /// would mix two different chains.
    /// </summary>
    [Fact]
    public void RedoAfterANewChange_HasNothingToRedo()
    {
        AddCards("a", "b");
        Undo();
        AddCards("c");

        Redo();

        Assert.Equal(["a", "c"], Chain);
        Assert.False(_game.Main.ChainEditing.History.CanRedo);
    }

    /// <summary>
    /// ShowStoredChain loads the chain again from the store. The step for adding "a" belongs to the
    /// chain before that, so Ctrl+Z must not remove the card.
    /// </summary>
    [Fact]
    public void RestoredCopy_EmptiesTheHistory_SoNoStepUndoesAnotherChain()
    {
        AddCards("a");
        _game.Story.ShowStoredChain();

        Undo();

        Assert.Equal(["a"], Chain);
    }
    /// <summary>
    /// With the id 900 the old card would sort behind "new" at the next load. It is therefore
    /// stored under other ids that fit the order, which the last restart confirms.
    /// </summary>
    [Fact]
    public void KeptClear_WhoseIdsNoLongerFitTheOrder_IsStoredAnewInFront_AndStaysThereAfterARestart()
    {
        AddCards("old");
        _game.Story.ClearStoryChain();
        _game.WaitForStore();
        var path = _game.Main.ChainEditing.ClearedBlocksPath!;
        // Loaded while the file is sure to be there, so that a changed copy can be written during
        // the second restart.
        var kept = ClearedBlocksFile.Load(path).Blocks;

        // as after a copy of the store came back from elsewhere: the kept id now stands above the new card's
        _game.Restart();
        AddCards("new");
        _game.Restart(() => ClearedBlocksFile.Save(path, [kept[0] with { Id = 900 }]));
        Undo();
        Assert.Equal(["old", "new"], Chain);

        _game.Restart();
        Assert.Equal(["old", "new"], Chain);
        Assert.Equal(["old", "new"], Stored);
    }

    /// <summary>
    /// The second copy runs on the same folder as the first. Its clear stays in memory, where its
    /// own history can undo it, and no file appears beside the store.
    /// </summary>
    [Fact]
    public void SecondCopyOfTheApp_ClearingItsChain_WritesNothingBesideTheStore()
    {
        AddCards("mine");
        using var second = MainGameRunner.SecondCopy(_game.Folder);

        second.Story.ClearStoryChain();

        Assert.False(File.Exists(second.Main.ChainEditing.ClearedBlocksPath));
        Assert.True(second.Main.ChainEditing.History.CanUndo, "its own session can still undo it");
    }

    [Fact]
    public void AnotherJournal_HasAHistoryOfItsOwn_AndEachKeepsItsClearBesideItsFile()
    {
        AddCards("the first journal's card");
        _game.Story.ClearStoryChain();
        var first = _game.Journals.FileName;

        Assert.True(_game.Journals.New("Second"));
        AddCards("the second's");
        Undo();
        // The first undo removes the second journal's card. This one finds nothing more and must
        // not bring in the clear of the first journal.
        Undo();
        Assert.Empty(Chain);

        Assert.True(_game.Journals.Open(first));
        Undo();
        Assert.Equal(["the first journal's card"], Chain);
    }
}
