/*
 * Checks how a label turns marked-up text into lines and styled runs, how it draws them, and when
 * it computes the layout again. Most layout tests create a label in an empty scene and call
 * GetLayout with a chosen width, so no drawing is involved. The drawing tests place the label in a
 * box while the scene is built and read the text calls recorded in the first frame. Expected
 * positions and sizes follow from the fixed character sizes given above the class.
 */
using System.Numerics;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

// the headless measurer makes a regular character half the font size wide and a line 1.25 sizes high:
// at size 10 a character is 5 px and a line 12.5 px
public class LabelTests
{
    /// <summary>
    /// The index counts characters as shown, without tags: in "&lt;b&gt;Ex&lt;/b&gt;port" index 2
    /// is the p. The character is split into a run of its own with no empty run beside it, and an
    /// index below zero or past the end underlines nothing.
    /// </summary>
    [Theory]
    [InlineData("Plot Hook", 7, "Plot Ho|[o]|k")]
    [InlineData("Plot Hook", 0, "[P]|lot Hook")]
    [InlineData("Plot Hook", 8, "Plot Hoo|[k]")]
    [InlineData("<b>Ex</b>port", 2, "Ex|[p]|ort")]
    [InlineData("Hex", 9, "Hex")]
    [InlineData("Hex", -1, "Hex")]
    public void UnderlinedCharacter_CountsShownCharacters_AndUnderlinesThatOneAlone(string text, int index, string expected)
    {
        using var h = UiScene.Start(_ => { });
        var label = h.Scene!.CreateObject("Label").AddComponent<Label>();
        label.FontSize = 10;
        label.Text = text;

        label.UnderlinedCharacter = index;

        // 500 px keeps every sample on one line, so a break in the joined text can only come from
        // a change of style or underline.
        var runs = label.GetLayout(500).Lines.SelectMany(static l => l.Runs);
        Assert.Equal(expected, string.Join("|", runs.Select(static r => r.Underline ? "[" + r.Text + "]" : r.Text)));
    }

    /// <summary>
    /// At 5 px a character, 40 px holds "aaa bbb" (35) but not the next word (55), while a width of
    /// exactly 55 still fits. Spaces at a wrap are dropped, leading ones are kept. A word longer
    /// than the line starts on a fresh line and is cut to fit, five characters at 25 px. Width 0
    /// turns wrapping off.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 40, "aaa bbb|ccc")]
    [InlineData("aaa bbb ccc", 55, "aaa bbb ccc")]
    [InlineData("aaaa bbbb", 20, "aaaa|bbbb")]
    [InlineData("aaaa     bbbb", 30, "aaaa|bbbb")]
    [InlineData("abcdefghijkl", 25, "abcde|fghij|kl")]
    [InlineData("ab abcdefghijkl", 25, "ab|abcde|fghij|kl")]
    [InlineData("one<br>two", 500, "one|two")]
    [InlineData("one\n\ntwo", 500, "one||two")]
    [InlineData("<b>bold</b>er text", 35, "bolder|text")]
    [InlineData("  lead", 500, "  lead")]
    [InlineData("aaa bbb ccc", 0, "aaa bbb ccc")]
    public void Layout_WrapsAtSpacesToTheWidth(string text, float width, string expected)
    {
        using var h = UiScene.Start(_ => { });
        var label = h.Scene!.CreateObject("Label").AddComponent<Label>();
        label.FontSize = 10;
        label.Text = text;

        var layout = label.GetLayout(width);

        Assert.Equal(expected, string.Join("|", layout.Lines.Select(l => l.Text)));
        // A line may exceed the width only when wrapping is off or when it holds a single
        // character, which cannot be cut further.
        Assert.All(layout.Lines, line => Assert.True(width <= 0 || line.Width <= width || line.Runs.Sum(r => r.Text.Length) == 1));
    }

    [Fact]
    public void Layout_WordAcrossStyles_StaysTogetherAndKeepsEachStyle()
    {
        using var h = UiScene.Start(_ => { });
        var label = h.Scene!.CreateObject("Label").AddComponent<Label>();
        label.FontSize = 10;
        label.Text = "xx <b>bo</b>ld";

        // "xx " takes 15 px and "bo" 11, so both would fit into 30, but the whole word needs 21
        // and would reach 36. It has to move down as one piece instead of breaking where the style
        // changes.
        var lines = label.GetLayout(30).Lines;

        Assert.Equal(2, lines.Count);
        var runs = lines[1].Runs;
        Assert.Equal(["bo", "ld"], runs.Select(r => r.Text));
        Assert.Equal(FontStyle.Bold, runs[0].Style);
        Assert.Equal(FontStyle.Regular, runs[1].Style);
        // Two bold characters take 11 px, so a bold one is 5.5 px wide, where regular ones would
        // put this run at 10.
        Assert.Equal(11f, runs[1].X);
    }

    [Fact]
    public void Layout_LargerRun_MakesTheLineTallerAndSmallerRunsSitOnItsBottom()
    {
        using var h = UiScene.Start(_ => { });
        var label = h.Scene!.CreateObject("Label").AddComponent<Label>();
        label.FontSize = 10;
        label.Text = "<size=200%>A</size>b<br>c";

        var layout = label.GetLayout(500);

        // The doubled size of 20 makes a line of 25 px. The small run is 12.5 high and starts at
        // 12.5, so both runs end at the same bottom edge. The second line adds another 12.5, which
        // gives 37.5 in all.
        Assert.Equal(25f, layout.Lines[0].Height);
        Assert.Equal(20f, layout.Lines[0].Runs[0].Size);
        Assert.Equal(12.5f, layout.Lines[0].Runs[1].Y);
        Assert.Equal(37.5f, layout.Height);
        Assert.Equal(37.5f, label.PreferredHeight(500));
    }

    /// <summary>
    /// The text is never set here. An empty label takes no room at all, not the height of one blank
    /// line.
    /// </summary>
    [Fact]
    public void PreferredHeight_OfTheEmptyText_IsZero()
    {
        using var h = UiScene.Start(_ => { });
        var label = h.Scene!.CreateObject("Label").AddComponent<Label>();

        Assert.Equal(0f, label.PreferredHeight(100));
    }

    [Fact]
    public void RichTextOff_DrawsTagsLiterally()
    {
        using var h = UiScene.Start(_ => { });
        var label = h.Scene!.CreateObject("Label").AddComponent<Label>();
        label.RichText = false;
        label.Text = "<b>x</b>";

        Assert.Equal("<b>x</b>", label.GetLayout(500).Lines.Single().Text);
    }

    [Fact]
    public void Draw_SendsOneTextCallPerStyledRunAndUnderlinesWithAThinFill()
    {
        Label label = null!;
        using var h = UiScene.Start(scene =>
        {
            var node = UiScene.Box(scene, "Label", new Rect(10, 20, 400, 100));
            label = node.AddComponent<Label>();
            label.FontSize = 10;
            label.Color = Color.Black;
            label.Text = "<b>Title</b> and <u>this</u><br><i>next</i>";
        });

        var texts = h.Renderer.Texts.ToList();
        // The spaces around "and" stay in the regular run. "this" has the same font style but is
        // split off because of its underline.
        Assert.Equal(["Title", " and ", "this", "next"], texts.Select(t => t.Text));
        Assert.Equal([FontStyle.Bold, FontStyle.Regular, FontStyle.Regular, FontStyle.Italic], texts.Select(t => t.Style));
        Assert.Equal(new Vector2(10, 20), new Vector2(texts[0].Rect.X, texts[0].Rect.Y));
        Assert.Equal(new Vector2(10, 32.5f), new Vector2(texts[3].Rect.X, texts[3].Rect.Y));

        // The box has no image, so the underline is the only fill. It is 20 px wide, four
        // characters of 5, and its top lies within the first line, between 20 and 32.5.
        var underline = Assert.Single(h.Renderer.Calls, c => c.Kind == DrawKind.Fill);
        Assert.Equal(texts[2].Rect.X, underline.Rect.X);
        Assert.Equal(20f, underline.Rect.Width);
        Assert.InRange(underline.Rect.Height, 0.5f, 2f);
        Assert.InRange(underline.Rect.Y, 20f, 32.5f);
    }

    /// <summary>
    /// "abcd" is 20 px wide in a box of 100, which leaves 80 px: none of it, half of it or all of
    /// it goes to the left of the text.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 40f)]
    [InlineData(TextAlignment.Right, 80f)]
    public void Draw_PlacesEachLineByTheAlignment(TextAlignment alignment, float expectedX)
    {
        using var h = UiScene.Start(scene =>
        {
            var label = UiScene.Box(scene, "Label", new Rect(0, 0, 100, 50)).AddComponent<Label>();
            label.FontSize = 10;
            label.Alignment = alignment;
            label.Text = "abcd";
        });

        Assert.Equal(expectedX, h.Renderer.Texts.Single().Rect.X);
    }

    [Fact]
    public void CenterVertically_CentresTheWholeTextBlock()
    {
        using var h = UiScene.Start(scene =>
        {
            var label = UiScene.Box(scene, "Label", new Rect(0, 0, 100, 50)).AddComponent<Label>();
            label.FontSize = 10;
            label.CenterVertically = true;
            label.Text = "a<br>b";
        });

        // Two lines make a block of 25 px in a box of 50, so the first starts at 12.5 and the
        // second at 25. Centring each line by itself would put both at the same height.
        Assert.Equal([12.5f, 25f], h.Renderer.Texts.Select(t => t.Rect.Y));
    }

    [Fact]
    public void Layout_IsCachedAcrossFrames_AndRedoneOnlyWhenTextSizeOrWidthChange()
    {
        Label label = null!;
        GameObject node = null!;
        using var h = UiScene.Start(scene =>
        {
            node = scene.CreateObject("Label");
            // The label stretches with the window, so changing the window's width further down
            // also changes the width it wraps to.
            node.Transform.Stretch(10);
            label = node.AddComponent<Label>();
            label.Text = "some <b>text</b> that wraps over a few lines of the window";
        });
        // Taken as a baseline after the first frame, so the checks count only later layouts and do
        // not depend on how many the first frame needed.
        var first = label.LayoutCount;

        h.Run(0.5);
        Assert.Equal(first, label.LayoutCount);

        // Assigning an equal text must not throw the cached layout away.
        label.Text = label.Text;
        h.Frame();
        Assert.Equal(first, label.LayoutCount);

        label.Text = "other";
        h.Frame();
        Assert.Equal(first + 1, label.LayoutCount);

        label.FontSize = 30;
        h.Frame();
        Assert.Equal(first + 2, label.LayoutCount);

        h.Backend.Window.Width = 300;
        h.Frame();
        Assert.Equal(first + 3, label.LayoutCount);
        // One more frame at the new width shows that the resized layout is cached too and not
        // computed again on every frame.
        h.Frame();
        Assert.Equal(first + 3, label.LayoutCount);
    }
}
