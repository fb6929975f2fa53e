using System.Text.RegularExpressions;
using Markdig;
using Markdig.Extensions.Tables;
using Markdig.Syntax;

namespace Vorrant.Tables.Import;

/// <summary>
/// Reads Markdown lookup tables as a note app's dice plugin writes them: a pipe table whose first header cell is
/// a dice formula ("| dice: 1d20 | Result |") with keys "3", "1-2", "13,14" or "01–50"; a one-column table or a
/// bullet list to pick a line from; a "^block-id" line under a table naming it; `dice: [[Note^id]]` in a result
/// rolling that table and `dice: 2d6` rolling dice.
/// </summary>
public static partial class LookupMarkdownReader
{
    /// <summary>Whether <paramref name="markdown"/> uses the plugin's marks: a "dice:" header cell, a `dice:` roll or a block id line.</summary>
    public static bool Looks(string markdown) => Marks().IsMatch(markdown);

    public static ForeignTableFile Read(string markdown, string file)
    {
        var problems = new List<TableProblem>();
        var tables = new List<ImportedTable>();
        var document = Markdown.Parse(markdown, TableFileReader.Pipeline);
        var heading = Path.GetFileNameWithoutExtension(file);
        var headingLine = 1;
        var unnamed = 0;
        // the table read last, which a block id line right under it may still name
        int? last = null;

        foreach (var block in document)
        {
            switch (block)
            {
                case HeadingBlock h:
                    heading = TableFileReader.InlineText(h.Inline).Trim();
                    headingLine = h.Line + 1;
                    unnamed = 0;
                    last = null;
                    break;
                case Table table:
                    last = Add(tables, ReadTable(table, markdown, NextName(heading, ref unnamed), file, problems));
                    break;
                case ListBlock list:
                    last = Add(tables, ReadList(list, markdown, NextName(heading, ref unnamed)));
                    break;
                case ParagraphBlock paragraph when BlockId().Match(TableFileReader.SourceText(paragraph, markdown)) is { Success: true } id:
                    if (last is { } index)
                    {
                        tables[index] = tables[index] with { Name = id.Groups[1].Value };
                    }
                    else
                    {
                        problems.Add(new TableProblem(file, paragraph.Line + 1, "A block id that follows no table names nothing."));
                    }

                    last = null;
                    break;
                default:
                    last = null;
                    break;
            }
        }

        if (tables.Count == 0)
        {
            problems.Add(new TableProblem(file, headingLine, "No table was found: a pipe table headed \"dice: 1d6\" or a list."));
        }

        return new ForeignTableFile(ForeignFormat.LookupMarkdown, null, tables, problems);
    }

    /// <summary>An entry's text in our notation: `dice: [[Note^id]]` becomes [[id]], `dice: 2d6` becomes {2d6}, other links their shown text.</summary>
    public static string Entry(string text)
    {
        if (!text.Contains('`', StringComparison.Ordinal) && !text.Contains("[[", StringComparison.Ordinal))
        {
            return text;
        }

        var result = new System.Text.StringBuilder();
        var last = 0;
        foreach (Match match in DiceRoll().Matches(text))
        {
            // a plain link outside a roll shows its alias or its note's name; only `dice:` rolls
            result.Append(PlainLinks(text[last..match.Index]));
            var inner = match.Groups[1].Value.Trim();
            var link = WikiLink().Match(inner);
            if (link.Success && link.Index == 0 && link.Length == inner.Length)
            {
                result.Append("[[").Append(LinkTarget(link.Groups[1].Value)).Append("]]");
            }
            else
            {
                result.Append(TableText.Dice(inner) is not null ? "{" + inner + "}" : match.Value);
            }

            last = match.Index + match.Length;
        }

        return result.Append(PlainLinks(text[last..])).ToString();
    }

    private static string PlainLinks(string text) => !text.Contains("[[", StringComparison.Ordinal) ? text :
        WikiLink().Replace(text, match => match.Groups[2].Success ? match.Groups[2].Value : match.Groups[1].Value);

    private static int? Add(List<ImportedTable> tables, ImportedTable? table)
    {
        if (table is null)
        {
            return null;
        }

        tables.Add(table);
        return tables.Count - 1;
    }

    private static string NextName(string heading, ref int unnamed) =>
        ++unnamed == 1 ? heading : heading + " " + unnamed.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // "Note^id" and "Note#^id" roll the table with that block id; "Note" the note's own table
    private static string LinkTarget(string target)
    {
        var caret = target.LastIndexOf('^');
        return caret >= 0 ? target[(caret + 1)..].Trim() : target.Trim();
    }

    private static ImportedTable? ReadTable(Table table, string markdown, string name, string file, List<TableProblem> problems)
    {
        var rows = table.OfType<TableRow>().ToList();
        var header = rows.FirstOrDefault(r => r.IsHeader);
        var headerCells = header?.OfType<TableCell>().Select(c => TableFileReader.CellText(c, markdown)).ToList() ?? [];
        string? die = null;
        if (headerCells.Count > 0 && headerCells[0].StartsWith("dice:", StringComparison.OrdinalIgnoreCase))
        {
            die = headerCells[0][5..].Trim();
            if (!Dice.DiceExpression.TryParse(die, out _, out var error))
            {
                problems.Add(new TableProblem(file, table.Line + 1, "The header's formula \"" + die + "\" is not dice: " + error!.Message + " The rows are read as lines to pick from."));
                die = null;
            }
        }

        var dieMax = die is not null && Dice.DiceExpression.TryParse(die, out var parsed, out _) ? parsed!.Terms.Sum(t => t.Count * Math.Max(t.Sides, 0)) : 0;
        var entries = new List<ImportedTable.Entry>();
        foreach (var row in rows.Where(r => !r.IsHeader))
        {
            var cells = row.OfType<TableCell>().Select(c => TableFileReader.CellText(c, markdown)).ToList();
            var line = row.Line + 1;
            if (die is null)
            {
                entries.Add(new ImportedTable.Entry(line, null, null, 1, Entry(string.Join(" | ", cells.Where(c => c.Length > 0)))));
                continue;
            }

            var text = Entry(string.Join(" | ", cells.Skip(1).Where(c => c.Length > 0)));
            if (cells.Count == 0 || FaceKeys.Parse(cells[0], dieMax) is not { } faces)
            {
                // our reader tells the player that this row has no faces
                entries.Add(new ImportedTable.Entry(line, null, null, 1, text));
                continue;
            }

            entries.AddRange(faces.Select(f => new ImportedTable.Entry(line, f.Low, f.High, f.High - f.Low + 1, text)));
        }

        return entries.Count == 0 ? null : new ImportedTable(name, table.Line + 1, die, entries);
    }

    private static ImportedTable? ReadList(ListBlock list, string markdown, string name)
    {
        var entries = new List<ImportedTable.Entry>();
        foreach (var item in list.OfType<ListItemBlock>())
        {
            var paragraph = item.OfType<ParagraphBlock>().FirstOrDefault();
            var text = paragraph is null ? "" : TableFileReader.SourceText(paragraph, markdown);
            entries.Add(new ImportedTable.Entry((paragraph ?? (Block)item).Line + 1, null, null, 1, Entry(text)));
        }

        return entries.Count == 0 ? null : new ImportedTable(name, list.Line + 1, null, entries);
    }

    [GeneratedRegex(@"(?im)^\s*\|\s*dice:|`dice:|^\s*\^[\w-]+\s*$")]
    private static partial Regex Marks();

    [GeneratedRegex(@"^\^([\w-]+)$")]
    private static partial Regex BlockId();

    [GeneratedRegex(@"`dice:\s*([^`]+)`")]
    private static partial Regex DiceRoll();

    [GeneratedRegex(@"\[\[([^\[\]|]+)(?:\|([^\[\]]+))?\]\]")]
    private static partial Regex WikiLink();
}
