/*
 * Runs the app in the shared window and judges screenshots by counting pixels near a colour, or
 * standing out from it, inside a control's rectangle. Begin loads the main scene and puts cards in
 * the chain. The tests then change the theme, the text scale or the window size, run frames so
 * that the layout follows, and only then measure. Theme and window outlive a single test, so the
 * look is reset after each one.
 */
using Quendle.Tests.Support;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Settings;
using Vorrant.Story;

namespace Quendle.Tests.Screen;

/// <summary>The main screen drawn in each theme, at the largest text size and in the smallest window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ComfortWindowTests : IDisposable
{
    private readonly WindowFixture _window;

    public ComfortWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards. Theme.Current and
    /// Theme.TextScale are static, so without this the next test would start with the look this one
    /// left.
    /// </summary>
    public void Dispose() => _window.ResetLook();

    /// <summary>
    /// Taken from the palettes themselves, so a palette added to the list is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Themes() => [.. Palette.All.Select(static p => p.Name)];

    [WindowTheory]
    [MemberData(nameof(Themes))]
    public void EachTheme_DrawsItsBackgroundCardsAndText(string theme)
    {
        using var app = new WindowHost(_window.Backend);
        var main = Begin(app);
        var palette = Palette.Named(theme)!;
        Theme.Current = palette;
        app.Run(0.6);

        var shot = app.Screenshot("comfort-theme-" + theme.Replace(' ', '-').ToLowerInvariant());
        var chain = app.Find("ChainArea")!.Transform.WorldRect;
        Assert.Equal(palette.Background, app.Host.ClearColor);
        foreach (var view in main.StoryController.StoryChain)
        {
            var card = view.GameObject.Transform.WorldRect;
            var fill = palette.Card(view.BlockType);
            // The fill needs only 40 percent of the card, since text and other parts cover some of
            // it: a card of 400 by 100 needs more than 16000 matching pixels. The panel below
            // needs 20 percent, as its buttons cover more.
            Assert.True(shot.CountNear(card, fill, 8) > card.Width * card.Height * 0.4f, $"the {view.BlockType} card is drawn in {theme}'s colour");
            // Ink is counted against the card's own fill, so text drawn in a colour too close to
            // the fill fails as well as text that is missing.
            Assert.True(shot.CountInk(view.MessageField.Transform.WorldRect, fill, 60) > 200, "its text is drawn on it");
        }

        var panel = app.Find("CommandPanel")!.Transform.WorldRect;
        Assert.True(shot.CountNear(panel, palette.Surface, 8) > panel.Width * panel.Height * 0.2f, "the command panel is drawn in the theme's surface");
        Assert.True(chain.Height > 0);
        Assert.DoesNotContain(app.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
    }

    [WindowFact]
    public void LargestText_DrawsTheScreenAndTheSettingsWithoutErrors()
    {
        using var app = new WindowHost(_window.Backend);
        var main = Begin(app);
        // Measured before the scale is raised, to have a height to compare with. A row of 30
        // pixels must then grow past 45.
        var label = app.Find("NPCButton")!.Transform.WorldRect;
        Theme.TextScale = Theme.MaxTextScale;
        app.Run(0.6);

        var shot = app.Screenshot("comfort-text-200");
        var bigger = app.Find("NPCButton")!.Transform.WorldRect;
        Assert.True(bigger.Height > label.Height * 1.5f, $"a command's row grows with its text: {label} to {bigger}");
        var first = main.StoryController.StoryChain[0];
        Assert.True(shot.CountInk(first.MessageField.Transform.WorldRect, Theme.Current.Card(first.BlockType), 60) > 400, "a card's large text is drawn");

        // The gear's centre is looked up after the frames at the new scale, because the layout may
        // have moved it. The click goes through the input backend, as a player's would.
        _window.Backend.Input.EnqueueClick(app.Host.Ui.ScreenCenterOf(app.Find(MainGameScene.GearName)!), hoverFrames: 3);
        app.Run(0.6);
        app.Screenshot("comfort-settings-200");
        Assert.True(app.Find(MainGameScene.SettingsName)!.FindChild(MainGameScene.PopupPanelName)!.GetComponent<Vorrant.UI.PopupWindow>()!.IsVisible, "the gear opens the settings");
        Assert.DoesNotContain(app.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
    }

    [WindowFact]
    public void SmallestWindow_IsEnforcedAndKeepsTheChainAndCommands()
    {
        using var app = new WindowHost(_window.Backend);
        Begin(app);
        var window = _window.Backend.Window;
        // Asks for less than the least size, which the window must refuse. The second call then
        // asks for exactly that size, so the checks after it hold at the limit itself.
        window.Restore(new WindowPlacement(0, 0, 200, 200, false));
        app.Run(0.3);
        Assert.True(window.Width >= WindowMemory.MinWidth && window.Height >= WindowMemory.MinHeight, $"the window keeps its least size: {window.Width}x{window.Height}");

        window.Restore(new WindowPlacement(0, 0, WindowMemory.MinWidth, WindowMemory.MinHeight, false));
        app.Run(0.5);
        var shot = app.Screenshot("comfort-smallest-window");
        var chain = app.Find("ChainArea")!.Transform.WorldRect;
        // The one pixel taken off allows for rounding: in a window 600 high, the chain needs at
        // least 239.
        Assert.True(chain.Height >= window.Height * 0.4f - 1, $"the chain keeps its share: {chain}");
        Assert.True(shot.CountInk(app.Find("CommandPanel")!.Transform.WorldRect, Theme.Surface, 40) > 500, "the command panel draws its buttons");
        Assert.True(app.Host.Ui.IsClickable(app.Find("YesNoButton")!));
    }

    [WindowFact]
    public void DungeonEntrancePrompt_InTheSmallestWindowAtLargestText_KeepsItsFieldInView()
    {
        using var app = new WindowHost(_window.Backend);
        var main = Begin(app);
        // Window and text scale are set before the prompt opens, so it is laid out under both
        // limits at once. Begin left story mode off, so it is switched on before the entrance is
        // asked for.
        _window.Backend.Window.Restore(new WindowPlacement(0, 0, WindowMemory.MinWidth, WindowMemory.MinHeight, false));
        Theme.TextScale = Theme.MaxTextScale;
        main.GeneratorController.SetStoryMode(true);
        main.GeneratorController.DungeonEntrance();
        app.Run(0.8);
        var prompt = main.PopupController.SimpleInput;
        Assert.True(prompt.IsVisible);
        var shot = app.Screenshot("comfort-prompt-smallest-200");
        var field = main.PopupController.SimpleInput.GetComponent<Vorrant.UI.PlayerInputWindow>()!.InputField.GameObject;
        var rect = field.Transform.WorldRect;
        Assert.True(rect.Y >= 0 && rect.Bottom <= _window.Backend.Window.Height, $"the field at {rect} is on screen");
        Assert.True(app.Host.Ui.IsClickable(field), "the field can be clicked");
        Assert.True(shot.CountInk(prompt.GetComponent<Vorrant.UI.PopupLayout>()!.Viewport, Theme.Surface, 60) > 300, "the description is drawn above it");
    }

    [Fact]
    public void WindowMinimum_IsTheOneTheLayoutIsMadeFor()
    {
        // The least size is kept in two classes, one for the layout and one for the window. They
        // must stay equal, so a change to one needs the same change to the other.
        Assert.Equal(WindowMemory.MinWidth, Quendle.Backend.RaylibWindow.MinWidth);
        Assert.Equal(WindowMemory.MinHeight, Quendle.Backend.RaylibWindow.MinHeight);
    }

    /// <summary>
    /// Brings the app to a known screen: main scene loaded, tutorial hidden so that it covers
    /// nothing, story mode off, and cards in the chain, the last one a player's. The frames run
    /// after loading come before the lookup by tag, which needs the scene to be active, and the
    /// last ones let the new cards settle before a test measures them.
    /// </summary>
    private MainController Begin(WindowHost app)
    {
        app.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        app.Run(0.8);
        var main = app.Host.Scenes.ActiveScene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
        main.PopupController.Tutorial.Show(false);
        main.GeneratorController.SetStoryMode(false);
        main.GeneratorController.NPC();
        main.GeneratorController.OracleHow();
        main.StoryController.AddStoryBlock("I climb the stair behind the waterfall.", StoryController.BlockType.Player);
        app.Run(1.0);
        return main;
    }
}
