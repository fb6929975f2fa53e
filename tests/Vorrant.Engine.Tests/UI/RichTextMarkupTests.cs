/*
 * Pins down how RichTextMarkup turns tagged text into styled spans and how Escape protects typed
 * text from being read as tags. Most tests pass the parsed spans through Describe, which folds
 * them into one short string, so a case can state style, scale, underline, breaks and span borders
 * at once. The rest look at the spans directly.
 */
using System.Globalization;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

public class RichTextMarkupTests
{
    /// <summary>
    /// Unknown, upper-case or malformed tags stay as text, while a known closing tag without an
    /// opening one is swallowed: "&lt;size=big&gt;x&lt;/size&gt;" leaves "&lt;size=big&gt;x".
    /// Entities are decoded once and the result is not read again, so "&amp;amp;lt;" ends as
    /// "&amp;lt;". Neighbours of equal style merge into one span, and empty input gives no span,
    /// since an empty one would be described as ''.
    /// </summary>
    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("<b>Bold</b> rest", "b'Bold' + 'rest'")]
    [InlineData("<i>it</i>", "i'it'")]
    [InlineData("<u>under</u>", "u'under'")]
    [InlineData("<b><i>both</i></b>", "bi'both'")]
    [InlineData("<b>a<i>b</i>c</b>", "b'a' + bi'b' + b'c'")]
    [InlineData("<size=110%>Title</size>", "@1.1'Title'")]
    [InlineData("<b><size=110%>Oracle</size></b><br><i>Q?</i>", "b@1.1'Oracle' + BR + i'Q?'")]
    [InlineData("one\ntwo", "'one' + BR + 'two'")]
    [InlineData("one<br><br>two", "'one' + BR + BR + 'two'")]
    [InlineData("<script>x</script>", "'<script>x</script>'")]
    [InlineData("a < b > c", "'a < b > c'")]
    [InlineData("<B>caps</B>", "'<B>caps</B>'")]
    [InlineData("<size=big>x</size>", "'<size=big>x'")]
    [InlineData("unclosed <b", "'unclosed <b'")]
    [InlineData("</b>stray", "'stray'")]
    [InlineData("<b>never closed", "b'never closed'")]
    [InlineData("<b>x</b><b>y</b>", "b'xy'")]
    [InlineData("&lt;b>typed&lt;/b>", "'<b>typed</b>'")]
    [InlineData("<b>&lt;i>x</b>", "b'<i>x'")]
    [InlineData("&amp;lt; &amp;amp;", "'&lt; &amp;'")]
    [InlineData("Salt & pepper &gt; &lt", "'Salt & pepper &gt; &lt'")]
    [InlineData("a<u></u>b<i></i>c", "'abc'")]
    [InlineData("", "")]
    public void Parse_TurnsMarkupIntoStyledSpans(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichTextMarkup.Parse(text)));
    }

    /// <summary>
    /// Round trip: whatever is typed, tags and entities included, must come back unchanged and
    /// unstyled. For the empty string the second check holds over no spans.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>")]
    [InlineData("<size=200%>huge</size> </i></b> </u>")]
    [InlineData("&lt;b&gt; &amp; & <")]
    [InlineData("<<<<b>>>>")]
    [InlineData("")]
    public void Escape_ParsesBackToTheTextItselfInOneRegularSpan(string typed)
    {
        var spans = RichTextMarkup.Parse(RichTextMarkup.Escape(typed));

        Assert.Equal(typed, string.Concat(spans.Select(static s => s.Text)));
        Assert.All(spans, static s => Assert.Equal((FontStyle.Regular, 1f, false, false), (s.Style, s.Scale, s.Underline, s.IsLineBreak)));
    }

    [Theory]
    [InlineData('<')]
    [InlineData('&')]
    [InlineData('x')]
    public void Parse_AMegabyteOfOneCharacter_IsOneSpan(char c)
    {
        // 1,048,576 characters. A run of '<' or '&' never completes a tag or an entity, yet must
        // still end up in one span and not one per failed attempt.
        var text = new string(c, 1 << 20);

        var spans = RichTextMarkup.Parse(text);

        Assert.Equal(text, Assert.Single(spans).Text);
    }

    [Fact]
    public void Parse_WithMarkupOff_KeepsTagsAsTextAndBreaksOnlyAtLineFeeds()
    {
        // With markup off neither "<br>" nor "&lt;" is interpreted; only the line feed splits the
        // text.
        var spans = RichTextMarkup.Parse("<b>x</b><br>&lt;y\nz", markup: false);

        Assert.Equal("'<b>x</b><br>&lt;y' + BR + 'z'", Describe(spans));
    }

    [Fact]
    public void Parse_AddsTagsToTheBaseStyle()
    {
        var spans = RichTextMarkup.Parse("a<i>b</i>", baseStyle: FontStyle.Bold);

        Assert.Equal("b'a' + bi'b'", Describe(spans));
    }

    [Fact]
    public void Parse_CarriageReturnLineFeed_IsOneBreak()
    {
        Assert.Equal("'a' + BR + 'b'", Describe(RichTextMarkup.Parse("a\r\nb")));
    }

    private static string Describe(IEnumerable<RichTextSpan> spans) => string.Join(" + ", spans.Select(span =>
    {
        if (span.IsLineBreak)
        {
            return "BR";
        }

        var prefix = ((span.Style & FontStyle.Bold) != 0 ? "b" : "")
            + ((span.Style & FontStyle.Italic) != 0 ? "i" : "")
            + (span.Underline ? "u" : "")
            + (span.Scale != 1 ? "@" + span.Scale.ToString("0.##", CultureInfo.InvariantCulture) : "");
        // Trim drops white space at the ends of a span, so " rest" is described as 'rest'.
        return prefix + "'" + span.Text.Trim() + "'";
    }));
}
