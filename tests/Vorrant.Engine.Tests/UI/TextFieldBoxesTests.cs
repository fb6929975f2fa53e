using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

// at size 10 the headless measurer makes every character 5 px wide and a line 12.5 px tall; both fields start
// their text 8 px in (at x 28), the one-line field centres its line (at y 28.75), the three lines of the other
// start at y 24 and hold 40 characters each
public class TextFieldBoxesTests
{
    private const float Line = 12.5f;

    [Theory]
    [InlineData(false, "abc", 1, 2, 33, 28.75, 5)]
    [InlineData(false, "abc", 0, 3, 28, 28.75, 15)]
    [InlineData(false, "abc", 2, 2, 38, 28.75, 0)]
    [InlineData(false, "abc", 3, 9, 43, 28.75, 0)]
    // scrolled to the caret at the end of 60 characters: 102 px of the text are out of view on the left
    [InlineData(false, "60a", 59, 60, 221, 28.75, 5)]
    [InlineData(true, "one\ntwo\nsix", 5, 6, 33, 24 + Line, 5)]
    [InlineData(true, "one\ntwo\nsix", 4, 7, 28, 24 + Line, 15)]
    [InlineData(true, "one\ntwo\nsix", 8, 11, 28, 24 + (2 * Line), 15)]
    // a soft-wrapped line's end is the next line's start, but its last character is on the first; two lines stand
    // in the middle of the room for three, as drawn
    [InlineData(true, "45a", 0, 40, 28, 24 + (Line / 2), 200)]
    [InlineData(true, "45a", 40, 41, 28, 24 + (Line * 1.5), 5)]
    public void ARangesBox_IsWhereItsCharactersShow(bool multiline, string text, int start, int end, float x, float y, float width)
    {
        using var h = Start(multiline, text, out var field);

        var box = field.RangeBox(start, end)!.Value;

        Assert.Equal(new Rect(x, y, width, Line), box);
    }

    [Theory]
    [InlineData("one\ntwo\nsix", 2, 6, 2)]
    [InlineData("one\ntwo\nsix", 0, 11, 3)]
    public void ARangeOverLines_TakesTheirFullWidth(string text, int start, int end, int lines)
    {
        using var h = Start(true, text, out var field);

        Assert.Equal(new Rect(28, 24, 200, lines * Line), field.RangeBox(start, end));
    }

    [Fact]
    public void ACharacterOfTwoHalves_IsOneBox_AndAFieldOutOfAScene_HasNone()
    {
        using var h = Start(false, "a\U0001F3B2b", out var field);

        Assert.Equal(field.RangeBox(1, 3), field.CharacterBox(1));
        Assert.Equal(new Rect(38, 28.75f, 5, Line), field.CharacterBox(3));
        Assert.Null(new TextField().CharacterBox(0));
    }

    private static Headless.HeadlessHost Start(bool multiline, string text, out TextField field)
    {
        var rect = multiline ? new Rect(20, 20, 216, 8 + (3 * Line)) : new Rect(20, 20, 216, 30);
        var h = UiScene.StartField(rect, out field, f =>
        {
            f.Multiline = multiline;
            f.CaretBlinkPeriod = 0;
        });
        // "60a" is sixty a's
        field.Text = char.IsDigit(text[0]) ? new string(text[^1], int.Parse(text[..^1], System.Globalization.CultureInfo.InvariantCulture)) : text;
        field.Select();
        field.SetSelection(field.Text.Length, field.Text.Length);
        h.Frame();
        return h;
    }
}
