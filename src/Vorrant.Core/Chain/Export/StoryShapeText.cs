using System.Text;
using Vorrant.Data;
using Vorrant.Editing;
using Vorrant.Lists;
using Vorrant.Story;

namespace Vorrant.Export;

/// <summary>
/// What the exports write of the story's shape: a session or scene header as a heading, the lists and notes as a
/// closing section, and the whole journal as prose in Markdown ("Journal (Markdown)"): headings for sessions and
/// scenes, every roll in a sentence with the oracle's answer in bold, never a code fence, the lists at the end.
/// </summary>
public static class StoryShapeText
{
    /// <summary>The title of the prose export.</summary>
    public const string JournalMarkdownTitle = "Journal (Markdown)";

    /// <summary>A header as Markdown: "## Title" for a session, "### Title" for a scene, then its caption and note.</summary>
    public static string MarkdownHeading(StoryBlock header, StoryHeaders.Kind kind)
    {
        ArgumentNullException.ThrowIfNull(header);
        var parts = CardData.Of(header).Parts;
        var text = new StringBuilder();
        text.Append(kind == StoryHeaders.Kind.Session ? "## " : "### ").Append(Md(StoryHeaders.TitleOf(header)));
        if (kind == StoryHeaders.Kind.Session && parts.Result is { Length: > 0 } caption)
        {
            text.Append("\n\n").Append(CardRenderer.ToMarkdown(caption));
        }

        if (!string.IsNullOrWhiteSpace(parts.Interpretation))
        {
            text.Append("\n\n").Append(Md(parts.Interpretation));
        }

        return text.ToString();
    }

    /// <summary>A header as HTML: an h2 for a session, an h3 for a scene, its caption and note in paragraphs.</summary>
    public static string HtmlHeading(StoryBlock header, StoryHeaders.Kind kind)
    {
        ArgumentNullException.ThrowIfNull(header);
        var parts = CardData.Of(header).Parts;
        var tag = kind == StoryHeaders.Kind.Session ? "h2" : "h3";
        var text = new StringBuilder();
        text.Append('<').Append(tag).Append(" class='").Append(kind).Append("'>").Append(CardRenderer.ToHtml(parts.Title ?? "")).Append("</").Append(tag).Append('>');
        if (kind == StoryHeaders.Kind.Session && parts.Result is { Length: > 0 } caption)
        {
            text.Append("\n<p>").Append(CardRenderer.ToHtml(caption)).Append("</p>");
        }

        if (!string.IsNullOrWhiteSpace(parts.Interpretation))
        {
            text.Append("\n<p>").Append(CardRenderer.Html(PlayerTextEscaping.EscapeTypedText(parts.Interpretation))).Append("</p>");
        }

        return text.ToString();
    }

    /// <summary>The lists and notes as a closing Markdown section; empty when the journal has none.</summary>
    public static string MarkdownSection(IReadOnlyList<ListItem> items, string notes, string heading = "##") =>
        Section(items, notes, new SectionShape(
            Md,
            title => heading + " " + title + "\n\n", "",
            "- ", "\n", "\n",
            heading + " Notes\n\n", "\n\n"));

    /// <summary>The lists and notes as a closing HTML section; empty when the journal has none.</summary>
    public static string HtmlSection(IReadOnlyList<ListItem> items, string notes) =>
        Section(items, notes, new SectionShape(
            Html,
            title => "<h2>" + title + "</h2>\n", "<ul>\n",
            "<li>", "</li>\n", "</ul>\n\n",
            "<h2>Notes</h2>\n<p>", "</p>\n\n"));

    // the marks one export puts round the lists and notes; the walk over them is the same for both
    private sealed record SectionShape(
        Func<string, string> Escape,
        Func<string, string> ListHeading, string ListOpens,
        string ItemOpens, string ItemCloses, string ListCloses,
        string NotesOpens, string NotesCloses);

    private static string Section(IReadOnlyList<ListItem> items, string notes, SectionShape shape)
    {
        ArgumentNullException.ThrowIfNull(items);
        var text = new StringBuilder();
        foreach (var list in Enum.GetValues<ListItem.Kind>())
        {
            var these = items.Where(i => i.ListKind == list && !i.Deleted).ToList();
            if (these.Count == 0)
            {
                continue;
            }

            text.Append(shape.ListHeading(ListNames.Title(list))).Append(shape.ListOpens);
            foreach (var item in these)
            {
                text.Append(shape.ItemOpens).Append(shape.Escape(item.Name ?? ""));
                if (!string.IsNullOrEmpty(item.Note))
                {
                    text.Append(": ").Append(shape.Escape(item.Note));
                }

                text.Append(item.Closed ? " (closed)" : "").Append(shape.ItemCloses);
            }

            text.Append(shape.ListCloses);
        }

        if (!string.IsNullOrWhiteSpace(notes))
        {
            text.Append(shape.NotesOpens).Append(shape.Escape(notes)).Append(shape.NotesCloses);
        }

        return text.ToString();
    }

    /// <summary>The journal named <paramref name="title"/> as prose in Markdown, ending with its lists and notes.</summary>
    public static string JournalMarkdown(string title, IReadOnlyList<StoryBlock> blocks, IReadOnlyList<ListItem> items, string notes)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        var text = new StringBuilder();
        text.Append("# ").Append(Md(title)).Append("\n\n");
        foreach (var block in blocks)
        {
            var paragraph = StoryHeaders.KindOf(block) is { } kind ? MarkdownHeading(block, kind) : Sentence(block);
            if (paragraph.Length > 0)
            {
                text.Append(paragraph).Append("\n\n");
            }
        }

        text.Append(MarkdownSection(items, notes));
        return text.ToString().TrimEnd('\n') + "\n";
    }

    // a card as a paragraph: the player's words as written; a roll as "*Title:* result", an oracle's answer in bold,
    // the player's question before it and interpretation after it
    private static string Sentence(StoryBlock block)
    {
        var parts = CardData.Of(block).Parts;
        if (block.ParsedBlockType == BlockKind.Player || parts.Text is not null)
        {
            return CardRenderer.ToMarkdown(block.Message ?? "");
        }

        var text = new StringBuilder();
        if (parts.Title is { Length: > 0 } heading)
        {
            text.Append('*').Append(Md(CardRenderer.PlainText(heading).Trim())).Append(":* ");
        }

        if (!string.IsNullOrWhiteSpace(parts.Question))
        {
            text.Append(Md(parts.Question.Trim())).Append(' ');
        }

        var result = CardRenderer.PlainText(parts.Result ?? "").Trim();
        if (block.ParsedBlockType == BlockKind.Oracle)
        {
            text.Append("**").Append(Md(result.ReplaceLineEndings(" "))).Append("**");
        }
        else
        {
            // each line of a result stays a line of the paragraph
            text.Append(string.Join("  \n", result.Split('\n').Select(static l => Md(l.Trim()))));
        }

        if (!string.IsNullOrWhiteSpace(parts.Interpretation))
        {
            text.Append("\n\n").Append(Md(parts.Interpretation.Trim()));
        }

        return text.ToString();
    }

    // typed text as Markdown that shows as typed: nothing in it opens a fence, a heading, a list or emphasis
    private static string Md(string text) => CardRenderer.ToMarkdown(PlayerTextEscaping.EscapeTypedText(text));

    private static string Html(string text) => CardRenderer.Html(PlayerTextEscaping.EscapeTypedText(text));
}
