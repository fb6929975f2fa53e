/*
 * Checks the journal's notes from the window down to the store, and how the find bar counts them
 * next to the cards. Notes typed in the window are kept when it closes and must survive a restart.
 * When find has a word, the notes command opens the window with the first match selected.
 */
using Vorrant.Engine.Backend;
using Vorrant.Lists;
using Vorrant.Scenes;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The journal's notes on the real main screen: kept on Enter and on close, through a restart, and found by Ctrl+F.</summary>
public sealed class NotesScreenTests : IDisposable
{
    private readonly MainGameRunner _game = new(new ScriptedRandom());

    public void Dispose() => _game.Dispose();

    private Engine.Headless.HeadlessHost Host => _game.Host;

    /// <summary>
    /// Looked up on each use, so after a restart it gives the window of the scene now running.
    /// </summary>
    private NotesWindow Notes => _game.Main.NotesWindow!;

    [Fact]
    public void Notes_AreKeptOnCloseAndThroughARestart_LineBreaksAndAll()
    {
        Host.Press(Key.J, KeyModifiers.Control);
        Host.RunUntilIdle();
        Assert.True(Notes.Window!.IsVisible);
        Host.Type("HP 12/14");
        Host.Press(Key.Enter, KeyModifiers.Shift);
        Host.Type("Rope, salt");
        Host.Press(Key.Escape);
        Host.RunUntilIdle();

        Assert.False(Notes.Window!.IsVisible);
        _game.Restart();

        Assert.Equal("HP 12/14\nRope, salt", _game.Main.NotesWindow!.Notes.Text);
        // A second reader built straight on the "Default" datastore must find the same text, which
        // shows that the notes are in the store and not just held by the window.
        Assert.Equal(
            "HP 12/14\nRope, salt",
            new StoryNotes(() => _game.Main.DatastoreController["Default"]).Text);
    }

    [Fact]
    public void Find_TellsOfTheNotes_AndTheNotesOpenOnTheWord()
    {
        _game.AddPlayerCard("The salt road.");
        Notes.Notes.Set("Rope, salt, 3 silver\nmore SALT");
        Host.Press(Key.F, KeyModifiers.Control);
        Host.Type("salt");
        Host.RunUntilIdle();

        // The two counts are separate: one card matches, and the notes match twice because case is
        // ignored.
        Assert.Equal("1 of 1 · 2 in notes", _game.Main.ChainEditing.Find.Count.Text);
        _game.Main.Commands.Find(MainGameScene.NotesCommand)!.Run();
        Host.RunUntilIdle();

        // "Rope, " takes six characters, so the first "salt" runs from 6 up to, but not including,
        // 10.
        Assert.Equal((6, 10), (Notes.Field.SelectionStart, Notes.Field.SelectionEnd));
        Assert.Equal("\"salt\" is in your notes 2 times.", Notes.Status.Text);
    }

    /// <summary>
    /// After a match the count goes on behind it: "aa" in "aaaa" is found at 0 and 2 but not at 1,
    /// giving 2. An empty query counts as no match.
    /// </summary>
    [Theory]
    [InlineData("", "a", 0)]
    [InlineData("aaa", "", 0)]
    [InlineData("aaaa", "aa", 2)]
    [InlineData("Salt, salt, SALT", "salt", 3)]
    public void CountIn_CountsWithoutOverlapIgnoringCase(string notes, string query, int expected) =>
        Assert.Equal(expected, NotesWindow.CountIn(notes, query));
}
