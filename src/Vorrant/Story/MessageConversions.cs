using System.Text;
using Vorrant.Engine.UI;

namespace Vorrant.Story;

/// <summary>
/// Reads a message as the markup tags, the escaped characters and the text between them, the way the card's
/// label does, and writes it out as HTML, Markdown or export text. In a stored message the generator's markup is
/// written as tags, and what the player typed went through <see cref="RichTextMarkup.Escape"/>, so its "&lt;" is
/// "&amp;lt;" and its "&amp;" is "&amp;amp;": no typed tag can be read as markup by any of these conversions.
/// Messages stored before typed text was escaped are read the same way: their tags act, as they always did on
/// the card, since nothing tells a tag typed then from one a generator wrote.
/// </summary>
public static class MessageConversions
{
    private const string LineBreakTag = "<br>";

    // the message markup with what each tag opens (null for a closing tag or a break) and, for a closing tag, what it closes
    private static readonly (string Tag, string? Opens, string? Closes)[] Tags =
    [
        ("<b>", "b", null),
        ("</b>", null, "b"),
        ("<i>", "i", null),
        ("</i>", null, "i"),
        ("<u>", "u", null),
        ("</u>", null, "u"),
        ("<size=110%>", "size", null),
        ("</size>", null, "size"),
        (LineBreakTag, null, null),
    ];

    private static readonly Dictionary<string, string> MarkdownForTag = new(StringComparer.Ordinal)
    {
        [LineBreakTag] = "\n",
        ["<b>"] = "**",
        ["</b>"] = "**",
        ["<i>"] = "*",
        ["</i>"] = "*",
        ["<u>"] = "__",
        ["</u>"] = "__",
        ["<size=110%>"] = "*",
        ["</size>"] = "*",
    };

    /// <summary>
    /// The message as an HTML fragment: the markup tags stay, balanced within the message (a stray closing tag
    /// is dropped, as the card drops it, and whatever is left open is closed at the end, so nothing reaches the
    /// next block); every other "&lt;", "&gt;" and "&amp;" is escaped, and escaped characters stay escaped.
    /// </summary>
    public static string ToHtml(string message)
    {
        var html = new StringBuilder(message.Length + 16);
        var open = new List<string>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var i = 0;
        while (i < message.Length)
        {
            if (TagAt(message, i) is { } tag)
            {
                i += tag.Tag.Length;
                if (tag.Opens is { } name)
                {
                    open.Add(name);
                    counts[name] = counts.GetValueOrDefault(name) + 1;
                    html.Append(tag.Tag);
                }
                else if (tag.Closes is { } closes)
                {
                    Close(html, open, counts, closes);
                }
                else
                {
                    html.Append(tag.Tag);
                }

                continue;
            }

            var entity = RichTextMarkup.EntityLengthAt(message, i, out _);
            if (entity > 0)
            {
                html.Append(message, i, entity);
                i += entity;
                continue;
            }

            switch (message[i])
            {
                case '<': html.Append("&lt;"); break;
                case '>': html.Append("&gt;"); break;
                case '&': html.Append("&amp;"); break;
                default: html.Append(message[i]); break;
            }

            i++;
        }

        for (var k = open.Count - 1; k >= 0; k--)
        {
            html.Append("</").Append(open[k]).Append('>');
        }

        return html.ToString();
    }

    /// <summary>
    /// A player's message as Markdown: each markup tag by its Markdown mark, and the text between escaped so that
    /// it shows as typed and nothing in it acts (no HTML, emphasis, code, link, heading, quote or list).
    /// </summary>
    public static string ToMarkdown(string message) => ToMarks(message, escapeText: true);

    /// <summary>A player's message shaped as its Markdown, with the text between the marks exactly as typed.</summary>
    public static string ToExportText(string message) => ToMarks(message, escapeText: false);

    /// <summary>
    /// <paramref name="text"/> as a fenced block whose fence is longer than any run of backticks in it (three at
    /// the least), so nothing in the text can close it.
    /// </summary>
    public static string Fenced(string text)
    {
        var longest = 0;
        var run = 0;
        foreach (var c in text)
        {
            run = c == '`' ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }

        var fence = new string('`', Math.Max(3, longest + 1));
        return fence + "\n" + text + "\n" + fence;
    }

    /// <summary>Turns the escaped characters of an already converted text back into the characters themselves.</summary>
    public static string Unescape(string text) => RichTextMarkup.Unescape(text);

    private static string ToMarks(string message, bool escapeText)
    {
        var text = new StringBuilder(message.Length + 16);
        var lineStart = true;
        var i = 0;
        while (i < message.Length)
        {
            if (TagAt(message, i) is { } tag)
            {
                var mark = MarkdownForTag[tag.Tag];
                text.Append(mark);
                lineStart = mark == "\n";
                i += tag.Tag.Length;
                continue;
            }

            var entity = RichTextMarkup.EntityLengthAt(message, i, out var literal);
            var c = entity > 0 ? literal : message[i];
            i += entity > 0 ? entity : 1;
            if (!escapeText)
            {
                text.Append(c);
                continue;
            }

            if (c == '\n')
            {
                text.Append(c);
                lineStart = true;
                continue;
            }

            if (lineStart && c == ' ')
            {
                text.Append(c);
                continue;
            }

            // "1." or "1)" at the start of a line would begin a numbered list
            if (lineStart && char.IsAsciiDigit(c))
            {
                var end = i;
                while (end < message.Length && char.IsAsciiDigit(message[end]))
                {
                    end++;
                }

                if (end < message.Length && message[end] is '.' or ')')
                {
                    text.Append(c).Append(message, i, end - i).Append('\\').Append(message[end]);
                    i = end + 1;
                    lineStart = false;
                    continue;
                }
            }

            AppendMarkdownEscaped(text, c, lineStart, message, i);
            lineStart = false;
        }

        return text.ToString();
    }

    // next is the index just after c in the message, for the look-ahead of an entity
    private static void AppendMarkdownEscaped(StringBuilder text, char c, bool lineStart, string message, int next)
    {
        switch (c)
        {
            case '<':
                text.Append("&lt;");
                return;
            case '&':
                // only what could be read as an entity needs it
                text.Append(next < message.Length && (char.IsAsciiLetterOrDigit(message[next]) || message[next] == '#') ? "&amp;" : "&");
                return;
            case '\\' or '`' or '*' or '_' or '[' or ']' or '~' or '|':
                text.Append('\\').Append(c);
                return;
            case '#' or '>' or '-' or '+' or '=' when lineStart:
                text.Append('\\').Append(c);
                return;
        }

        text.Append(c);
    }

    private static (string Tag, string? Opens, string? Closes)? TagAt(string text, int index)
    {
        if (text[index] != '<')
        {
            return null;
        }

        foreach (var tag in Tags)
        {
            if (string.CompareOrdinal(text, index, tag.Tag, 0, tag.Tag.Length) == 0)
            {
                return tag;
            }
        }

        return null;
    }

    // closes the innermost open tag of that name and whatever was opened inside it; a closing tag with nothing
    // of its name open is dropped, as the card drops it. Each tag is opened and closed once, so a message of
    // crossed tags costs no more than a tidy one; what was inside and is closed early stays closed.
    private static void Close(StringBuilder html, List<string> open, Dictionary<string, int> counts, string name)
    {
        if (counts.GetValueOrDefault(name) == 0)
        {
            return;
        }

        while (open.Count > 0)
        {
            var innermost = open[^1];
            open.RemoveAt(open.Count - 1);
            counts[innermost]--;
            html.Append("</").Append(innermost).Append('>');
            if (innermost == name)
            {
                return;
            }
        }
    }
}
