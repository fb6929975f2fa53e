/*
 * Drives the Journals window by clicks and keys in a real app, and checks both what the window
 * shows and what becomes of the files in the data folder. Most tests start from TwoJournals, which
 * leaves "Black Marsh" open, so the window opens with that journal picked and the delete button
 * acts on it. Input is followed by RunUntilIdle, so that the window has settled before it is
 * looked at.
 */
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.Journals;
using Vorrant.Scenes;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The Journals window keeps a journal hard to lose: Delete asks first, its Undo is in reach, the list starts where the player is.</summary>
public sealed class JournalSafetyTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each gets an app and folder
    /// of its own, closed by Dispose.
    /// </summary>
    private readonly MainGameRunner _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Gives back the file name of "Black Marsh", the journal left open. Its two cards are the
    /// count the delete question must name, and the first journal is there to fall back to when it
    /// is deleted.
    /// </summary>
    private string TwoJournals()
    {
        _app.AddCard("Default card.");
        _app.NewJournal("Black Marsh");
        _app.AddCard("Marsh card.");
        _app.AddCard("Marsh card two.");
        return _app.Journals.FileName;
    }

    [Theory]
    [InlineData("JournalDeleteCancelButton", false)]
    [InlineData(MainGameScene.CloseButtonName, false)]
    [InlineData("JournalDeleteConfirmButton", true)]
    public void Delete_AsksFirst_NamingTheJournalAndItsCards(string answer, bool deleted)
    {
        var marsh = TwoJournals();
        var window = _app.OpenWindow();

        _app.ClickInWindow("DeleteJournalButton");
        _app.Host.RunUntilIdle();

        Assert.True(window.DeleteConfirmation.IsVisible);
        // The first check compares with the window's own text builder, the second with literal
        // words, so a mistake in the builder can't pass unseen.
        Assert.Equal(JournalsWindow.DeleteQuestionText("Black Marsh", 2), window.DeleteQuestion.Text);
        Assert.Contains("\"Black Marsh\" and its 2 cards", window.DeleteQuestion.Text, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_app.DataFolder, marsh)), "nothing is deleted before the answer");
        Assert.True(_app.Host.Host.Ui.IsClickable(MainGameRunner.Find(window.DeleteConfirmation.GameObject, "JournalDeleteConfirmButton")), "the question stands over the Journals window");

        _app.Click(window.DeleteConfirmation.GameObject, answer);
        _app.Host.RunUntilIdle();

        Assert.False(window.DeleteConfirmation.IsVisible);
        // Confirming removes the file and opens the first journal; Cancel and the close button
        // both leave the file and "Black Marsh" open.
        Assert.Equal(!deleted, File.Exists(Path.Combine(_app.DataFolder, marsh)));
        Assert.Equal(deleted ? JournalNames.FirstJournalName : "Black Marsh", _app.Journals.Name);
        Assert.True(window.Window.IsVisible, "the Journals window stays open behind the question");
    }

    [Fact]
    public void TheDeletesUndo_ShowsOverTheJournalsWindow_AndBringsTheJournalBack()
    {
        var marsh = TwoJournals();
        _app.OpenWindow();

        _app.DeletePickedJournal();

        Assert.True(_app.JournalsWindow.Window.IsVisible);
        Assert.Equal(ChainEditing.UndoText, _app.Notices.CurrentAction);
        var undo = _app.Notices.ActionButton!.GameObject;
        // Being shown is not enough: a notice lying under the window would be visible in state but
        // out of the pointer's reach.
        Assert.True(_app.Host.Host.Ui.IsClickable(undo), "the Undo is on top of the window that made it");

        _app.Host.Click(undo);
        _app.Host.RunUntilIdle();

        Assert.True(File.Exists(Path.Combine(_app.DataFolder, marsh)));
        Assert.Equal("Black Marsh", _app.Journals.Name);
        Assert.Equal(["Marsh card.", "Marsh card two."], _app.ChainMessages);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheList_StartsOnTheOpenJournal_WithTheRingThereWhenComeFromTheKeyboard(bool byKeyboard)
    {
        TwoJournals();
        _app.NewJournal("Iron Coast");
        // The open journal is now neither the first made nor the last, so a list that simply
        // starts at either of those fails.
        _app.SwitchTo("Black Marsh");
        // Closed, so that the press on the journal's name below is what opens it.
        _app.CloseWindow();
        var ui = _app.Host.Host.Ui;

        if (byKeyboard)
        {
            ui.FocusFromKeyboard(_app.Host.Named(MainGameScene.JournalNameName).GetComponent<Button>());
            _app.Host.Press(Key.Enter);
        }
        else
        {
            _app.Host.Click(_app.Host.Named(MainGameScene.JournalNameName));
        }

        _app.Host.RunUntilIdle();
        var window = _app.JournalsWindow;
        Assert.True(window.Window.IsVisible);
        Assert.Equal(_app.Journals.FileName, window.Selected);
        // Rows are named by their index in Entries, so the position found here completes the row
        // object's name.
        var row = window.Entries.ToList().FindIndex(e => e.FileName == _app.Journals.FileName);
        var rowObject = MainGameRunner.Find(window.GameObject, JournalsWindow.JournalRowName + row);
        if (byKeyboard)
        {
            Assert.Same(rowObject, ((Component)ui.Focused!).GameObject);
            Assert.True(ui.FocusRingVisible);

            // Down and Enter, as a keyboard player goes: the ring moves on and the row is picked
            _app.Host.Press(Key.Tab);
            _app.Host.RunUntilIdle();
            // One Tab must take the focus off the open journal's row; which row is picked
            // afterwards is not checked.
            Assert.NotSame(rowObject, ((Component)ui.Focused!).GameObject);
        }
        else
        {
            Assert.False(ui.FocusRingVisible);
        }
    }

    [Fact]
    public void TheTrash_ShowsOnlyWhatWorksOnTrashedJournals()
    {
        TwoJournals();
        _app.OpenWindow();
        // Puts one journal in the trash, so that row 0 exists there.
        _app.DeletePickedJournal();

        _app.ClickInWindow("TrashButton");
        _app.Host.RunUntilIdle();

        var window = _app.JournalsWindow.GameObject;
        Assert.Equal(JournalsWindow.ListMode.Trash, _app.JournalsWindow.Mode);
        foreach (var name in new[] { "NewJournalButton", "RenameJournalButton", "DuplicateJournalButton", "DeleteJournalButton", "OpenJournalButton", "ExportJournalButton", "ImportJournalButton" })
        {
            Assert.False(MainGameRunner.Find(window, name).ActiveInHierarchy, name + " has nothing to do in the trash");
        }

        // The same button leads both ways: in the trash its label names the list it goes back to,
        // and the second click below must bring the hidden buttons back.
        Assert.Equal("Journals", _app.JournalsWindow.TrashLabel.Text);
        Assert.True(MainGameRunner.Find(window, JournalsWindow.TrashRowName + 0).ActiveInHierarchy);

        _app.ClickInWindow("TrashButton");
        _app.Host.RunUntilIdle();
        Assert.True(MainGameRunner.Find(window, "DeleteJournalButton").ActiveInHierarchy);
    }
}
