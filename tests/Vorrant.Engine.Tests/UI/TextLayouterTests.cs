using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

// the headless measurer makes a character at size 10 five pixels wide; Hebrew letters stand for any
// right-to-left text, so a line's visual order can be written as a string and read left to right
public sealed class TextLayouterTests
{
    private const float Size = 10;
    private const float Character = 5;

    [Theory]
    // one line: the paragraph's own order
    [InlineData("car means אבג.", 40, "car means גבא.")]
    [InlineData("\u200Fcar אבג דהו.", 40, ".והד גבא car")]
    [InlineData("אבג 123 דהו", 40, "והד 123 גבא")]
    [InlineData("سعر 25 دينار", 40, "رانيد 25 رعس")]
    [InlineData("אבג, abc!", 40, "!abc ,גבא")]
    // wrapped: each line takes the direction of its paragraph, not of its own first letter, so the full
    // stop after the right-to-left words stays where the paragraph put it
    [InlineData("Mixed אבג דהו. She smiles.", 10, "Mixed גבא|והד. She|smiles.")]
    [InlineData("אבג she smiles. דהו", 12, "she גבא|והד .smiles")]
    [InlineData("She said: אבג דהו זחט. Then left.", 14, "She said: גבא|טחז והד. Then|left.")]
    [InlineData("אבג דהו 12 abc def.", 11, "12 והד גבא|.abc def")]
    [InlineData("אבג דהו 12 abc def.", 9, "והד גבא|abc 12|.def")]
    // a wrapped paragraph's second paragraph decides for itself
    [InlineData("אבג abc\nabc אבג.", 20, "abc גבא|abc גבא.")]
    // a word longer than the line, broken between its letters, keeps reading right to left
    [InlineData("אבגדהוזחטי", 4, "דגבא|חזוה|יט")]
    public void Build_MixedDirections_OrdersEachWrappedLineAsItsParagraphResolvedIt(string text, int width, string expected)
    {
        var layout = TextLayouter.Build(RichTextMarkup.Parse(text.Replace("\n", "<br>", StringComparison.Ordinal)), new FixedWidthTextMeasurer(), Size, width * Character);

        Assert.Equal(expected, string.Join("|", layout.Lines.Select(Visual)));
        foreach (var line in layout.Lines)
        {
            // listed as they read, they spell the line's text; placed, they tile it without gap or overlap
            Assert.Equal(line.Runs.Sum(r => r.Width), line.Width, 3);
            var x = 0f;
            foreach (var run in line.Runs.OrderBy(r => r.X))
            {
                Assert.Equal(x, run.X, 3);
                x += run.Width;
                Assert.Equal((run.RightToLeft == true ? "\u200F" : "\u200E") + run.Text, run.DrawnText);
            }
        }
    }

    [Fact]
    public void Build_StylesInRightToLeftText_PlacesTheRunsRightToLeftToo()
    {
        var layout = TextLayouter.Build(RichTextMarkup.Parse("<b>אבג</b> דהו <i>זחט</i>"), new FixedWidthTextMeasurer(), Size, 0);

        var runs = Assert.Single(layout.Lines).Runs;
        Assert.Equal(["אבג", " דהו ", "זחט"], runs.Select(r => r.Text));
        Assert.Equal("טחז והד גבא", Visual(layout.Lines[0]));
        Assert.True(runs[2].X < runs[1].X && runs[1].X < runs[0].X, "the first run read is the rightmost");
    }

    [Theory]
    [InlineData("Likely: [5,1] Yes, but… Ölmütze")]
    [InlineData("日本語 and 한국어; 🎲 😀")]
    public void Build_TextWithNoRightToLeftScript_KeepsItsRunsUndirected(string text)
    {
        var layout = TextLayouter.Build(RichTextMarkup.Parse(text), new FixedWidthTextMeasurer(), Size, 12 * Character);

        Assert.All(layout.Lines.SelectMany(l => l.Runs), r => Assert.Null(r.RightToLeft));
        Assert.All(layout.Lines.SelectMany(l => l.Runs), r => Assert.Same(r.Text, r.DrawnText));
    }

    // the line as it is seen: its runs left to right, a right-to-left run's characters from its end
    private static string Visual(TextLine line) =>
        string.Concat(line.Runs.OrderBy(r => r.X).Select(r => r.RightToLeft == true ? new string([.. r.Text.Reverse()]) : r.Text))
            .Replace("\u200F", "", StringComparison.Ordinal);
}
