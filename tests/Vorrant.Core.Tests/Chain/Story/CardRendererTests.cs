/*
 * Tests how CardRenderer turns card markup into plain text, copy text, Markdown, export text and
 * HTML. One test runs over messages read from a saved store and works out the expected output by
 * passing each message through Replace, which applies the Steps table; the others pin cases
 * written by hand. Player cards take Markdown marks, while the generated cards of other kinds come
 * out as plain text inside a code fence.
 */
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Story;

/// <summary>The one renderer's conversions: tag by tag for every message the generators produce, read from a real store, and every other text escaped.</summary>
public sealed class CardRendererTests
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Storage", "Datastore", "Fixtures", "version1.save");

    /// <summary>
    /// Replace applies these in order. No replacement text contains a tag, so a later step cannot
    /// disturb what an earlier one wrote.
    /// </summary>
    private static readonly (string Tag, string Plain, string Markdown)[] Steps =
    [
        ("<br>", "\n", "\n"),
        ("<b>", "", "**"),
        ("</b>", "", "**"),
        ("<i>", "", "*"),
        ("</i>", "", "*"),
        ("<u>", "", "__"),
        ("</u>", "", "__"),
        ("<size=110%>", "", "*"),
        ("</size>", "", "*"),
    ];

    /// <summary>
    /// Messages with an ampersand are left out because Html escapes it, which the tag replacement
    /// used as the expectation does not. Player cards are left out because their Markdown is not
    /// fenced.
    /// </summary>
    [Fact]
    public void GeneratedMessagesOfARealStore_ConvertExactlyByTheDescribedSteps()
    {
        // what the generators wrote with no words of the player's in it: roll mode, the tables, the dice, the joker
        var generated = StoredImage.StoryBlocks(Fixture)
            .Select(static d => (Type: Enum.Parse<Data.BlockKind>(d["BlockType"].AsString), Message: d["Message"].AsString))
            .Where(static b => b.Message.Length > 0 && !b.Message.Contains("<i>", StringComparison.Ordinal) && !b.Message.Contains("<br><br>", StringComparison.Ordinal)
                && !b.Message.Contains('&') && b.Type != Data.BlockKind.Player && !b.Message.Contains("Unclosed", StringComparison.Ordinal))
            .ToList();
        // Without a minimum count, a filter that matched nothing would let the loop pass with no
        // check made.
        Assert.True(generated.Count > 200);

        foreach (var (type, message) in generated)
        {
            var plain = Replace(message, static s => s.Plain);
            Assert.Equal(plain, CardRenderer.PlainText(message));
            Assert.Equal(plain + "\n", CardRenderer.CopyText(message));
            Assert.Equal("```\n" + plain + "\n```", CardRenderer.Markdown(message, type));
            Assert.Equal("```\n" + plain + "\n```", CardRenderer.ExportText(message, type));
            // Line feeds become break tags first, so a typed line feed and a break tag both end as
            // one tag plus one line feed. In the reverse order each break would be doubled.
            Assert.Equal(message.Replace("\n", "<br>", StringComparison.Ordinal).Replace("<br>", "<br>\n", StringComparison.Ordinal), CardRenderer.Html(message));

            // a player's card of the same text would take the Markdown marks, step by step
            Assert.Equal(Replace(message, static s => s.Markdown), CardRenderer.Markdown(message, Data.BlockKind.Player).Replace("\\", "", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Tags match by exact spelling and case, so the upper-case bold tags and the 120% size tag
    /// stay as text. The closing size tag carries no number and is removed even there.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>", "bold")]
    [InlineData("<i>it</i> and <u>under</u>", "it and under")]
    [InlineData("<size=110%>Big</size>", "Big")]
    [InlineData("a<br>b<br><br>c", "a\nb\n\nc")]
    [InlineData("typed\nline", "typed\nline")]
    [InlineData("<B>upper</B><size=120%>x</size>", "<B>upper</B><size=120%>x")]
    [InlineData("<color=red>kept</color>", "<color=red>kept</color>")]
    [InlineData("", "")]
    public void AsPlainText_RemovesMarkupAndTurnsBreaksIntoLineFeeds(string text, string expected)
    {
        Assert.Equal(expected, CardRenderer.PlainText(text));
    }

    /// <summary>
    /// Bold gives two asterisks and the 110% size tag one, so the nested pair yields 2 + 1 = 3 on
    /// each side.
    /// </summary>
    [Fact]
    public void PlayerBlock_BoldEnlargedTitle_GetsThreeAsterisksEachSide()
    {
        const string Message = "<b><size=110%>Into the Keep</size></b><br>I <i>sneak</i> past the <u>guard</u>.";

        Assert.Equal("***Into the Keep***\nI *sneak* past the __guard__.", CardRenderer.Markdown(Message, Data.BlockKind.Player));
    }

    [Fact]
    public void PlayerBlock_TypedLineFeedAndBreakTag_ExportAlike()
    {
        const string Typed = "first\nsecond";
        const string Tagged = "first<br>second";

        Assert.Equal("first\nsecond", CardRenderer.Markdown(Typed, Data.BlockKind.Player));
        Assert.Equal("first\nsecond", CardRenderer.Markdown(Tagged, Data.BlockKind.Player));
        Assert.Equal("first<br>\nsecond", CardRenderer.Html(Typed));
        Assert.Equal(CardRenderer.Html(Typed), CardRenderer.Html(Tagged));
    }

    /// <summary>
    /// Two rows show the tags being balanced: a bold tag left open is closed at the end of the
    /// text, and a closing size tag is dropped when its opening tag was escaped as text.
    /// </summary>
    [Theory]
    [InlineData("<script>alert(1)</script>", "&lt;script&gt;alert(1)&lt;/script&gt;")]
    [InlineData("<img src=x onerror=alert(1)>", "&lt;img src=x onerror=alert(1)&gt;")]
    [InlineData("Salt & pepper", "Salt &amp; pepper")]
    [InlineData("&lt;b&gt; typed", "&lt;b&amp;gt; typed")]
    [InlineData("<B>shout</B>", "&lt;B&gt;shout&lt;/B&gt;")]
    [InlineData("<size=200%>huge</size>", "&lt;size=200%&gt;huge")]
    [InlineData("<<b>>", "&lt;<b>&gt;</b>")]
    [InlineData("a < b > c", "a &lt; b &gt; c")]
    [InlineData("<b onclick=x>", "&lt;b onclick=x&gt;")]
    [InlineData("<br/>\n<br >", "&lt;br/&gt;<br>\n&lt;br &gt;")]
    public void AsHtml_TextOutsideTheMarkupTags_IsEscaped(string message, string expected)
    {
        Assert.Equal(expected, CardRenderer.Html(message));
    }

    [Fact]
    public void AsHtml_GeneratorMessageWithEveryTag_PassesThroughUnchanged()
    {
        const string message =
            "<b><size=110%>NPC</size></b><br><i>Who waits?</i><br><u>Identity</u>: [8C] Specialist (physical)<br><br>A tired guard";

        Assert.Equal(message.Replace("<br>", "<br>\n", StringComparison.Ordinal), CardRenderer.Html(message));
    }

    private static string Replace(string message, Func<(string Tag, string Plain, string Markdown), string> by)
    {
        foreach (var step in Steps)
        {
            message = message.Replace(step.Tag, by(step), StringComparison.Ordinal);
        }

        return message;
    }
}
