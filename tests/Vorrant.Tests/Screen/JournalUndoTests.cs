/*
 * Runs the whole app over a data folder and checks that deleting a journal is a step of the undo
 * history. TwoJournals puts one card in each of two journals and returns the file name of the open
 * one; DeleteInWindow deletes through the window and leaves it open; Undo and Redo press the keys.
 * xUnit makes a new instance for each test case, so the shared runner never carries state from one
 * case to the next. Results are read from the app and, through new registries, from the folder.
 */
using Vorrant.Engine.Backend;
using Vorrant.Journals;
using Vorrant.Scenes;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>A journal deleted in the Journals window comes back with Ctrl+Z, the notice's Undo button or the window's own Ctrl+Z.</summary>
public sealed class JournalUndoTests : IDisposable
{
    private readonly MainGameRunner _app = new();

    public void Dispose() => _app.Dispose();

    private void Undo() => _app.Host.Press(Key.Z, KeyModifiers.Control);

    private void Redo() => _app.Host.Press(Key.Z, KeyModifiers.Control | KeyModifiers.Shift);

    /// <summary>
    /// A new registry is made at each read, so the names come from the folder and not from a list
    /// the running app holds.
    /// </summary>
    private string[] Trash => [.. new JournalRegistry(_app.DataFolder).ListTrash().Select(static t => t.Name)];

    // two journals with a card each; the second, "Black Marsh", is open
    private string TwoJournals()
    {
        // This card has to be added before NewJournal, which opens the journal it makes: it
        // belongs to the journal the app starts in.
        _app.AddCard("Default card.");
        _app.NewJournal("Black Marsh");
        _app.AddCard("Marsh card.");
        return _app.Journals.FileName;
    }

    /// <summary>
    /// Without a pick the window's own selection is deleted, which is the open journal. The window
    /// stays open afterwards, so a test that wants its keys to reach the main screen must close it
    /// first.
    /// </summary>
    private void DeleteInWindow(string? pick = null)
    {
        _app.OpenWindow();
        if (pick is not null)
        {
            _app.PickJournal(pick);
        }

        _app.DeletePickedJournal();
        Assert.Equal(ChainEditing.JournalDeletedNotice, _app.Notices.CurrentNotice);
        Assert.Equal(ChainEditing.UndoText, _app.Notices.CurrentAction);
    }

    [Fact]
    public void OpenJournalDeleted_CtrlZ_OpensItAgainWithItsCards_RedoDeletesItAgain()
    {
        var marsh = TwoJournals();

        DeleteInWindow();
        Assert.Equal(JournalNames.FirstJournalName, _app.Journals.Name);
        Assert.Equal(["Default card."], _app.ChainMessages);
        _app.CloseWindow();

        Undo();
        Assert.Equal(marsh, _app.Journals.FileName);
        Assert.Equal("Black Marsh", _app.Journals.Name);
        Assert.Equal(["Marsh card."], _app.ChainMessages);
        Assert.Empty(Trash);

        // the history of the journal opened again still reaches the delete, both ways
        Redo();
        Assert.Equal(JournalNames.FirstJournalName, _app.Journals.Name);
        Assert.False(File.Exists(Path.Combine(_app.DataFolder, marsh)));
        Assert.Equal(["Black Marsh"], Trash);

        // This second undo leaves the journal open again, so the restart must both start in it and
        // read its card back from the file.
        Undo();
        Assert.Equal(["Marsh card."], _app.ChainMessages);
        _app.Restart();
        Assert.Equal("Black Marsh", _app.Journals.Name);
        Assert.Equal(["Marsh card."], _app.ChainMessages);
    }

    [Fact]
    public void OtherJournalDeleted_CtrlZInTheWindow_ListsItAgain_AfterACardAddedMeanwhileIsTakenBackFirst()
    {
        var marsh = TwoJournals();
        _app.SwitchTo(JournalNames.FirstJournalName);

        DeleteInWindow("Black Marsh");
        Assert.Equal(JournalNames.FirstJournalName, _app.Journals.Name);
        Assert.DoesNotContain(_app.JournalsWindow.Entries, e => e.Name == "Black Marsh");

        // inside the window the keys reach only the journal's step; it stays open on the list
        Undo();
        Assert.True(_app.JournalsWindow.Window.IsVisible);
        Assert.Contains(_app.JournalsWindow.Entries, e => e.Name == "Black Marsh");
        // The journal is read from disk because the undo only lists it again: the first journal
        // stays the open one, as its card on the next line shows.
        Assert.Equal(["Marsh card."], new JournalRegistry(_app.DataFolder).ReadContent(marsh).Blocks.Select(static b => b.Text));
        Assert.Equal(["Default card."], _app.ChainMessages);
        _app.Host.Press(Key.Y, KeyModifiers.Control);
        Assert.Equal(["Black Marsh"], Trash);

        // a change made after the delete is the newer step: it goes first, then the journal comes back
        _app.CloseWindow();
        _app.AddCard("Added after.");
        Undo();
        Assert.Equal(["Default card."], _app.ChainMessages);
        Assert.Equal(["Black Marsh"], Trash);
        Undo();
        Assert.Empty(Trash);
        Assert.Equal(JournalNames.FirstJournalName, _app.Journals.Name);
        Assert.Equal(["Marsh card."], new JournalRegistry(_app.DataFolder).ReadContent(marsh).Blocks.Select(static b => b.Text));
    }

    [Fact]
    public void NoticeUndoButton_BringsTheDeletedJournalBack()
    {
        var marsh = TwoJournals();
        _app.SwitchTo(JournalNames.FirstJournalName);
        DeleteInWindow("Black Marsh");
        _app.CloseWindow();

        _app.Host.ClickNamed(MainGameScene.NoticeActionName);

        Assert.Empty(Trash);
        Assert.True(File.Exists(Path.Combine(_app.DataFolder, marsh)));
        Assert.Equal("Restored the journal \"Black Marsh\".", _app.Notices.CurrentNotice);
    }

    [Fact]
    public void JournalGoneFromTheTrash_CtrlZSaysSo_AndChangesNothing()
    {
        TwoJournals();
        _app.SwitchTo(JournalNames.FirstJournalName);
        DeleteInWindow("Black Marsh");
        _app.CloseWindow();
        // Emptying the trash folder directly leaves the history with a delete step whose file is
        // gone.
        foreach (var file in Directory.GetFiles(new JournalRegistry(_app.DataFolder).TrashFolder))
        {
            File.Delete(file);
        }

        Undo();

        Assert.Equal("The journal \"Black Marsh\" is no longer in the trash.", _app.Notices.CurrentNotice);
        Assert.Equal(["Default card."], _app.ChainMessages);
        // The failed step is not kept for another try. The card added before the journals were
        // switched is no step of this history either, so nothing is left to undo.
        Assert.False(_app.Main.ChainEditing.History.CanUndo);
    }
}
