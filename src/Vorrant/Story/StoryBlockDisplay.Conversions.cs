using System.Text;

namespace Vorrant.Story;

/// <summary>The block's message as HTML, Markdown and plain text, and the card's copy command.</summary>
public partial class StoryBlockDisplay
{
    private const string LineBreakTag = "<br>";

    // the message markup: the only tags an exported page may keep as markup
    private static readonly string[] MarkupTags =
        ["<b>", "</b>", "<i>", "</i>", "<u>", "</u>", "<size=110%>", "</size>", LineBreakTag];

    private static readonly (string Tag, string Replacement)[] PlainTextSteps =
    [
        (LineBreakTag, "\n"),
        ("<b>", ""),
        ("</b>", ""),
        ("<i>", ""),
        ("</i>", ""),
        ("<u>", ""),
        ("</u>", ""),
        ("<size=110%>", ""),
        ("</size>", ""),
    ];

    private static readonly (string Tag, string Replacement)[] MarkdownSteps =
    [
        (LineBreakTag, "\n"),
        ("<b>", "**"),
        ("</b>", "**"),
        ("<i>", "*"),
        ("</i>", "*"),
        ("<u>", "__"),
        ("</u>", "__"),
        ("<size=110%>", "*"),
        ("</size>", "*"),
    ];

    /// <summary>
    /// The message as an HTML fragment: the markup tags stay, every other "&lt;", "&gt;" and "&amp;" is escaped,
    /// and each line break (typed or "&lt;br&gt;") becomes "&lt;br&gt;" followed by a line feed.
    /// </summary>
    public string AsHtml()
    {
        // escaping first keeps the typed text inert; it neither makes nor breaks a "<br>", so the line steps see the same breaks
        var html = EscapeOutsideMarkup(Message);
        html = html.Replace("\n", LineBreakTag, StringComparison.Ordinal);
        return html.Replace(LineBreakTag, LineBreakTag + "\n", StringComparison.Ordinal);
    }

    /// <summary>A player's block with its markup as Markdown; any other block as its plain text in a fenced block.</summary>
    public string AsMarkdown() =>
        BlockType == StoryController.BlockType.Player
            ? ReplaceInOrder(Message, MarkdownSteps)
            : "```\n" + AsPlainText(Message) + "\n```";

    /// <summary>The text with its line breaks as line feeds and the other markup tags removed; unknown tags stay.</summary>
    public string AsPlainText(string text) => ReplaceInOrder(text, PlainTextSteps);

    /// <summary>Hands the block's plain text, ended by a line feed, to the export's clipboard hand-off.</summary>
    public void CopyToClipboard() => _main.ExportController.CopyToWebGLClipboard(AsPlainText(Message) + "\n");

    private static string ReplaceInOrder(string text, (string Tag, string Replacement)[] steps)
    {
        foreach (var (tag, replacement) in steps)
        {
            text = text.Replace(tag, replacement, StringComparison.Ordinal);
        }

        return text;
    }

    private static string EscapeOutsideMarkup(string text)
    {
        var escaped = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var tag = MarkupTagAt(text, i);
            if (tag is not null)
            {
                escaped.Append(tag);
                i += tag.Length;
                continue;
            }

            switch (text[i])
            {
                case '<':
                    escaped.Append("&lt;");
                    break;
                case '>':
                    escaped.Append("&gt;");
                    break;
                case '&':
                    escaped.Append("&amp;");
                    break;
                default:
                    escaped.Append(text[i]);
                    break;
            }

            i++;
        }

        return escaped.ToString();
    }

    private static string? MarkupTagAt(string text, int index)
    {
        if (text[index] != '<')
        {
            return null;
        }

        foreach (var tag in MarkupTags)
        {
            if (string.CompareOrdinal(text, index, tag, 0, tag.Length) == 0)
            {
                return tag;
            }
        }

        return null;
    }
}
