/*
 * Plays an oracle question in mixed scripts through the real window and checks that its card is
 * drawn with glyphs instead of missing-glyph boxes. The backend comes from the shared window
 * fixture, and its font object counts the boxes drawn. A second card with private-use codepoints
 * then proves that the counter does react.
 */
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
        app.BeginFromSplash();
        var main = app.MainScreen();
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);
        app.Click("YesNoButton");
        app.Click("YesNoLikelyButton");
        app.TypeAndConfirm(Question);
        app.TypeAndConfirm("The gatekeeper nods: 歓迎 — أهلا");
        // Parks the pointer outside the window, so that nothing is hovered in the screenshot.
        _window.Backend.Input.Enqueue(new InputSnapshot { PointerPosition = new System.Numerics.Vector2(-10, -10) });
        app.Run(1.0);

        var card = Assert.Single(main.StoryController.StoryChain);
        Assert.Contains(Question, card.MessageField.Text, StringComparison.Ordinal);
        var fonts = _window.Backend.Fonts;
        // The counter keeps adding up, so it is read before and after the screenshot and the two
        // values are compared.
        var boxes = fonts.MissingGlyphsDrawn;
        var shot = app.Screenshot("screen-any-script-card");
        Assert.Equal(boxes, fonts.MissingGlyphsDrawn);
        // Without this, a card that draws no text at all would also pass the box check.
        Assert.True(shot.CountInk(card.MessageField.Transform.WorldRect, main.StoryController.OracleColor, 60) > 600, "the card's text is drawn on it");

        // the same card with a codepoint no font has shows the box, so the count above would have seen one
        app.Click("PlayerActionButton");
        app.Click("PlayerActionStoryButton");
        app.TypeAndConfirm("\uE000\uE001");
        app.Run(0.5);
        var before = fonts.MissingGlyphsDrawn;
        app.Screenshot("screen-any-script-missing");
        // The new card holds two such codepoints, so drawing it once adds at least 2.
        Assert.True(fonts.MissingGlyphsDrawn >= before + 2, "a codepoint no font has is drawn as a box");
        Assert.DoesNotContain(app.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
    }
}
