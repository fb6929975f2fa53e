/*
 * Drives the card editor through clicks, keys and typed text, then compares the stored block with
 * the card on screen. A test makes a card, opens the editor by double click, edit button or index,
 * retypes a field and saves or closes. A generated card is stored as one message built from title,
 * question, result and interpretation, and the tests check that only the player's fields change in
 * it. The remaining tests cover plain player cards, escaping, and the undo step that a save
 * records.
 */
using Vorrant.Editing;
using Vorrant.Engine.Backend;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The card editor opened from a card on the real screen: the player's words change, the generator's part stays as rolled.</summary>
public sealed class CardEditorTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    private Engine.Headless.HeadlessHost Host => _game.Host;

    private CardEditorWindow Editor => _game.Main.ChainEditing.Editor;

    /// <summary>
    /// Walks through the oracle's two prompts, question first and interpretation second, each
    /// confirmed with Enter. The host has to go idle between the steps so that the next prompt is
    /// there to take the typing. The new card is the last in the chain.
    /// </summary>
    private StoryBlockDisplay AskOracle(string question, string interpretation)
    {
        Host.ClickNamed("YesNoButton");
        Host.ClickNamed("YesNoEvenButton");
        Host.RunUntilIdle();
        Host.Type(question);
        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        Host.Type(interpretation);
        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        return _game.Story.StoryChain[^1];
    }

    /// <summary>
    /// Both clicks go in with no frames run by this helper between them, so that they count as one
    /// double click; only then does the host run until the editor has opened.
    /// </summary>
    private void DoubleClick(StoryBlockDisplay card)
    {
        Host.Click(card.GameObject);
        Host.Click(card.GameObject);
        Host.RunUntilIdle();
    }

    /// <summary>
    /// Replaces the whole text of the field at once, so the old text need not be selected or
    /// deleted first.
    /// </summary>
    private static void Retype(Engine.UI.TextField field, string text)
    {
        field.Text = text;
    }

    [Fact]
    public void DoubleClick_EditingTheQuestionsTypo_ChangesThePlayersWordsAndKeepsTheGeneratorsPartByteForByte()
    {
        var card = AskOracle("Is the gaet locked?", "Barred from inside.");
        // Taken before the edit, so the title and result compared at the end are the ones that
        // were rolled.
        var before = card.StoryBlock.Parts;

        DoubleClick(card);
        Assert.True(Editor.Window.IsVisible);
        Assert.Equal("Is the gaet locked?", Editor.QuestionField.Text);
        Assert.Equal("Barred from inside.", Editor.InterpretationField.Text);
        // The generated part joins title and result without the question, although in the stored
        // message the question stands between them.
        Assert.Equal("<b><size=110%>" + before.Title + "</size></b><br>" + before.Result, Editor.Generated.Text);

        Retype(Editor.QuestionField, "Is the gate locked?");
        Retype(Editor.InterpretationField, "Barred from the inside.");
        Host.ClickNamed(MainGameScene.EditorSaveButtonName);

        var block = Assert.Single(_game.StoredBlocks);
        var stored = block.Message!;
        // The parts are compared as well as the message, since a correct message alone would not
        // show that the block can still be split into its fields.
        Assert.Equal((before.Title, before.Result), (block.Title, block.Result));
        Assert.Equal(("Is the gate locked?", "Barred from the inside."), (block.Question, block.Interpretation));
        Assert.Equal("<b><size=110%>" + before.Title + "</size></b><br><i>Is the gate locked?</i><br>" + before.Result + "<br><br>Barred from the inside.", stored);
        Assert.Equal(stored, card.MessageField.Text);
        Assert.False(Editor.Window.IsVisible);
    }

    [Fact]
    public void RolledCard_ByItsEditButton_GetsAnInterpretationAdded_ThatUndoTakesAway()
    {
        // Roll mode gives a card without asking for words, so its interpretation starts out empty.
        _game.SwitchToRollMode();
        Host.ClickNamed("HowMuchButton");
        Host.RunUntilIdle();
        var card = _game.Story.StoryChain[0];
        var rolled = card.Message;

        Host.Click(card.GameObject);
        Host.RunUntilIdle();
        // The edit button is looked up beneath the delete button's object, which shows once the
        // card has been clicked.
        Host.Click(card.TrashButton.GameObject.FindDescendant(MainGameScene.EditButtonName)!);
        Host.RunUntilIdle();
        Assert.True(Editor.Window.IsVisible);
        Assert.Equal("", Editor.InterpretationField.Text);
        Retype(Editor.InterpretationField, "Just enough to cross.");
        // Enter in the field saves just as the save button does.
        Host.Press(Key.Enter);

        Assert.Equal(rolled + "<br><br>Just enough to cross.", _game.StoredBlocks[0].Message);

        Host.RunUntilIdle();
        Host.Press(Key.Z, KeyModifiers.Control);
        Assert.Equal(rolled, _game.StoredBlocks[0].Message);
        Host.Press(Key.Y, KeyModifiers.Control);
        // The restart comes after the redo, so the last check reads what the redo left in the
        // store.
        _game.Restart();
        Assert.Equal(rolled + "<br><br>Just enough to cross.", _game.StoredBlocks[0].Message);
    }

    [Fact]
    public void PlayersCard_EditCardByIndex_ShowsOneFieldWithItsWholeText()
    {
        _game.AddPlayerCard("I clmb the tower.");

        _game.Main.ChainEditing.EditCard(0);
        Host.RunUntilIdle();
        // A player's card has no question and no generated part, so both are hidden and the
        // interpretation field carries the whole text under another caption.
        Assert.False(Editor.QuestionField.GameObject.ActiveSelf);
        Assert.False(Editor.Generated.GameObject.ActiveSelf);
        Assert.Equal(CardEditorWindow.PlayerTextCaption, Editor.InterpretationLabel.Text);
        Assert.Equal("I clmb the tower.", Editor.InterpretationField.Text);
        Retype(Editor.InterpretationField, "I climb the tower.");
        Host.ClickNamed(MainGameScene.EditorSaveButtonName);

        Assert.Equal(["I climb the tower."], _game.StoredMessages);
    }

    [Fact]
    public void Editor_ClosedWithoutSaving_ChangesNothingAndRecordsNoStep()
    {
        _game.AddPlayerCard("as written");
        // Counted after the card was added, because adding is a step itself; closing with Escape
        // must leave this number as it was.
        var steps = _game.Main.ChainEditing.History.UndoCount;

        _game.Main.ChainEditing.EditCard(0);
        Host.RunUntilIdle();
        Retype(Editor.InterpretationField, "never saved");
        Host.Press(Key.Escape);
        Host.RunUntilIdle();

        Assert.False(Editor.Window.IsVisible);
        Assert.Equal(["as written"], _game.StoredMessages);
        Assert.Equal(steps, _game.Main.ChainEditing.History.UndoCount);
    }

    [Fact]
    public void TypedMarkup_IsEditedAsTyped_AndStoredEscapedAsANewCardWouldBe()
    {
        _game.AddPlayerCard("Salt & pepper");
        var stored = _game.StoredBlocks[0].Message;

        _game.Main.ChainEditing.EditCard(0);
        Host.RunUntilIdle();
        Assert.Equal("Salt & pepper", Editor.InterpretationField.Text);
        Retype(Editor.InterpretationField, "Salt & a <b>pepper</b>");
        Host.ClickNamed(MainGameScene.EditorSaveButtonName);

        Assert.Equal("Salt &amp; pepper", stored);
        // The ampersand and the opening angle bracket are escaped while the closing one stays, so
        // "<b>" is stored as "&lt;b>".
        Assert.Equal(["Salt &amp; a &lt;b>pepper&lt;/b>"], _game.StoredMessages);
        // Typed tags must be drawn as characters; a bold run in the laid out text would mean they
        // had been read as markup.
        Assert.DoesNotContain(_game.Story.StoryChain[0].MessageField.GetLayout(400).Lines[0].Runs, static r => (r.Style & Engine.Backend.FontStyle.Bold) != 0);
    }
}
