namespace Vorrant.Story;

/// <summary>The block's message as HTML, Markdown and plain text, and the card's copy command, all from <see cref="CardRenderer"/>.</summary>
public partial class StoryBlockDisplay
{
    /// <summary>
    /// The message as an HTML fragment: the markup tags stay, balanced within the block so none reaches the next,
    /// every other "&lt;", "&gt;" and "&amp;" is escaped, and each line break (typed or "&lt;br&gt;") becomes
    /// "&lt;br&gt;" followed by a line feed.
    /// </summary>
    public string AsHtml() => CardRenderer.Html(Message);

    /// <summary>
    /// A player's block with its markup as Markdown and its text escaped to show as typed; any other block as its
    /// plain text in a fenced block whose fence nothing in the text can close.
    /// </summary>
    public string AsMarkdown() => CardRenderer.Markdown(Message, BlockType);

    /// <summary>The block as the plain-text export shows it: shaped as its Markdown, with the text exactly as typed.</summary>
    public string AsExportText() => CardRenderer.ExportText(Message, BlockType);

    /// <summary>
    /// The text with its line breaks as line feeds and the other markup tags removed; unknown tags stay, and
    /// escaped characters show as themselves.
    /// </summary>
    public string AsPlainText(string text) => CardRenderer.PlainText(text);

    /// <summary>Hands the block's plain text, ended by a line feed, to the export's clipboard hand-off.</summary>
    public void CopyToClipboard() => Main.ExportController.CopyToWebGLClipboard(CardRenderer.CopyText(Message));
}
