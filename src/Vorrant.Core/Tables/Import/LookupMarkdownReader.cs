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

    /// <summary>Text read as one document at least, when a file is cut at its headings (see <see cref="Sections"/>).</summary>
    internal const int SectionChars = 16 * 1024;

    public static ForeignTableFile Read(string markdown, string file) => Read(markdown, file, SectionChars);

    internal static ForeignTableFile Read(string markdown, string file, int sectionChars)
    {
        var problems = new List<TableProblem>();
        var tables = new List<ImportedTable>();
        var heading = Path.GetFileNameWithoutExtension(file);
        var headingLine = 1;
        var unnamed = 0;
        // the table read last, which a block id line right under it may still name
        int? last = null;

        foreach (var (section, first) in Sections(markdown, sectionChars))
        foreach (var block in Markdown.Parse(section, TableFileReader.Pipeline))
        {
            switch (block)
            {
                case HeadingBlock h:
                    heading = TableFileReader.InlineText(h.Inline).Trim();
                    headingLine = h.Line + first;
                    unnamed = 0;
                    last = null;
                    break;
                case Table table:
                    last = Add(tables, ReadTable(table, section, first, NextName(heading, ref unnamed), file, problems));
                    break;
                case ListBlock list:
                    last = Add(tables, ReadList(list, section, first, NextName(heading, ref unnamed)));
                    break;
                case ParagraphBlock paragraph when BlockId().Match(TableFileReader.SourceText(paragraph, section)) is { Success: true } id:
                    if (last is { } index)
                    {
                        tables[index] = tables[index] with { Name = id.Groups[1].Value };
                    }
                    else
                    {
                        problems.Add(new TableProblem(file, paragraph.Line + first, "A block id that follows no table names nothing."));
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

    /// <summary>
    /// The file cut at ATX headings into pieces of at least <paramref name="sectionChars"/>, each with the 1-based
    /// line it starts on. A heading at a line's start closes every block before it, so the pieces read as the whole
    /// does; a parse of one whole large file keeps all of it alive at once, which costs its collections more than
    /// the reading. A fence or a line starting with HTML could hold a "#" line inside, so such a file is one piece.
    /// </summary>
    internal static IEnumerable<(string Text, int FirstLine)> Sections(string markdown, int sectionChars)
    {
        if (markdown.Length <= sectionChars || markdown.Contains("```", StringComparison.Ordinal)
            || markdown.Contains("~~~", StringComparison.Ordinal) || StartsHtmlLine(markdown))
        {
            yield return (markdown, 1);
            yield break;
        }

        var start = 0;
        var startLine = 1;
        var line = 1;
        for (var at = 0; at < markdown.Length;)
        {
            var end = markdown.IndexOf('\n', at);
            var next = end < 0 ? markdown.Length : end + 1;
            if (at - start >= sectionChars && IsHeadingLine(markdown.AsSpan(at, next - at)))
            {
                yield return (markdown[start..at], startLine);
                start = at;
                startLine = line;
            }

            at = next;
            line++;
        }

        yield return (markdown[start..], startLine);
    }

    // "#" to "######" at the very start of the line, then a blank or the line's end
    private static bool IsHeadingLine(ReadOnlySpan<char> line)
    {
        var hashes = 0;
        while (hashes < line.Length && line[hashes] == '#')
        {
            hashes++;
        }

        return hashes is >= 1 and <= 6 && (hashes == line.Length || line[hashes] is ' ' or '\t' or '\r' or '\n');
    }

    // a "<" that only blanks and list or quote marks stand before on its line may open an HTML block
    private static bool StartsHtmlLine(string markdown)
    {
        for (var at = markdown.IndexOf('<'); at >= 0; at = markdown.IndexOf('<', at + 1))
        {
            var from = at;
            while (from > 0 && markdown[from - 1] is ' ' or '\t' or '>' or '-' or '*' or '+' or '.' or ')' or (>= '0' and <= '9'))
            {
                from--;
            }

            if (from == 0 || markdown[from - 1] == '\n')
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>An entry's text in our notation: `dice: [[Note^id]]` becomes [[id]], `dice: 2d6` becomes {2d6}, other links their shown text.</summary>
    public static string Entry(string text)
    {
        // scanned by hand: a file has thousands of rows, most without a roll, and a regex's matches cost each row
        var roll = text.IndexOf(RollMark, StringComparison.Ordinal);
        if (roll < 0)
        {
            return PlainLinks(text);
        }

        var result = new System.Text.StringBuilder(text.Length);
        var last = 0;
        while (roll >= 0)
        {
            var start = roll + RollMark.Length;
            var close = text.IndexOf('`', start);
            if (close < 0)
            {
                break;
            }

            if (close == start)
            {
                // "`dice:`" rolls nothing; its closing backtick may open the next roll
                roll = text.IndexOf(RollMark, roll + 1, StringComparison.Ordinal);
                continue;
            }

            // a plain link outside a roll shows its alias or its note's name; only `dice:` rolls
            AppendPlain(result, text, last, roll);
            var inner = text.AsSpan(start, close - start).Trim();
            if (WholeLinkTarget(inner) is { IsEmpty: false } target)
            {
                result.Append("[[").Append(LinkTarget(target)).Append("]]");
            }
            else if (TableText.Dice(inner.ToString()) is not null)
            {
                result.Append('{').Append(inner).Append('}');
            }
            else
            {
                result.Append(text, roll, close + 1 - roll);
            }

            last = close + 1;
            roll = text.IndexOf(RollMark, last, StringComparison.Ordinal);
        }

        AppendPlain(result, text, last, text.Length);
        return result.ToString();
    }

    private const string RollMark = "`dice:";

    // the note of "[[Note^id]]" or "[[Note^id|alias]]" when the link is the whole of the text; empty otherwise
    private static ReadOnlySpan<char> WholeLinkTarget(ReadOnlySpan<char> text)
    {
        if (text.Length < 5 || !text.StartsWith("[[", StringComparison.Ordinal) || !text.EndsWith("]]", StringComparison.Ordinal))
        {
            return [];
        }

        var inside = text[2..^2];
        if (inside.ContainsAny('[', ']'))
        {
            return [];
        }

        var bar = inside.IndexOf('|');
        return bar < 0 ? inside : bar == 0 || bar == inside.Length - 1 ? [] : inside[..bar];
    }

    private static void AppendPlain(System.Text.StringBuilder result, string text, int from, int to)
    {
        var part = text.AsSpan(from, to - from);
        if (part.Contains("[[", StringComparison.Ordinal))
        {
            result.Append(PlainLinks(part.ToString()));
        }
        else
        {
            result.Append(part);
        }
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
    private static ReadOnlySpan<char> LinkTarget(ReadOnlySpan<char> target)
    {
        var caret = target.LastIndexOf('^');
        return caret >= 0 ? target[(caret + 1)..].Trim() : target.Trim();
    }

    private static ImportedTable? ReadTable(Table table, string markdown, int first, string name, string file, List<TableProblem> problems)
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
                problems.Add(new TableProblem(file, table.Line + first, "The header's formula \"" + die + "\" is not dice: " + error!.Message + " The rows are read as lines to pick from."));
                die = null;
            }
        }

        var dieMax = die is not null && Dice.DiceExpression.TryParse(die, out var parsed, out _) ? parsed!.Terms.Sum(t => t.Count * Math.Max(t.Sides, 0)) : 0;
        var entries = new List<ImportedTable.Entry>();
        foreach (var row in rows.Where(r => !r.IsHeader))
        {
            var cells = row.OfType<TableCell>().Select(c => TableFileReader.CellText(c, markdown)).ToList();
            var line = row.Line + first;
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

        return entries.Count == 0 ? null : new ImportedTable(name, table.Line + first, die, entries);
    }

    private static ImportedTable? ReadList(ListBlock list, string markdown, int first, string name)
    {
        var entries = new List<ImportedTable.Entry>();
        foreach (var item in list.OfType<ListItemBlock>())
        {
            var paragraph = item.OfType<ParagraphBlock>().FirstOrDefault();
            var text = paragraph is null ? "" : TableFileReader.SourceText(paragraph, markdown);
            entries.Add(new ImportedTable.Entry((paragraph ?? (Block)item).Line + first, null, null, 1, Entry(text)));
        }

        return entries.Count == 0 ? null : new ImportedTable(name, list.Line + first, null, entries);
    }

    [GeneratedRegex(@"(?im)^\s*\|\s*dice:|`dice:|^\s*\^[\w-]+\s*$")]
    private static partial Regex Marks();

    [GeneratedRegex(@"^\^([\w-]+)$")]
    private static partial Regex BlockId();

    [GeneratedRegex(@"\[\[([^\[\]|]+)(?:\|([^\[\]]+))?\]\]")]
    private static partial Regex WikiLink();
}
