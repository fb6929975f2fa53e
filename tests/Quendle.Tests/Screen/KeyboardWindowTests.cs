/*
 * Plays a new player's session through queued keys and text, and checks each step by the story
 * chain's cards, by popup state and by pixels in screenshots. Queued input does nothing until
 * `app.Run` advances the app, so a step is an enqueue, a run and then the asserts. The chain
 * carries through the whole test, so each expected count rests on the steps before it. Only
 * `Begin` uses the mouse, to get from the splash scene to the main scene.
 */
using Quendle.Tests.Support;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.UI;

namespace Quendle.Tests.Screen;

/// <summary>A first session played from the keyboard in a real window: Alt keys, the palette, Tab's ring and a paragraph.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests : IDisposable
{
    private readonly WindowFixture _window;
    /// <summary>
    /// The new GUID gives each instance an unused folder, which makes the app treat the session as
    /// a new player's.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quendle-keys-" + Guid.NewGuid().ToString("N"));

    public KeyboardWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void FirstSession_FromTheKeyboard_RunsCommandsByAltAndThePalette_AndNeverByTypedLetters()
    {
        using var app = new WindowHost(_window.Backend, _folder);
        var input = _window.Backend.Input;
        Begin(app);
        var main = MainOf(app);
        input.EnqueueKey(Key.Escape);
        app.Run(0.5);

        // Ctrl+M to roll mode, Alt+P for a pacing move
        input.EnqueueKey(Key.M, KeyModifiers.Control);
        // Both keys wait in one queue and depend on its order: the mode must already have changed
        // when the pacing move runs, or story mode would ask for text instead of adding a card at
        // once.
        input.EnqueueKey(Key.P, KeyModifiers.Alt);
        app.Run(1.0);
        Assert.False(main.GeneratorController.StoryMode);
        Assert.Equal([StoryController.BlockType.GM], main.StoryController.StoryChain.Select(v => v.BlockType));

        // the palette: "npc", then Enter
        input.EnqueueKey(Key.K, KeyModifiers.Control);
        app.Run(0.5);
        // Two letters have to be enough: Enter follows with no arrow key, so the NPC command must
        // already be the selected match.
        input.EnqueueText("np");
        app.Run(0.2);
        var palette = app.Find(MainGameScene.CommandPaletteName)!.FindChild(MainGameScene.PopupPanelName)!;
        var paletteShot = app.Screenshot("keys-palette");
        Assert.True(paletteShot.CountInk(palette.Transform.WorldRect, Theme.Current.Surface, 60) > 800, "the palette shows its field and rows");
        input.EnqueueKey(Key.Enter);
        app.Run(1.0);
        Assert.Equal(2, main.StoryController.StoryChain.Count);
        Assert.Equal(StoryController.BlockType.Generator, main.StoryController.StoryChain[1].BlockType);

        // Tab round to Random Event: the ring shows around it, and Space presses it
        var target = app.Find("RandomEventButton")!;
        // Tab is pressed one step at a time, with a short run so that focus moves before it is
        // read again. The limit of 60 ends the loop if focus never arrives, and the assert below
        // then fails instead of the test hanging. With nothing focused, the comparison is against
        // null and the loop goes on.
        for (var i = 0; i < 60 && (app.Host.Ui.Focused as Component)?.GameObject != target; i++)
        {
            input.EnqueueKey(Key.Tab);
            app.Run(1.0 / 30);
        }

        Assert.Same(target, (app.Host.Ui.Focused as Component)?.GameObject);
        var ringShot = app.Screenshot("keys-focus-ring");
        var rect = target.Transform.WorldRect;
        // The strip lies wholly above the button, so the button's own pixels cannot count. For a
        // button at y 200 and 120 wide, it covers y 194 to 199 and is 132 wide, and more than 60
        // pixels must be near the ring colour.
        var around = new Rect(rect.X - 6, rect.Y - 6, rect.Width + 12, 5);
        Assert.True(ringShot.CountNear(around, Theme.Current.FocusRing, 40) > rect.Width / 2, "the ring is drawn above the button");
        input.EnqueueKey(Key.Space);
        app.Run(1.0);
        Assert.Equal(3, main.StoryController.StoryChain.Count);

        // a sentence typed now, with nothing to type into, runs nothing
        foreach (var c in "A rowboat drifts")
        {
            // Each character carries both its key and its text, as a real keystroke does. Letters
            // are offsets from `Key.A`, so 'r' becomes `Key.A` + 17; the sentence may therefore
            // hold only letters and spaces.
            input.Enqueue(new InputSnapshot
            {
                KeysPressed = c == ' ' ? [Key.Space] : [Key.A + (char.ToUpperInvariant(c) - 'A')],
                TypedText = c.ToString(),
            });
        }

        app.Run(1.0);
        Assert.Equal(3, main.StoryController.StoryChain.Count);
        // A stray command could open a prompt without adding a card, which the count alone would
        // miss.
        Assert.False(main.PopupController.YesNoChoice.IsVisible || main.PopupController.SimpleInput.IsVisible);

        // a paragraph of two lines by Alt+I, 1 and Shift+Enter
        input.EnqueueKey(Key.I, KeyModifiers.Alt);
        app.Run(0.5);
        var choiceShot = app.Screenshot("keys-choice-digits");
        var story = app.Find("PlayerActionStoryButton")!;
        var cap = story.FindChild("KeyCap")!;
        Assert.True(choiceShot.CountInk(cap.Transform.WorldRect, Theme.Current.Accent, 60) > 20, "the choice shows its digit");
        input.EnqueueKey(Key.Digit1);
        app.Run(0.5);
        input.EnqueueText("The mule balks.");
        // Shift+Enter breaks the line and leaves the prompt open, while the plain Enter below
        // confirms it. The break is stored as `<br>` in the message.
        input.EnqueueKey(Key.Enter, KeyModifiers.Shift);
        input.EnqueueText("I sing to it, badly.");
        app.Run(0.3);
        app.Screenshot("keys-two-line-prompt");
        input.EnqueueKey(Key.Enter);
        app.Run(1.0);
        Assert.Equal("The mule balks.<br>I sing to it, badly.", main.StoryController.StoryChain[^1].Message);
        app.Screenshot("keys-two-line-card");
        Assert.DoesNotContain(app.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // The folder is missing if nothing was ever written to it, and that is accepted; other
        // delete errors still surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private void Begin(WindowHost app)
    {
        app.Host.Scenes.LoadScene(QuendleScenes.Splash);
        app.Run(0.2);
        var begin = app.Find(SplashScene.BeginButtonName)!;
        _window.Backend.Input.EnqueueClick(app.Host.Ui.ScreenCenterOf(begin), hoverFrames: 3);
        app.Run(1.4);
        Assert.Equal(QuendleScenes.MainGame, app.Host.Scenes.ActiveScene?.Name);
    }

    /// <summary>
    /// Looks in the active scene, so it can be called only once `Begin` has reached the main scene.
    /// </summary>
    private static MainController MainOf(WindowHost app) =>
        app.Host.Scenes.ActiveScene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
}
