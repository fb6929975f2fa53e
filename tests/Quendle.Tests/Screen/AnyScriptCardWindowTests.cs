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

    /// <summary>
    /// A player's card in Korean, Chinese and Arabic mixed with English, wrapped over several lines,
    /// with emoji: every letter is drawn, each wrapped line keeps the order its paragraph gave it (the
    /// full stop after the English stays at its end), and the emoji come in colour where a colour
    /// emoji font is installed; without one, only the die, which no shipped font has, is a box.
    /// </summary>
    [WindowFact]
    public void StoryCard_MixedScriptsWrappedOverLinesAndEmoji_DrawsEveryLetterInItsPlace()
    {
        const string story = "서울의 상인 said 你好朋友 and the guard answered: مرحبا بكم في المدينة القديمة. She smiles, and waves the travellers on through the old gate. 🎲 😀 🗺️";
        using var app = new WindowHost(_window.Backend);
        var main = app.OpenStoryPrompt();
        app.TypeAndConfirm(story);
        _window.Backend.Input.Enqueue(new InputSnapshot { PointerPosition = new System.Numerics.Vector2(-10, -10) });
        app.Run(1.0);

        var card = Assert.Single(main.StoryController.StoryChain);
        var label = card.MessageField;
        var rect = label.Transform.WorldRect;
        var lines = label.GetLayout(rect.Width).Lines;
        var fonts = _window.Backend.Fonts;
        var boxes = fonts.MissingGlyphsDrawn;
        var shot = app.Screenshot("screen-any-script-wrapped-card");

        Assert.Contains(story, card.MessageField.Text, StringComparison.Ordinal);
        Assert.InRange(lines.Count, 3, 6);
        var colour = fonts.ColorEmoji is { } face && face.Info.HasGlyph(0x1F3B2);
        Assert.Equal(colour ? 0 : 1, fonts.MissingGlyphsDrawn - boxes);
        if (colour)
            Assert.True(shot.CountColourful(rect) > 40, "the smiling face is drawn in its own yellow");

        // on the line where the Arabic meets the English, the English with its full stops reads on
        // after the Arabic, to its right, as the paragraph's direction puts it
        var meeting = lines.Single(l => l.Text.Contains("She smiles,", StringComparison.Ordinal));
        var english = meeting.Runs.Single(r => r.Text.Contains("She smiles,", StringComparison.Ordinal));
        Assert.False(english.RightToLeft);
        Assert.Contains(meeting.Runs, r => r.RightToLeft == true);
        Assert.All(meeting.Runs.Where(r => r.RightToLeft == true), r => Assert.True(r.X < english.X, $"'{r.Text}' is left of the English"));

        Assert.True(shot.CountInk(rect, main.StoryController.PlayerColor, 60) > 1500, "the card's text is drawn on it");
    }

    /// <summary>
    /// In the story prompt, the caret after joined Arabic stands where the shaped word ends on the
    /// screen, not where its letters would end side by side, and Left steps across the screen.
    /// </summary>
    [WindowFact]
    public void StoryPrompt_CaretAfterArabic_StandsAtTheShapedWordsEnd()
    {
        const string before = "ab مرحبا بكم ";
        using var app = new WindowHost(_window.Backend);
        app.OpenStoryPrompt();
        _window.Backend.Input.EnqueueText(before + "cd");
        app.Run(0.5);
        var field = app.Find(MainGameScene.InputFieldName)!.GetComponent<Vorrant.Engine.UI.TextField>()!;
        field.SetSelection(before.Length, before.Length);
        app.Run(0.1);

        var fonts = _window.Backend.Fonts;
        var inner = field.Padding.Apply(field.Transform.WorldRect);
        var shaped = fonts.MeasureWidth(before, field.Style, field.FontSize);
        var alone = before.Sum(c => fonts.MeasureWidth(c.ToString(), field.Style, field.FontSize));
        Assert.True(alone - shaped > 4, $"the joined word is narrower than its letters alone ({shaped} against {alone})");
        Assert.InRange(CaretColumn(app.Screenshot("screen-any-script-prompt-caret"), field, inner), inner.X + shaped - 1.5f, inner.X + shaped + 1.5f);

        // one step left, across the space, the caret stands at the Arabic's left end: the place of its last letter
        _window.Backend.Input.EnqueueKey(Key.Left);
        app.Run(0.1);
        Assert.Equal(before.Length - 1, field.CaretIndex);
        var space = fonts.MeasureWidth(" ", field.Style, field.FontSize);
        Assert.InRange(CaretColumn(app.Screenshot("screen-any-script-prompt-caret-left"), field, inner), inner.X + shaped - space - 1.5f, inner.X + shaped - space + 1.5f);
    }

    // the leftmost column of the field where the caret's colour runs most of a line's height
    private static float CaretColumn(ScreenImage shot, Vorrant.Engine.UI.TextField field, Vorrant.Engine.Rect inner)
    {
        for (var x = (int)inner.X - 2; x < (int)inner.Right; x++)
        {
            if (shot.CountNear(new Vorrant.Engine.Rect(x, inner.Y, 1, inner.Height), field.CaretColor, 30) > field.FontSize * 0.7f)
                return x;
        }

        Assert.Fail("the caret is not drawn in the field");
        return 0;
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
