using Quendle.Tests.Support;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.UI;

namespace Quendle.Tests.Screen;

/// <summary>
/// Chords sent to the real window through the X server's test extension, every event of a chord between two
/// frames: the app reads them as it reads the same chord pressed slowly.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FastKeysWindowTests
{
    private readonly WindowFixture _window;

    public FastKeysWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [XdotoolWindowFact]
    public void ShiftEnter_PressedAndLetGoBetweenTwoFrames_StartsALine_AndEnterThenAnswers()
    {
        using var app = new WindowHost(_window.Backend);
        var main = Begin(app);
        main.PopupController.ShowPlayerActionChoice();
        app.Run(0.5);
        app.Click("PlayerActionStoryButton");
        _window.Backend.Input.EnqueueText("The tide turns.");
        app.Run(0.3);
        var prompt = main.PopupController.SimpleInput.GetComponent<PlayerInputWindow>()!;
        Assert.Equal("The tide turns.", prompt.InputField.Text);

        // the whole chord (Shift down, Enter down and up, Shift up) before the next frame reads the devices
        Xdotool.Keys(Quendle.Backend.RaylibWindow.Title, "shift+Return");
        app.Run(0.3);
        Assert.True(main.PopupController.SimpleInput.IsVisible, "Shift+Enter answers nothing");
        Assert.Equal("The tide turns.\n", prompt.InputField.Text);

        Xdotool.Keys(Quendle.Backend.RaylibWindow.Title, "Return");
        app.Run(0.5);
        var card = Assert.Single(main.StoryController.StoryChain);
        Assert.Equal(StoryController.BlockType.Player, card.BlockType);
        Assert.Equal("The tide turns.<br>", card.Message);
    }

    [XdotoolWindowFact]
    public void AltLetter_JustAfterEnter_BetweenTwoFrames_AnswersThePrompt_ThenRunsItsCommand()
    {
        using var app = new WindowHost(_window.Backend);
        var main = Begin(app);
        main.PopupController.ShowPlayerActionChoice();
        app.Run(0.5);
        app.Click("PlayerActionStoryButton");
        _window.Backend.Input.EnqueueText("We row for the cave.");
        app.Run(0.3);

        // Enter, then Alt+L (Roll dice), all before the next frame
        Xdotool.Keys(Quendle.Backend.RaylibWindow.Title, "Return alt+l");
        app.Run(0.6);

        var card = Assert.Single(main.StoryController.StoryChain);
        Assert.Equal("We row for the cave.", card.Message);
        var prompt = main.PopupController.SimpleInput.GetComponent<PlayerInputWindow>()!;
        Assert.True(main.PopupController.SimpleInput.IsVisible, "Alt+L asks for the dice");
        Assert.Equal(Vorrant.Tables.TablesController.RollDiceTitle, prompt.Title.Text);
        Assert.Equal("", prompt.InputField.Text);
    }

    private static MainController Begin(WindowHost app)
    {
        app.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        app.Run(0.8);
        var main = app.Host.Scenes.ActiveScene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
        main.PopupController.Tutorial.Show(false);
        app.Run(0.5);
        return main;
    }
}
