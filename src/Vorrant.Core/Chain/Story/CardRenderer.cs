using System.Text;
using Vorrant.Data;
using Vorrant.Editing;
using Vorrant.Text;

namespace Vorrant.Story;

/// <summary>
/// The one place a card becomes text. <see cref="Message"/> writes the card's message in the markup from its
/// parts: the generator's title and result as they are, the player's words through the one escape of typed text
/// (<see cref="PlayerTextEscaping"/>), so a typed "&lt;" is "&amp;lt;" and no typed tag can act. The label shows
/// that message; the HTML, Markdown, plain text and copy forms read it with the one table of the markup's tags
/// below, the way the card's label does. Messages stored before typed text was escaped are read the same way:
/// their tags act, as they always did on the card, since nothing tells a tag typed then from one a generator wrote.
/// </summary>
public static class CardRenderer
{
    private const string LineBreakTag = "<br>";
    private const string HeadingStart = "<b><size=110%>";
    private const string HeadingEnd = "</size></b>";

    // the message markup, in the order of the plain-text steps: what each tag opens (null for a closing tag or a break), what a closing tag closes, and
    // its Markdown mark; in plain text a break is a line feed and every other tag goes
    private static readonly (string Tag, string? Opens, string? Closes, string Markdown)[] Tags =
    [
        (LineBreakTag, null, null, "\n"),
        ("<b>", "b", null, "**"),
        ("</b>", null, "b", "**"),
        ("<i>", "i", null, "*"),
        ("</i>", null, "i", "*"),
        ("<u>", "u", null, "__"),
        ("</u>", null, "u", "__"),
        ("<size=110%>", "size", null, "*"),
        ("</size>", null, "size", "*"),
    ];

    /// <summary>
    /// The card's message in the markup, from its parts. A typed card is its text; a card with a title is the title
    /// in bold at 110 %, then on new lines the question in italics (when not blank) and the result, then after an
    /// empty line the interpretation (when not blank); a card without a title is its result, then the interpretation
    /// after an empty line. The same parts always give the same message, byte for byte.
    /// </summary>
    public static string Message(CardParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Text is { } typed)
        {
            return PlayerTextEscaping.EscapeTypedText(typed);
        }

        var message = new StringBuilder();
        if (parts.Title is { } title)
        {
            message.Append(HeadingStart).Append(title).Append(HeadingEnd);
            if (!string.IsNullOrWhiteSpace(parts.Question))
            {
                message.Append(LineBreakTag + "<i>").Append(PlayerTextEscaping.EscapeTypedText(parts.Question)).Append("</i>");
            }

            message.Append(LineBreakTag);
        }

        message.Append(parts.Result);
        if (!string.IsNullOrWhiteSpace(parts.Interpretation))
        {
            message.Append(LineBreakTag + LineBreakTag).Append(PlayerTextEscaping.EscapeTypedText(parts.Interpretation));
        }

        return message.ToString();
    }

    /// <summary>The generator's part of a card as its label shows it: the heading and the result, without the player's words.</summary>
    public static string Generated(CardParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        return parts.Title is { } title ? HeadingStart + title + HeadingEnd + LineBreakTag + parts.Result : parts.Result ?? "";
    }

    /// <summary>
    /// The message as an HTML fragment for a page: balanced and escaped as <see cref="ToHtml"/> does, and each line
    /// break (typed or "&lt;br&gt;") as "&lt;br&gt;" followed by a line feed.
    /// </summary>
    public static string Html(string message)
    {
        // escaping and balancing first keep the text inert; they neither make nor break a "<br>", so the line steps see the same breaks
        var html = ToHtml(message);
        html = html.Replace("\n", LineBreakTag, StringComparison.Ordinal);
        return html.Replace(LineBreakTag, LineBreakTag + "\n", StringComparison.Ordinal);
    }

    /// <summary>
    /// A card as Markdown: a player's card with its markup as Markdown and its text escaped to show as typed; any
    /// other card as its plain text in a fenced block that nothing in the text can close.
    /// </summary>
    public static string Markdown(string message, BlockKind type) =>
        type == BlockKind.Player ? ToMarkdown(message) : Fenced(PlainText(message));

    /// <summary>A card as the plain-text export shows it: shaped as its Markdown, with the text exactly as typed.</summary>
    public static string ExportText(string message, BlockKind type) =>
        type == BlockKind.Player ? ToExportText(message) : Fenced(PlainText(message));

    /// <summary>What the card's copy command puts on the clipboard: its plain text and a line feed.</summary>
    public static string CopyText(string message) => PlainText(message) + "\n";

    /// <summary>
    /// The text as the player reads it: line breaks as line feeds and the other markup tags gone; unknown tags stay
    /// as written, and escaped characters read as themselves, so a position in it is a position in what the card shows.
    /// </summary>
    public static string PlainText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.IndexOf('<', StringComparison.Ordinal) >= 0)
        {
            foreach (var tag in Tags)
            {
                text = text.Replace(tag.Tag, tag.Opens is null && tag.Closes is null ? "\n" : "", StringComparison.Ordinal);
            }
        }

        return MarkupEntities.Unescape(text);
    }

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

            var entity = MarkupEntities.EntityLengthAt(message, i, out _);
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

    private static string ToMarks(string message, bool escapeText)
    {
        var text = new StringBuilder(message.Length + 16);
        var lineStart = true;
        var i = 0;
        while (i < message.Length)
        {
            if (TagAt(message, i) is { } tag)
            {
                var mark = tag.Markdown;
                text.Append(mark);
                lineStart = mark == "\n";
                i += tag.Tag.Length;
                continue;
            }

            var entity = MarkupEntities.EntityLengthAt(message, i, out var literal);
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

    private static (string Tag, string? Opens, string? Closes, string Markdown)? TagAt(string text, int index)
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
