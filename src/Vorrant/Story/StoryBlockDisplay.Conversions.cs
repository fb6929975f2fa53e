namespace Vorrant.Story;

/// <summary>The block's message as HTML, Markdown and plain text, and the card's copy command.</summary>
public partial class StoryBlockDisplay
{
    private const string LineBreakTag = "<br>";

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

    /// <summary>
    /// The message as an HTML fragment: the markup tags stay, balanced within the block so none reaches the next,
    /// every other "&lt;", "&gt;" and "&amp;" is escaped, and each line break (typed or "&lt;br&gt;") becomes
    /// "&lt;br&gt;" followed by a line feed.
    /// </summary>
    public string AsHtml()
    {
        // escaping and balancing first keep the text inert; they neither make nor break a "<br>", so the line steps see the same breaks
        var html = MessageConversions.ToHtml(Message);
        html = html.Replace("\n", LineBreakTag, StringComparison.Ordinal);
        return html.Replace(LineBreakTag, LineBreakTag + "\n", StringComparison.Ordinal);
    }

    /// <summary>
    /// A player's block with its markup as Markdown and its text escaped to show as typed; any other block as its
    /// plain text in a fenced block whose fence nothing in the text can close.
    /// </summary>
    public string AsMarkdown() =>
        BlockType == StoryController.BlockType.Player
            ? MessageConversions.ToMarkdown(Message)
            : MessageConversions.Fenced(AsPlainText(Message));

    /// <summary>The block as the plain-text export shows it: shaped as its Markdown, with the text exactly as typed.</summary>
    public string AsExportText() =>
        BlockType == StoryController.BlockType.Player
            ? MessageConversions.ToExportText(Message)
            : MessageConversions.Fenced(AsPlainText(Message));

    /// <summary>
    /// The text with its line breaks as line feeds and the other markup tags removed; unknown tags stay, and
    /// escaped characters show as themselves.
    /// </summary>
    public string AsPlainText(string text) => MessageConversions.Unescape(ReplaceInOrder(text, PlainTextSteps));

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
}
