/*
 * Drives a multiline TextField through key scripts, the clipboard, the wheel and clicks, and
 * checks how its text breaks into lines and how the caret, the selection and the scroll offset
 * follow those lines. StartField builds a scene with one field in FieldRect, and the test that
 * calls it disposes the returned host. Tests that send keys call Select first, because keys go to
 * the focused field. Those that read Lines, ScrollY or the renderer's texts run a Frame
 * beforehand, so that layout and drawing reflect the new text.
 */
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

// at size 10 the headless measurer makes every character 5 px wide and a line 12.5 px tall; the field's inner
// width of 200 px holds 40 characters
public class TextFieldLinesTests
{
    private const float LineHeight = 12.5f;
    /// <summary>
    /// The 8 px of height beyond three lines is the vertical padding, so exactly three lines fit
    /// with nothing over. The scroll and click tests count on that.
    /// </summary>
    private static readonly Rect FieldRect = new(20, 20, 216, 8 + (3 * LineHeight));

    /// <summary>
    /// Up and Down keep the column where the target line is long enough: from 11 in "one\nlonger
    /// two", column 7 of a line starting at 4, Up finds only three characters and stops at 3. With
    /// no line left in that direction the caret goes to the very start or end of the text. Plain
    /// Enter leaves the text as it is; only Shift+Enter breaks the line.
    /// </summary>
    [Theory]
    [InlineData("ab", 2, "S+Enter t:c", "ab\nc", 4)]
    [InlineData("ab", 1, "S+Enter", "a\nb", 2)]
    [InlineData("ab", 2, "Enter", "ab", 2)]
    [InlineData("one\ntwo", 5, "Up", "one\ntwo", 1)]
    [InlineData("one\ntwo", 1, "Down", "one\ntwo", 5)]
    [InlineData("one\nlonger two", 11, "Up", "one\nlonger two", 3)]
    [InlineData("one\ntwo", 1, "Up", "one\ntwo", 0)]
    [InlineData("one\ntwo", 5, "Down", "one\ntwo", 7)]
    [InlineData("one\ntwo", 5, "Home", "one\ntwo", 4)]
    [InlineData("one\ntwo", 1, "End", "one\ntwo", 3)]
    [InlineData("one\ntwo", 5, "C+Home", "one\ntwo", 0)]
    [InlineData("one\ntwo", 1, "C+End", "one\ntwo", 7)]
    [InlineData("one\ntwo", 4, "Backspace", "onetwo", 3)]
    public void Keys_WorkAcrossLines(string initial, int caret, string keys, string expected, int expectedCaret)
    {
        using var h = StartField(out var field);
        field.Text = initial;
        field.Select();
        // Equal ends make a bare caret with nothing selected.
        field.SetSelection(caret, caret);
        h.Frame();

        KeyScript.Play(h, keys);

        Assert.Equal(expected, field.Text);
        Assert.Equal(expectedCaret, field.CaretIndex);
    }

    /// <summary>
    /// The caret keeps column 2 on both steps: from 2 to 8 in "second", which starts at 6, then to
    /// 15 in "third", which starts at 13. The selection is therefore 2 to 15, line feeds included.
    /// </summary>
    [Fact]
    public void ShiftUpAndDown_ExtendTheSelectionOverLines()
    {
        using var h = StartField(out var field);
        field.Text = "first\nsecond\nthird";
        field.Select();
        field.SetSelection(2, 2);
        h.Frame();

        KeyScript.Play(h, "S+Down S+Down");

        Assert.Equal("rst\nsecond\nth", field.SelectedText);
    }

    /// <summary>
    /// A carriage return and line feed together count as one break, and a lone carriage return as
    /// one too. A tab becomes a blank, while the null character is dropped without leaving a gap.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\rc\nd", "a\nb\nc\nd")]
    [InlineData("tab\there", "tab here")]
    [InlineData("x\u0000y", "xy")]
    public void Paste_KeepsLineBreaksAsLineFeeds(string clipboard, string expected)
    {
        using var h = StartField(out var field);
        field.Select();
        h.Backend.Clipboard.Text = clipboard;

        KeyScript.Play(h, "C+V");

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Paste_IntoASingleLineField_StillMakesSpaces()
    {
        using var h = StartField(out var field);
        // StartField makes the field multiline, so the test has to turn that off before it pastes.
        field.Multiline = false;
        field.Select();
        h.Backend.Clipboard.Text = "a\r\nb";

        KeyScript.Play(h, "C+V");

        Assert.Equal("a b", field.Text);
    }

    /// <summary>
    /// Ends are exclusive, and the blank at a break belongs to the line it closes: 30 letters and a
    /// blank give 0 to 31. The 50 c's exceed the 40 characters of a line, so they are cut at 62 +
    /// 40 = 102 and the last ten go on a line of their own.
    /// </summary>
    [Fact]
    public void LongLine_WrapsAtABlank_AndAWordLongerThanALineBetweenCharacters()
    {
        using var h = StartField(out var field);
        var words = new string('a', 30) + " " + new string('b', 30) + " " + new string('c', 50);
        field.Text = words;
        h.Frame();

        Assert.Equal([(0, 31), (31, 62), (62, 102), (102, 112)], field.Lines);
    }

    [Fact]
    public void LongParagraph_WrapsIntoFullLinesThatCoverItExactly()
    {
        using var h = StartField(out var field);
        // Word lengths run from 1 to 9, far below the 40 characters of a line, so a break inside a
        // word would be wrong and each line after the first must follow a blank.
        var words = string.Join(" ", Enumerable.Range(0, 2000).Select(static i => new string((char)('a' + (i % 26)), 1 + (i % 9))));
        field.Text = words;
        h.Frame();

        var lines = field.Lines;
        Assert.Equal(0, lines[0].Start);
        Assert.Equal(words.Length, lines[^1].End);
        for (var i = 0; i < lines.Count; i++)
        {
            var (start, end) = lines[i];
            // The blank that closes a line may hang over the edge: 40 letters and a blank measure
            // 205 px, yet fit once the blank is trimmed.
            Assert.True((end - start) * 5 <= 200 || words[start..end].TrimEnd().Length * 5 <= 200, $"line {i} fits");
            if (i > 0)
            {
                // Each line starts where the last one ended, so no character is lost or shown
                // twice.
                Assert.Equal(lines[i - 1].End, start);
                Assert.Equal(' ', words[start - 1]);
            }

            // no room left for the next word: a line is as full as it can be
            if (i + 1 < lines.Count)
            {
                // Finds where the first word of the following line ends; the last word has no
                // blank after it, so the end of the text stands in. If the line and that word
                // together came to 200 px or less, the break came too early.
                var next = words.IndexOf(' ', end) is var space and >= 0 ? space : words.Length;
                Assert.True(words[start..next].Length * 5 > 200, $"line {i} takes all that fits");
            }
        }
    }

    [Fact]
    public void PreferredHeight_GrowsWithTheLines_UpToTheMostShown()
    {
        using var h = StartField(out var field);
        field.MaxVisibleLines = 5;
        var heights = new List<float>();
        for (var lines = 1; lines <= 8; lines++)
        {
            field.Text = string.Join("\n", Enumerable.Range(1, lines).Select(static i => "line " + i));
            heights.Add(field.PreferredHeight(FieldRect.Width));
        }

        var padding = field.Padding.Vertical;
        // Taking off the padding and dividing by the line height turns each height back into a
        // count of lines, which stops growing at MaxVisibleLines.
        Assert.Equal([1, 2, 3, 4, 5, 5, 5, 5], heights.Select(x => (int)MathF.Round((x - padding) / LineHeight)));
    }

    [Fact]
    public void CaretOnALineBelowTheField_ScrollsIt_AndOnlyTheLinesInViewAreDrawn()
    {
        using var h = StartField(out var field);
        field.Text = string.Join("\n", Enumerable.Range(1, 8).Select(static i => "line " + i));
        field.Select();
        h.Frame();

        // the caret is at the end: the last three of eight lines show
        Assert.Equal(5 * LineHeight, field.ScrollY);
        var drawn = h.Renderer.Texts.Select(static t => t.Text).ToList();
        Assert.Equal(["line 6", "line 7", "line 8"], drawn);

        KeyScript.Play(h, "C+Home");
        h.Frame();
        Assert.Equal(0, field.ScrollY);
        // Comparing the whole list also shows that lines outside the view are not drawn at all,
        // not merely hidden.
        Assert.Equal(["line 1", "line 2", "line 3"], h.Renderer.Texts.Select(static t => t.Text));
    }

    [Fact]
    public void Wheel_ScrollsTheLines_UntilTheCaretMovesAgain()
    {
        using var h = StartField(out var field);
        field.Text = string.Join("\n", Enumerable.Range(1, 8).Select(static i => "line " + i));
        field.Select();
        h.Frame();
        Assert.Equal(5 * LineHeight, field.ScrollY);

        h.Input.Scroll(FieldRect.Center, 1);
        h.RunInput();
        h.Frame();
        Assert.Equal(2 * LineHeight, field.ScrollY);
        Assert.Equal(["line 3", "line 4", "line 5"], h.Renderer.Texts.Select(static t => t.Text));

        // Left keeps the caret on the last line, so the view returns because the caret moved, not
        // because it changed lines.
        KeyScript.Play(h, "Left");
        h.Frame();
        Assert.Equal(5 * LineHeight, field.ScrollY);
    }

    [Fact]
    public void Click_OnTheSecondLine_PutsTheCaretThere()
    {
        using var h = StartField(out var field);
        field.Text = "first\nsecond\nthird";
        field.Select();
        h.Frame();
        var inner = field.Padding.Apply(FieldRect);

        // three lines fill the field exactly; the middle of line two, three characters in
        h.Click(new System.Numerics.Vector2(inner.X + 15, inner.Y + (1.5f * LineHeight)));

        // Line two starts at index 6, after "first" and its line feed, and 15 px is three
        // characters, which makes 9.
        Assert.Equal(9, field.CaretIndex);
    }

    private static HeadlessHost StartField(out TextField field) =>
        UiScene.StartField(FieldRect, out field, f =>
        {
            f.Multiline = true;
            f.CaretBlinkPeriod = 0;
        });

}
