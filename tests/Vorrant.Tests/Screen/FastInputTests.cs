/*
 * Feeds several key or mouse events into a single frame and checks that they act in the order they
 * came. The two key tests start from OpenStoryAction, which leaves an open prompt with text not
 * yet entered, and read the result from the prompt and the chain. The click test compares a quick
 * click with an ordinary one.
 */
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Story;
using Vorrant.Tests.Support;
using static Vorrant.Engine.Backend.KeyEvents;

namespace Vorrant.Tests.Screen;

/// <summary>Chords pressed and let go faster than a frame, replayed as the desktop's input reads them: each acts as it does when pressed slowly.</summary>
public sealed class FastInputTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private void OpenStoryAction()
    {
        Host.ClickNamed("PlayerActionButton");
        Host.ClickNamed("PlayerActionStoryButton");
        Host.RunUntilIdle();
        Host.Type("The tide turns.");
    }

    [Fact]
    public void ShiftEnter_WithinOneFrame_StartsALine_AndAnswersNothing()
    {
        OpenStoryAction();

        // Shift comes before Enter in the same batch and must count for it, although no frame runs
        // between them. Were Shift missed, Enter would answer the prompt and add a card.
        Host.Input.PressInOneFrame(KeyModifiers.None, Press.Of(KeyModifiers.Shift), new(Key.Enter));
        Host.RunUntilIdle();

        Assert.True(_game.Popups.SimpleInput.IsVisible, "the prompt is still open");
        Assert.Equal("The tide turns.\n", _game.Prompt.InputField.Text);
        Assert.Empty(_game.Story.StoryChain);
    }

    [Fact]
    public void AltLetter_JustAfterEnter_InOneFrame_AnswersThenRunsTheCommand()
    {
        OpenStoryAction();

        // Enter answers the prompt; Alt+L (Roll dice) comes before the next frame
        Host.Input.PressInOneFrame(KeyModifiers.None, new(Key.Enter), Press.Of(KeyModifiers.Alt), new(Key.L));
        Host.RunUntilIdle();

        var card = Assert.Single(_game.Story.StoryChain);
        Assert.Equal(StoryController.BlockType.Player, card.BlockType);
        Assert.Equal("The tide turns.", card.Message);
        Assert.True(_game.Popups.SimpleInput.IsVisible, "Roll dice asks for its expression");
        Assert.Equal("", _game.Prompt.InputField.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClick_WhosePressAndReleaseComeTogether_RunsTheButton(bool quick)
    {
        // In roll mode the button adds its card at once, so one card in the chain means the click
        // ran exactly once.
        _game.SwitchToRollMode();
        var button = Host.Named("PacingMoveButton");
        var centre = Host.Host.Ui.ScreenCenterOf(button);

        if (quick)
        {
            Host.Input.QuickClick(centre);
        }
        else
        {
            Host.Input.Click(centre);
        }

        Host.RunUntilIdle();

        Assert.Single(_game.Story.StoryChain);
    }
}
