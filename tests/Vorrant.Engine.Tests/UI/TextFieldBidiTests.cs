using System.Numerics;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

// at size 10 the headless measurer makes every character 5 px wide, so a caret's x is a column of the
// line as it is seen: "abc אבג" shows as "abc גבא", "אבג abc" (a right-to-left paragraph) as "abc גבא" too
public sealed class TextFieldBidiTests
{
    private const float Column = 5;
    private static readonly Rect FieldRect = new(20, 20, 216, 60);

    [Theory]
    // a left-to-right paragraph ending in Hebrew: Right walks into the Hebrew from its left, against the text
    [InlineData("abc אבג", 3, "Right", 7, 4)]
    [InlineData("abc אבג", 7, "Right", 6, 5)]
    [InlineData("abc אבג", 3, "Right Right Right Right", 4, 7)]
    [InlineData("abc אבג", 4, "Right", 4, 7)]
    [InlineData("abc אבג", 4, "Left", 5, 6)]
    [InlineData("abc אבג", 7, "Left", 3, 3)]
    // a right-to-left paragraph: its start is at the right, and Left reads on
    [InlineData("אבג abc", 0, "Left", 1, 6)]
    [InlineData("אבג abc", 0, "Left Left Left", 3, 4)]
    [InlineData("אבג abc", 0, "Left Left Left Left", 7, 3)]
    [InlineData("אבג abc", 0, "Left Left Left Left Left", 6, 2)]
    [InlineData("אבג abc", 7, "Right", 3, 4)]
    [InlineData("אבג abc", 4, "Left", 4, 0)]
    [InlineData("אבג abc", 0, "Right", 0, 7)]
    // words and the line's ends keep to the text's order
    [InlineData("abc אבג", 3, "C+Right", 4, 7)]
    [InlineData("אבג abc", 7, "Home", 0, 7)]
    [InlineData("אבג abc", 0, "End", 7, 3)]
    public void LeftAndRight_MoveTheCaretAcrossTheScreen(string text, int caret, string keys, int expectedCaret, int expectedColumn)
    {
        using var h = StartField(out var field, multiline: false);
        field.Text = text;
        field.Select();
        field.SetSelection(caret, caret);
        h.Frame();

        KeyScript.Play(h, keys);
        h.Frame();

        Assert.Equal(expectedCaret, field.CaretIndex);
        Assert.Equal(expectedColumn * Column, CaretRect(h, field).X - Inner(field), 2);
    }

    [Fact]
    public void Selection_LightsItsCharactersWhereTheyAreSeen()
    {
        using var h = StartField(out var field, multiline: false);
        field.Text = "abc אבג";
        field.Select();
        field.SetSelection(3, 3);
        h.Frame();

        KeyScript.Play(h, "S+Right S+Right");
        h.Frame();

        // the space (column 3) and the first two Hebrew letters, which stand at the right (columns 5 and 6)
        Assert.Equal((3, 6), (field.SelectionStart, field.SelectionEnd));
        var lit = h.Renderer.Calls.Where(c => c.Kind == DrawKind.Fill && c.Color == field.SelectionColor)
            .Select(c => ((c.Rect.X - Inner(field)) / Column, c.Rect.Width / Column)).OrderBy(r => r.Item1).ToList();
        Assert.Equal([(3f, 1f), (5f, 2f)], lit);

        // an arrow collapses the selection to its edge on that side of the screen
        KeyScript.Play(h, "Left");
        Assert.Equal(3, field.CaretIndex);
        field.SetSelection(3, 6);
        KeyScript.Play(h, "Right");
        Assert.Equal(6, field.CaretIndex);
    }

    [Theory]
    [InlineData("abc אבג", "\u200Eabc אבג")]
    [InlineData("אבג abc", "\u200Fאבג abc")]
    [InlineData("plain text", "plain text")]
    public void Text_IsDrawnInItsParagraphsDirection(string text, string drawn)
    {
        using var h = StartField(out var field, multiline: false);
        field.Text = text;
        h.Frame();

        Assert.Equal(drawn, Assert.Single(h.Renderer.Texts).Text);
    }

    [Theory]
    [InlineData(6.9f, 4)]
    [InlineData(5.2f, 6)]
    [InlineData(3.4f, 3)]
    public void Click_PutsTheCaretAtTheNearestPlaceAsSeen(float column, int expected)
    {
        using var h = StartField(out var field, multiline: false);
        field.Text = "abc אבג";
        h.Frame();

        h.Click(new Vector2(Inner(field) + (column * Column), FieldRect.Center.Y));

        Assert.Equal(expected, field.CaretIndex);
    }

    [Fact]
    public void SeveralLines_EachLineTakesItsParagraphsDirectionAndRightLeavesALineAtItsVisualEdge()
    {
        using var h = StartField(out var field, multiline: true);
        field.Text = "abc אבג\nאבג abc";
        field.Select();
        field.SetSelection(4, 4);
        h.Frame();

        Assert.Equal(["\u200Eabc אבג", "\u200Fאבג abc"], h.Renderer.Texts.Select(t => t.Text));

        // index 4, before the first Hebrew letter, stands at the first line's right edge
        Assert.Equal(7 * Column, CaretRect(h, field).X - Inner(field), 2);
        KeyScript.Play(h, "Right");
        Assert.Equal(8, field.CaretIndex);
        h.Frame();
        Assert.Equal(7 * Column, CaretRect(h, field).X - Inner(field), 2);

        // Down keeps the caret's place on the screen, not in the text
        field.SetSelection(6, 6);
        h.Frame();
        KeyScript.Play(h, "Down");
        h.Frame();
        Assert.Equal(10, field.CaretIndex);
        Assert.Equal(5 * Column, CaretRect(h, field).X - Inner(field), 2);
    }

    private static float Inner(TextField field) => FieldRect.X + field.Padding.Left;

    private static HeadlessHost StartField(out TextField field, bool multiline) =>
        UiScene.StartField(FieldRect, out field, f =>
        {
            f.Multiline = multiline;
            f.CaretColor = new Color(1, 0, 0, 1);
        });

    private static Rect CaretRect(HeadlessHost h, TextField field) =>
        h.Renderer.Calls.Single(c => c.Kind == DrawKind.Fill && c.Color == field.CaretColor).Rect;
}
