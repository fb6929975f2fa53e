using Quendle.Tests.Support;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;

namespace Quendle.Tests.Screen;

[Collection(WindowCollection.Name)]
public sealed class AnyScriptCardWindowTests
{
    private const string Question = "Does the 門番 say مرحبا بكم to us? 👍";

    private readonly WindowFixture _window;

    public AnyScriptCardWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void OracleCard_HoldingJapaneseArabicAndAnEmoji_DrawsThemAsGlyphsNotBoxes()
    {
        using var app = new WindowHost(_window.Backend);
        Begin(app);
        var main = MainOf(app);
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);
        Click(app, "YesNoButton");
        Click(app, "YesNoLikelyButton");
        TypeAndConfirm(app, Question);
        TypeAndConfirm(app, "The gatekeeper nods: 歓迎 — أهلا");
        _window.Backend.Input.Enqueue(new InputSnapshot { PointerPosition = new System.Numerics.Vector2(-10, -10) });
        app.Run(1.0);

        var card = Assert.Single(main.StoryController.StoryChain);
        Assert.Contains(Question, card.MessageField.Text, StringComparison.Ordinal);
        var fonts = _window.Backend.Fonts;
        var boxes = fonts.MissingGlyphsDrawn;
        var shot = app.Screenshot("screen-any-script-card");
        Assert.Equal(boxes, fonts.MissingGlyphsDrawn);
        Assert.True(shot.CountInk(card.MessageField.Transform.WorldRect, main.StoryController.OracleColor, 60) > 600, "the card's text is drawn on it");

        // the same card with a codepoint no font has shows the box, so the count above would have seen one
        Click(app, "PlayerActionButton");
        Click(app, "PlayerActionStoryButton");
        TypeAndConfirm(app, "\uE000\uE001");
        app.Run(0.5);
        var before = fonts.MissingGlyphsDrawn;
        app.Screenshot("screen-any-script-missing");
        Assert.True(fonts.MissingGlyphsDrawn >= before + 2, "a codepoint no font has is drawn as a box");
        Assert.DoesNotContain(app.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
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

    private void Click(WindowHost app, string name)
    {
        var target = app.Find(name);
        Assert.NotNull(target);
        Assert.True(app.Host.Ui.IsClickable(target), $"'{name}' can be clicked");
        _window.Backend.Input.EnqueueClick(app.Host.Ui.ScreenCenterOf(target), hoverFrames: 3);
        app.Run(0.5);
    }

    private void TypeAndConfirm(WindowHost app, string text)
    {
        _window.Backend.Input.EnqueueText(text);
        _window.Backend.Input.EnqueueKey(Key.Enter);
        app.Run(0.5);
    }

    private static MainController MainOf(WindowHost app) =>
        app.Host.Scenes.ActiveScene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
}
