/*
 * Plays closed prompts through the headless main screen, checking which cards are stored and what
 * text the next prompt opens with. Each test opens a prompt by button or generator call, types
 * into it without pressing Enter, and leaves through Close, which also checks that the prompt is
 * gone. Closing the interpretation prompt stores a card, whereas closing the question or player
 * action prompt stores nothing and leaves a draft. Drafts belong to one command, so the tests open
 * a different command in between to show that it starts empty.
 */
using Vorrant.Data;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Generators;
using Vorrant.Scenes;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Screen;

/// <summary>
/// A prompt closed without an answer loses nothing the player saw or wrote: a roll waiting for its interpretation
/// is kept without one, and a half-written question waits for the next time the same command asks.
/// </summary>
public sealed class ClosedPromptTests : IDisposable
{
    private readonly MainGameRunner _game = new(new ScriptedRandom());

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// The last row leaves the question empty: the roll is still kept, and its card holds "" as the
    /// question.
    /// </summary>
    public static TheoryData<string, string> Closings => new()
    {
        { "escape", "Is it deep?" },
        { "close button", "Is it deep?" },
        { "escape", "" },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void InterpretationClosed_KeepsTheCardWithItsQuestionAndRoll_SaysSo_AndUndoTakesItAway(string how, string question)
    {
        Host.ClickNamed("HowMuchButton");
        Host.RunUntilIdle();
        Host.Type(question);
        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        // This goes into the interpretation prompt and is never entered, so the card expected
        // below has null in that place.
        Host.Type("half a thought");

        Close(how);

        var card = Assert.Single(_game.StoredBlocks);
        Assert.Equal(CardParts.Generated("How Much", question, "[1] Surprisingly lacking", null), card.Parts);
        Assert.Equal(_game.Story.StoryChain[0].Message, card.Message);
        Assert.Equal(GeneratorController.KeptWithoutInterpretation, _game.Notices.CurrentNotice);
        Assert.Equal("Kept without an interpretation. Ctrl+Z takes it away.", GeneratorController.KeptWithoutInterpretation);

        Host.Press(Key.Z, KeyModifiers.Control);
        Host.RunUntilIdle();
        Assert.Empty(_game.StoredBlocks);
        Assert.Empty(_game.Story.StoryChain);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("close button")]
    public void QuestionClosedWithText_AddsNothing_AndTheSameCommandStartsWithTheDraft(string how)
    {
        Host.ClickNamed("HowMuchButton");
        Host.RunUntilIdle();
        Host.Type("Is the <b>well</b>");
        Close(how);
        Assert.Empty(_game.StoredBlocks);

        // another command asks afresh
        _game.Generators.DetailFocus();
        Host.RunUntilIdle();
        Assert.Equal("", _game.Prompt.InputField.Text);
        Close(how);

        // The draft was left through the button and is picked up through a direct call, so it
        // belongs to the command and not to the way it was opened.
        _game.Generators.OracleHow();
        Host.RunUntilIdle();
        Assert.Equal("Is the <b>well</b>", _game.Prompt.InputField.Text);
        // Typing goes on from the end of the draft, so the stored question is the draft and "
        // deep?" joined, with its tags unchanged.
        Host.Type(" deep?");
        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        Host.Type("Very.");
        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        Assert.Equal("Is the <b>well</b> deep?", Assert.Single(_game.StoredBlocks).Question);

        // an answered question leaves no draft behind
        _game.Generators.OracleHow();
        Host.RunUntilIdle();
        Assert.Equal("", _game.Prompt.InputField.Text);
    }

    [Fact]
    public void PlayerActionClosedWithText_StartsWithTheDraftNextTime_AndAnEmptiedFieldLeavesNone()
    {
        _game.Generators.PlayerActionStory();
        Host.RunUntilIdle();
        Host.Type("I sneak past the");
        Close("escape");
        Assert.Empty(_game.StoredBlocks);

        // The story and mechanics actions keep separate drafts. Closing this empty prompt must not
        // wipe the story draft, which is read again below.
        _game.Generators.PlayerActionMechanics();
        Host.RunUntilIdle();
        Assert.Equal("", _game.Prompt.InputField.Text);
        Close("escape");

        _game.Generators.PlayerActionStory();
        Host.RunUntilIdle();
        Assert.Equal("I sneak past the", _game.Prompt.InputField.Text);
        _game.Prompt.InputField.Text = "";
        Close("escape");

        _game.Generators.PlayerActionStory();
        Host.RunUntilIdle();
        Assert.Equal("", _game.Prompt.InputField.Text);
    }

    /// <summary>
    /// Runs to idle before closing so that a prompt still on its way is open to receive the key or
    /// click. Any value other than "escape" takes the close button.
    /// </summary>
    private void Close(string how)
    {
        Host.RunUntilIdle();
        if (how == "escape")
        {
            Host.Press(Key.Escape);
        }
        else
        {
            _game.Click(_game.Popups.SimpleInput.GameObject, MainGameScene.CloseButtonName);
        }

        Host.RunUntilIdle();
        Assert.False(_game.Popups.SimpleInput.IsVisible);
    }
}
