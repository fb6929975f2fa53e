/*
 * Drives a one-line TextField in a headless scene with key scripts, typed text, the clipboard and
 * the pointer, then checks its text, caret, selection and events, and what the renderer was told
 * to draw. StartField builds the scene, and the calling test disposes the host. Typing and keys
 * need the focus, so tests call Select or click the field first. Checks of drawn output read the
 * renderer's recorded calls, so a frame must have been drawn since the last change; HasCaret and
 * CaretRect find the caret there by its colour.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

// at size 10 the headless measurer makes every character 5 px wide
public class TextFieldTests
{
    /// <summary>
    /// With 8 px of padding on each side, 200 px remain for text, which is 40 characters before the
    /// field has to scroll.
    /// </summary>
    private static readonly Rect FieldRect = new(20, 20, 216, 30);

    /// <summary>
    /// Positions count UTF-16 units, so an emoji takes two: typing é and an emoji at 1 leaves the
    /// caret at 1 + 1 + 2 = 4. Caret moves and Backspace treat the two halves as one. With a
    /// selection, plain Left and Right go to its near end instead of moving one further.
    /// </summary>
    [Theory]
    [InlineData("abc", 3, 3, "Left", "abc", 2, 2)]
    [InlineData("abc", 0, 0, "Left", "abc", 0, 0)]
    [InlineData("abc", 3, 3, "Right", "abc", 3, 3)]
    [InlineData("abc", 1, 1, "Home", "abc", 0, 0)]
    [InlineData("abc", 1, 1, "End", "abc", 3, 3)]
    [InlineData("abc", 3, 3, "Backspace", "ab", 2, 2)]
    [InlineData("abc", 0, 0, "Backspace", "abc", 0, 0)]
    [InlineData("abc", 0, 0, "Delete", "bc", 0, 0)]
    [InlineData("abc", 3, 3, "Delete", "abc", 3, 3)]
    [InlineData("abc", 1, 1, "S+Right S+Right", "abc", 1, 3)]
    [InlineData("abcd", 3, 3, "S+Left S+Left", "abcd", 1, 3)]
    [InlineData("abcd", 2, 2, "S+Home", "abcd", 0, 2)]
    [InlineData("abcd", 2, 2, "S+End", "abcd", 2, 4)]
    [InlineData("abcd", 1, 3, "Left", "abcd", 1, 1)]
    [InlineData("abcd", 1, 3, "Right", "abcd", 3, 3)]
    [InlineData("abcd", 1, 3, "Backspace", "ad", 1, 1)]
    [InlineData("abcd", 1, 3, "Delete", "ad", 1, 1)]
    [InlineData("abcd", 1, 3, "t:XY", "aXYd", 3, 3)]
    [InlineData("abcd", 2, 2, "C+A t:z", "z", 1, 1)]
    [InlineData("ab", 1, 1, "t:é😀", "aé😀b", 4, 4)]
    [InlineData("a😀", 3, 3, "Backspace", "a", 1, 1)]
    [InlineData("a😀b", 1, 1, "Right", "a😀b", 3, 3)]
    [InlineData("one two", 7, 7, "C+Left", "one two", 4, 4)]
    [InlineData("one two", 0, 0, "C+Right", "one two", 4, 4)]
    [InlineData("one two", 7, 7, "C+Backspace", "one ", 4, 4)]
    [InlineData("", 0, 0, "t:a\tb", "a b", 3, 3)]
    public void Keys_EditTheTextAndMoveTheCaret(string initial, int anchor, int caret, string keys, string expectedText, int expectedStart, int expectedEnd)
    {
        using var h = StartField(out var field);
        field.Text = initial;
        field.Select();
        field.SetSelection(anchor, caret);

        KeyScript.Play(h, keys);

        Assert.Equal(expectedText, field.Text);
        // SelectionStart and SelectionEnd are in text order whichever way the selection was made:
        // Shift+Left twice from 3 gives 1 and 3.
        Assert.Equal(expectedStart, field.SelectionStart);
        Assert.Equal(expectedEnd, field.SelectionEnd);
    }

    /// <summary>
    /// Only typed or pasted text is cleaned. A value assigned by code keeps its tab, its line feed
    /// and its outer blanks, even in a one-line field.
    /// </summary>
    [Fact]
    public void Text_SetByTheApp_IsKeptExactlyWithTheCaretAtTheEnd()
    {
        using var h = StartField(out var field);

        field.Text = "\t two\nlines ";

        Assert.Equal("\t two\nlines ", field.Text);
        Assert.Equal(field.Text.Length, field.CaretIndex);
        Assert.False(field.HasSelection);
    }

    [Fact]
    public void MaxLength_CutsTypedAndPastedText()
    {
        using var h = StartField(out var field);
        field.MaxLength = 5;
        field.Select();

        h.Type("abc");
        // Two places are left after "abc", so "de" goes in and "fg" is dropped.
        h.Type("defg");
        Assert.Equal("abcde", field.Text);

        h.Backend.Clipboard.Text = "XYZ";
        // The two selected characters are replaced and so count as free room: the full field takes
        // "XY" and leaves out the "Z".
        field.SetSelection(1, 3);
        KeyScript.Play(h, "C+V");
        Assert.Equal("aXYde", field.Text);
    }

    // what the store cannot hold is cleaned where it comes in, so the field shows what will be kept; the cases
    // are written escaped, since a test runner cannot carry half a character in its case data
    [Theory]
    [InlineData(false, @"a\uD800b", @"[a\uFFFDb]")]
    [InlineData(false, @"\uDC00\uD83D\uDE00\uD83D", @"[\uFFFD\uD83D\uDE00\uFFFD]")]
    [InlineData(false, @"nul\u0000bell\a", @"[nulbell]")]
    [InlineData(true, @"a\uD800b", @"[a\uFFFDb]")]
    [InlineData(true, @"\uDFFF\u0000x\u001b\n\uD83D\uDE00", @"[\uFFFDx \uD83D\uDE00]")]
    [InlineData(true, @"\uD83D\uDE00 pair", @"[\uD83D\uDE00 pair]")]
    public void TypedOrPastedText_LoneSurrogatesAndControls_AreCleanedVisibly(bool paste, string escapedInput, string escapedExpected)
    {
        // The case data holds the escapes as plain text; here they become the real characters,
        // lone surrogates included.
        var input = Regex.Unescape(escapedInput);
        var expected = Regex.Unescape(escapedExpected);
        using var h = StartField(out var field);
        field.Text = "[]";
        field.Select();
        // The caret stands between the brackets, so the expected text shows exactly what went in
        // and where.
        field.SetSelection(1, 1);

        if (paste)
        {
            // Pasting and typing are separate ways in, and both must clean: a lone surrogate
            // becomes U+FFFD, a control character vanishes, and a pasted line feed turns into a
            // blank.
            h.Backend.Clipboard.Text = input;
            KeyScript.Play(h, "C+V");
        }
        else
        {
            h.Type(input);
        }

        Assert.Equal(expected, field.Text);
    }

    /// <summary>
    /// The number reported counts UTF-16 units, not visible characters: after "abc" one of two
    /// emoji fits and the other is reported as 2. A full field still reports what it refused.
    /// </summary>
    [Theory]
    [InlineData("", "abcdefgh", "abcde", 3)]
    [InlineData("abcde", "xy", "abcde", 2)]
    [InlineData("abc", "😀😀", "abc😀", 2)]
    [InlineData("", "abc", "abc", 0)]
    public void Paste_BeyondMaxLength_IsCutAndSaysHowMuchWasLeftOut(string initial, string clipboard, string expected, int leftOut)
    {
        using var h = StartField(out var field);
        var cuts = new List<int>();
        field.InputCut += cuts.Add;
        field.MaxLength = 5;
        field.Text = initial;
        field.Select();
        h.Backend.Clipboard.Text = clipboard;

        KeyScript.Play(h, "C+V");

        Assert.Equal(expected, field.Text);
        // One paste raises InputCut once with the total, and a paste that fits does not raise it.
        Assert.Equal(leftOut == 0 ? [] : new[] { leftOut }, cuts);
    }

    [Fact]
    public void CopyAndCut_PutTheSelectionOnTheClipboard()
    {
        using var h = StartField(out var field);
        field.Text = "hello world";
        field.Select();
        field.SetSelection(0, 5);

        KeyScript.Play(h, "C+C");
        Assert.Equal("hello", h.Backend.Clipboard.Text);
        Assert.Equal("hello world", field.Text);

        // Copying left the text whole, so these positions still count in all eleven characters.
        field.SetSelection(5, 11);
        KeyScript.Play(h, "C+X");
        Assert.Equal(" world", h.Backend.Clipboard.Text);
        Assert.Equal("hello", field.Text);
    }

    [Fact]
    public void CopyWithoutSelection_LeavesTheClipboardAlone()
    {
        using var h = StartField(out var field);
        h.Backend.Clipboard.Text = "kept";
        field.Text = "abc";
        field.Select();

        // With nothing selected neither key may write to the clipboard, since an empty copy would
        // wipe what the user had there.
        KeyScript.Play(h, "C+C C+X");

        Assert.Equal("kept", h.Backend.Clipboard.Text);
        Assert.Equal("abc", field.Text);
    }

    /// <summary>
    /// A carriage return with its line feed gives one blank, not two, and a lone one at the end
    /// gives a blank as well. Pasting an empty clipboard does nothing, so the selected "x" stays.
    /// </summary>
    [Theory]
    [InlineData("pasted", "[pasted]")]
    [InlineData("two\nlines", "[two lines]")]
    [InlineData("crlf\r\nend\r", "[crlf end ]")]
    [InlineData("", "[x]")]
    public void Paste_InsertsTheClipboardOnOneLine(string clipboard, string expected)
    {
        using var h = StartField(out var field);
        h.Backend.Clipboard.Text = clipboard;
        field.Text = "[x]";
        field.Select();
        field.SetSelection(1, 2);

        KeyScript.Play(h, "C+V");

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Enter_RaisesSubmittedWithTheTextAsTyped()
    {
        using var h = StartField(out var field);
        var submitted = new List<string>();
        field.Submitted += submitted.Add;
        field.Select();

        h.Type(" my question ");
        h.Press(Key.Enter);

        // The outer blanks are still there: trimming is left to whoever listens.
        Assert.Equal([" my question "], submitted);
    }

    [Fact]
    public void TypedTextAndEnterInOneFrame_SubmitsTheTypedText()
    {
        using var h = StartField(out var field);
        var submitted = new List<string>();
        field.Submitted += submitted.Add;
        field.Select();

        // Text and key arrive in one snapshot, as they do when someone types fast. The text has to
        // be applied before the key is handled, or Enter would submit an empty string.
        h.Input.Enqueue(new InputSnapshot { TypedText = "ok", KeysPressed = [Key.Enter] });
        h.RunInput();

        Assert.Equal(["ok"], submitted);
    }

    [Fact]
    public void ControlShortcut_DoesNotTypeItsLetter()
    {
        using var h = StartField(out var field);
        field.Text = "abc";
        field.Select();

        // The snapshot carries the letter as typed text along with the shortcut. Were it typed
        // too, it would replace the selection that Control+A just made and leave "a".
        h.Input.Enqueue(new InputSnapshot { TypedText = "a", KeysPressed = [Key.A], Modifiers = KeyModifiers.Control });
        h.RunInput();

        Assert.Equal("abc", field.Text);
        Assert.Equal(3, field.SelectionEnd - field.SelectionStart);
    }

    [Fact]
    public void Select_GivesTheFocusThroughTheUi_AndClickingElsewhereTakesItAway()
    {
        using var h = StartField(out var field);

        field.Select();
        Assert.True(field.IsFocused);
        // The focus is held by the UI and mirrored by the field, so both sides are checked and
        // must agree.
        Assert.Same(field, h.Host.Ui.Focused);

        // This point lies well below the field, which ends at y 50.
        h.Click(new Vector2(400, 600));
        Assert.False(field.IsFocused);
        Assert.Null(h.Host.Ui.Focused);

        // With nothing focused, typed text goes nowhere.
        h.Type("lost");
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Click_FocusesTheFieldAndPutsTheCaretNearestThePointer()
    {
        using var h = StartField(out var field);
        field.Text = "abcdef";

        // the text starts 8 px in; 19 px further is nearest the gap after the fourth character
        h.Click(new Vector2(FieldRect.X + 8 + 19, FieldRect.Center.Y));

        // At 5 px a character, 19 px is 3.8 characters, which rounds to the gap at 4.
        Assert.True(field.IsFocused);
        Assert.Equal(4, field.CaretIndex);
        h.Type("X");
        Assert.Equal("abcdXef", field.Text);
    }

    [Fact]
    public void DraggingOverTheText_SelectsIt()
    {
        using var h = StartField(out var field);
        field.Text = "abcdef";

        // The drag runs from 5 px to 25 px into the text, that is from gap 1 to gap 5, which takes
        // in "bcde" and leaves out "a" and "f".
        h.Input.Drag(new Vector2(FieldRect.X + 8 + 5, FieldRect.Center.Y), new Vector2(FieldRect.X + 8 + 25, FieldRect.Center.Y));
        h.RunInput();

        Assert.Equal("bcde", field.SelectedText);
    }

    [Fact]
    public void Caret_BlinksWithTheEngineClock()
    {
        using var h = StartField(out var field);
        field.Select();
        h.Frame(0.1);
        Assert.True(HasCaret(h, field));

        // At 0.6 seconds in all the caret is in the hidden half of its blink. Typing must start
        // the blink afresh, so that the caret is visible at once while someone writes.
        h.Frame(0.5);
        Assert.False(HasCaret(h, field));

        h.Type("a");
        Assert.True(HasCaret(h, field));
    }

    // each case edits the text and then checks that the caret is drawn where measuring the text before it puts it
    [Theory]
    [InlineData("abc", 1, "t:é", "aébc")]
    [InlineData("cafe", 4, "t:\u0301", "cafe\u0301")]
    [InlineData("cafe\u0301 noir", 5, "Backspace", "cafe noir")]
    [InlineData("a😀b", 3, "Backspace t:👍🏽", "a👍🏽b")]
    [InlineData("one two three", 4, "S+Right S+Right S+Right t:X", "one X three")]
    [InlineData("wide text that scrolls well past the right edge of the field", 20, "t:W Delete Delete End", "wide text that scrolW well past the right edge of the field")]
    [InlineData("wide text that scrolls well past the right edge of the field", 61, "C+Backspace Home t:>", ">wide text that scrolls well past the right edge of the ")]
    public void Caret_AfterEdits_SitsAtTheMeasuredWidthOfTheTextBeforeIt(string initial, int caret, string keys, string expected)
    {
        initial = System.Text.RegularExpressions.Regex.Unescape(initial);
        expected = System.Text.RegularExpressions.Regex.Unescape(expected);
        keys = System.Text.RegularExpressions.Regex.Unescape(keys);
        using var h = StartField(out var field);
        field.Text = initial;
        field.Select();
        field.SetSelection(caret, caret);
        h.Frame();

        // Backspace after a combining accent takes the accent alone and leaves its letter, while
        // after an emoji it takes both halves. Either way the widths kept for the text around the
        // edit have to change with it.
        KeyScript.Play(h, keys);
        // The step is kept short so that the caret is still in the visible part of its blink, as
        // CaretRect throws when none is drawn.
        h.Frame(0.01);

        Assert.Equal(expected, field.Text);
        // Measures the text before the caret from scratch, so a width the field carried over
        // wrongly from before the edit would show as a shifted caret.
        var measured = new FixedWidthTextMeasurer().MeasureWidth(field.Text[..field.CaretIndex], field.Style, field.FontSize);
        Assert.Equal(FieldRect.X + field.Padding.Left - field.ScrollX + measured, CaretRect(h, field).X, 3);
    }

    [Fact]
    public void Caret_AfterManyMixedEdits_StaysAtTheMeasuredWidthOfTheTextBeforeIt()
    {
        using var h = StartField(out var field);
        field.Text = "hello world";
        field.Select();
        // A fixed seed repeats the same edits on each run, so the step named in a failure can be
        // reached again.
        var random = new Random(3);
        string[] pieces = ["a", "b ", "\u0301", "😀", "e\u0301", "👍🏽", "xyz", "é"];
        var measurer = new FixedWidthTextMeasurer();

        // combining marks typed next to letters and deleted from them change where characters part, around the edit
        for (var step = 0; step < 2000; step++)
        {
            // The two ends are drawn independently, from 0 up to and including the length, so the
            // selection may be empty, run backwards or cover the whole text.
            field.SetSelection(random.Next(field.Text.Length + 1), random.Next(field.Text.Length + 1));
            if (random.Next(3) == 0)
            {
                h.Input.Press(Key.Backspace);
            }
            else
            {
                h.Input.Type(pieces[random.Next(pieces.Length)]);
            }

            h.RunInput();
            h.Frame(0.001);
            // The scroll offset is subtracted because the text moves left as the field scrolls;
            // the expected place is worked out from the field's current caret and offset after
            // each edit.
            var expected = FieldRect.X + field.Padding.Left - field.ScrollX
                + measurer.MeasureWidth(field.Text[..field.CaretIndex], field.Style, field.FontSize);
            Assert.True(MathF.Abs(expected - CaretRect(h, field).X) < 0.01f, $"after edit {step} of \"{field.Text}\"");
        }
    }

    [Fact]
    public void LongText_DrawsOnlyTheSliceInView_WhereTheWholeTextWouldBe()
    {
        using var h = StartField(out var field);
        // 2,500 words of 8 characters make 20,000, and the caret in the middle leaves text out of
        // view on both sides, so the slice has to be cut at both ends.
        field.Text = string.Concat(Enumerable.Repeat("lantern ", 2_500));
        field.Select();
        field.SetSelection(10_000, 10_000);
        h.Frame(0.01);

        var drawn = Assert.Single(h.Renderer.Texts);
        var inner = FieldRect.Width - field.Padding.Horizontal;
        // 200 px hold 40 characters; up to four more are allowed for those only partly in view at
        // the edges.
        Assert.InRange(drawn.Text!.Length, (int)(inner / 5), (int)(inner / 5) + 4);

        // at 5 px a character, the slice starts where its first character would be drawn in the whole text
        var from = (int)MathF.Round((drawn.Rect.X - (FieldRect.X + field.Padding.Left) + field.ScrollX) / 5);
        Assert.Equal(field.Text.Substring(from, drawn.Text.Length), drawn.Text);
        // The slice may begin up to one character left of the inner edge, but not right of it,
        // which would leave a gap.
        Assert.InRange(drawn.Rect.X, FieldRect.X + field.Padding.Left - 5, FieldRect.X + field.Padding.Left);
    }

    [Fact]
    public void ClickIntoLongScrolledText_PutsTheCaretUnderThePointer()
    {
        using var h = StartField(out var field);
        field.Text = new string('a', 20_000);
        field.Select();
        h.Frame();

        // scrolled to the end: the pointer 40 px left of the caret is 8 characters before the end
        var caret = CaretRect(h, field);
        // The click is placed relative to the drawn caret, so the test needs no knowledge of the
        // scroll offset.
        h.Click(new Vector2(caret.X - 40, FieldRect.Center.Y));

        Assert.Equal(20_000 - 8, field.CaretIndex);
    }

    [Fact]
    public void LongText_ScrollsSoTheCaretStaysInside()
    {
        using var h = StartField(out var field);
        field.Select();

        // 60 characters take 300 px and only 200 px are in view.
        h.Type(new string('w', 60));
        var inner = FieldRect.X + field.Padding.Left;
        var caret = CaretRect(h, field);
        Assert.True(field.ScrollX > 0);
        // The caret's right edge is checked, not its left, so its own width has to fit inside the
        // padding too.
        Assert.InRange(caret.Right, inner, FieldRect.Right - field.Padding.Right + 0.01f);

        h.Press(Key.Home);
        Assert.Equal(0f, field.ScrollX);
        Assert.Equal(inner, CaretRect(h, field).X);
    }

    [Fact]
    public void Placeholder_ShowsOnlyWhileTheFieldIsEmpty()
    {
        using var h = StartField(out var field);
        field.Placeholder = "Type here";
        // Texts holds what was drawn, so each change needs a frame before it is checked.
        h.Frame();
        Assert.Contains(h.Renderer.Texts, t => t.Text == "Type here");

        field.Text = "x";
        h.Frame();
        Assert.DoesNotContain(h.Renderer.Texts, t => t.Text == "Type here");
        Assert.Contains(h.Renderer.Texts, t => t.Text == "x");
    }

    [Fact]
    public void InactiveField_LosesTheFocus()
    {
        using var h = StartField(out var field);
        field.Select();

        // Deactivating the object does not go through the UI, so after the next frame both the
        // field and the UI must have let go of the focus.
        field.GameObject.SetActive(false);
        h.Frame();

        Assert.False(field.IsFocused);
        Assert.Null(h.Host.Ui.Focused);
    }

    /// <summary>
    /// Pure red sets the caret's fill apart from the other fills drawn. The blink period stays at
    /// its default, so tests that look for the caret must draw it within the visible part.
    /// </summary>
    private static HeadlessHost StartField(out TextField field) =>
        UiScene.StartField(FieldRect, out field, f => f.CaretColor = new Color(1, 0, 0, 1));

    private static bool HasCaret(HeadlessHost h, TextField field) =>
        h.Renderer.Calls.Any(c => c.Kind == DrawKind.Fill && c.Color == field.CaretColor);

    /// <summary>
    /// Single throws unless exactly one caret is drawn, so call this just after a frame in which
    /// the field is focused and its caret visible.
    /// </summary>
    private static Rect CaretRect(HeadlessHost h, TextField field) =>
        h.Renderer.Calls.Single(c => c.Kind == DrawKind.Fill && c.Color == field.CaretColor).Rect;
}
