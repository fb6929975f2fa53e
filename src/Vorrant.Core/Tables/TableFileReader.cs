using System.Globalization;
using System.Text.RegularExpressions;
using Markdig;
using Markdig.Extensions.Tables;
using Markdig.Parsers.Inlines;
using Markdig.Renderers;
using Markdig.Syntax;
using Markdig.Syntax.Inlines;
using Vorrant.Dice;

namespace Vorrant.Tables;

/// <summary>
/// Reads the tables of one Markdown file. Every heading names a table; the list items and pipe-table rows
/// after it, up to the next heading, are its entries. A list item may start with a weight ("3: A storm")
/// or a die range ("1-2: Rain"); the first cell of a pipe table row is a die face or range ("1-2 | Rain"),
/// or a weight when the column's header is "Weight". When any entry of a table has a range, the single
/// numbers of the others are faces, not weights. Entries before the first heading form a table named
/// after the file. Faulty entries are left out and reported; the rest of the file still loads.
/// </summary>
public static partial class TableFileReader
{
    /// <summary>Largest weight or face accepted, so the total of a table stays within one draw.</summary>
    public const int MaxNumber = 1_000_000;

    // entries keep the text as written, so the inline parsers that only find emphasis, links and entities are
    // dropped after the pipe tables have set up theirs: they were most of the parse's cost
    internal static readonly MarkdownPipeline Pipeline = new MarkdownPipelineBuilder()
        .UsePipeTables()
        .Use<BlockStructureOnly>()
        .Build();

    /// <summary>The tables of <paramref name="markdown"/>, read from the file <paramref name="file"/> (a name shown in problems).</summary>
    public static (List<OwnTable> Tables, List<TableProblem> Problems) Read(string markdown, string file)
    {
        var problems = new List<TableProblem>();
        var tables = new List<OwnTable>();
        var document = Markdown.Parse(markdown, Pipeline);

        var name = Path.GetFileNameWithoutExtension(file);
        var nameLine = 0;
        var raw = new List<RawEntry>();
        DiceExpression? die = null;

        void Finish()
        {
            if (raw.Count > 0)
            {
                var table = Build(name, file, nameLine == 0 ? raw[0].Line : nameLine, raw, problems, die);
                if (table is not null)
                {
                    tables.Add(table);
                }
            }

            raw = [];
            die = null;
        }

        foreach (var block in document)
        {
            switch (block)
            {
                case HeadingBlock heading:
                    Finish();
                    name = InlineText(heading.Inline).Trim();
                    nameLine = heading.Line + 1;
                    if (name.Length == 0)
                    {
                        problems.Add(new TableProblem(file, nameLine, "A heading without a name; its entries are left out."));
                    }

                    break;
                case ListBlock list:
                    ReadList(list, markdown, raw);
                    break;
                case Table pipeTable when HeaderDie(pipeTable, markdown) is { } headerDie:
                    // a table headed by its die is a table of its own, rolled by that die
                    Finish();
                    die = headerDie;
                    ReadPipeTable(pipeTable, markdown, raw);
                    Finish();
                    break;
                case Table pipeTable:
                    ReadPipeTable(pipeTable, markdown, raw);
                    break;
            }
        }

        Finish();
        return (tables, problems);
    }

    private static void ReadList(ListBlock list, string markdown, List<RawEntry> raw)
    {
        foreach (var item in list.OfType<ListItemBlock>())
        {
            var paragraph = item.OfType<ParagraphBlock>().FirstOrDefault();
            var line = (paragraph ?? (Block)item).Line + 1;
            var text = paragraph is null ? "" : SourceText(paragraph, markdown);
            var match = NumberedEntry().Match(text);
            raw.Add(match.Success
                ? new RawEntry(line, match.Groups["low"].Value, match.Groups["high"].Value, match.Groups["text"].Value.Trim(), FromPipeTable: false, WeightColumn: false)
                : new RawEntry(line, null, null, text, FromPipeTable: false, WeightColumn: false));
        }
    }

    private static void ReadPipeTable(Table table, string markdown, List<RawEntry> raw)
    {
        var weightColumn = false;
        foreach (var row in table.OfType<TableRow>())
        {
            var cells = row.OfType<TableCell>().Select(cell => CellText(cell, markdown)).ToList();
            if (row.IsHeader)
            {
                weightColumn = cells.Count > 1 && cells[0].Equals("weight", StringComparison.OrdinalIgnoreCase);
                continue;
            }

            var line = row.Line + 1;
            var first = cells.Count > 1 ? NumberOnly().Match(cells[0]) : Match.Empty;
            raw.Add(first.Success
                ? new RawEntry(line, first.Groups["low"].Value, first.Groups["high"].Value, string.Join(" | ", cells.Skip(1).Where(c => c.Length > 0)), FromPipeTable: true, weightColumn)
                : new RawEntry(line, null, null, string.Join(" | ", cells.Where(c => c.Length > 0)), FromPipeTable: true, weightColumn));
        }
    }

    // the first header cell of a pipe table names its die: "d20", "2d6", or "dice: 1d20"
    private static DiceExpression? HeaderDie(Table table, string markdown)
    {
        if (table.OfType<TableRow>().FirstOrDefault() is not { IsHeader: true } header || header.OfType<TableCell>().FirstOrDefault() is not { } cell)
        {
            return null;
        }

        var text = CellText(cell, markdown);
        if (text.StartsWith("dice:", StringComparison.OrdinalIgnoreCase))
        {
            text = text[5..];
        }

        return DiceExpression.TryParse(text, out var die, out _) ? die : null;
    }

    /// <summary>
    /// One table read by another format's reader, checked by the same rules as a table of ours: entries with faces
    /// (<paramref name="ranged"/>) or with weights, and the die that rolls it. Problems are added at the entries' lines.
    /// </summary>
    internal static OwnTable? Build(string name, string file, int line, IEnumerable<(int Line, int? Low, int? High, string Text)> entries, bool ranged, DiceExpression? die, List<TableProblem> problems)
    {
        static string? Digits(int? value) => value?.ToString(CultureInfo.InvariantCulture);
        var raw = entries.Select(e => new RawEntry(e.Line, Digits(e.Low), ranged && e.High != e.Low ? Digits(e.High) : null, e.Text, FromPipeTable: true, WeightColumn: !ranged)).ToList();
        return raw.Count == 0 ? null : Build(name, file, line, raw, problems, die);
    }

    private static OwnTable? Build(string name, string file, int line, List<RawEntry> raw, List<TableProblem> problems, DiceExpression? die)
    {
        if (name.Length == 0)
        {
            return null;
        }

        var outcomes = die is null ? null : OwnTable.DieOutcomes(die);
        if (die is not null && outcomes is null)
        {
            problems.Add(new TableProblem(file, line, $"The die \"{die.Text}\" cannot be counted for a table (plain dice such as d20 or 2d6 can); the faces are rolled as listed."));
            die = null;
        }

        var (lowestFace, highestFace) = outcomes is null ? (0, 0) : (outcomes.Keys.Min(), outcomes.Keys.Max());

        // a range anywhere makes the table a die table, so "3: Sun" between "1-2" and "4-6" is face 3, not weight 3
        var ranged = raw.Exists(e => e.IsFace || (e.Low is not null && !string.IsNullOrEmpty(e.High)));
        if (outcomes is not null && !ranged)
        {
            // a die over rows that give no faces at all: the rows are lines to pick, and the die has nothing to land on
            problems.Add(new TableProblem(file, line, $"No row gives a face of {die!.Text}; the rows are read as equally likely lines."));
            outcomes = null;
            die = null;
        }
        var entries = new List<TableEntry>();
        var taken = new List<(int Low, int High, int Line)>();
        long total = 0;
        foreach (var entry in raw)
        {
            if (entry.Text.Length == 0)
            {
                problems.Add(new TableProblem(file, entry.Line, "An entry without text is left out."));
                continue;
            }

            if (!TryNumber(entry.Low, out var low) || !TryNumber(entry.High, out var high))
            {
                problems.Add(new TableProblem(file, entry.Line, Invariant($"Numbers above {MaxNumber:N0} are not read; the entry is left out.")));
                continue;
            }

            if (!ranged)
            {
                var weight = entry.Low is null ? 1 : low;
                if (weight < 1)
                {
                    problems.Add(new TableProblem(file, entry.Line, "A weight must be at least 1; the entry is left out."));
                    continue;
                }

                entries.Add(new TableEntry(entry.Text, weight, line: entry.Line));
                total += weight;
                continue;
            }

            if (entry.Low is null)
            {
                problems.Add(new TableProblem(file, entry.Line, "The other entries of this table have die faces, this one none; it is left out."));
                continue;
            }

            if (string.IsNullOrEmpty(entry.High))
            {
                high = low;
            }

            if (high < low)
            {
                problems.Add(new TableProblem(file, entry.Line, Invariant($"The range {low}-{high} runs backwards; the entry is left out.")));
                continue;
            }

            var clash = taken.FindIndex(t => low <= t.High && t.Low <= high);
            if (clash >= 0)
            {
                problems.Add(new TableProblem(file, entry.Line, Invariant($"Faces {low}-{high} overlap the entry on line {taken[clash].Line}; the entry is left out.")));
                continue;
            }

            if (outcomes is not null && (low < lowestFace || high > highestFace))
            {
                var faces = low == high ? Invariant($"Face {low} is") : Invariant($"Faces {low}-{high} are");
                problems.Add(new TableProblem(file, entry.Line, Invariant($"{faces} beyond what {die!.Text} rolls ({lowestFace}-{highestFace}); the entry is left out.")));
                continue;
            }

            taken.Add((low, high, entry.Line));
            entries.Add(new TableEntry(entry.Text, high - low + 1, low, high, entry.Line));
            total += high - low + 1;
        }

        if (entries.Count == 0)
        {
            problems.Add(new TableProblem(file, line, $"The table \"{name}\" has no entries that could be read."));
            return null;
        }

        if (total > int.MaxValue)
        {
            problems.Add(new TableProblem(file, line, $"The weights of \"{name}\" add up to more than one roll can reach; the table is left out."));
            return null;
        }

        if (outcomes is not null)
        {
            ReportMissedFaces(file, line, die!, outcomes, taken, problems);
            return new OwnTable(name, file, line, entries, die);
        }

        if (ranged)
        {
            ReportGaps(file, line, taken, problems);
        }

        return new OwnTable(name, file, line, entries);
    }

    private static void ReportGaps(string file, int line, List<(int Low, int High, int Line)> taken, List<TableProblem> problems)
    {
        var sorted = taken.OrderBy(t => t.Low).ToList();
        for (var i = 1; i < sorted.Count; i++)
        {
            if (sorted[i].Low > sorted[i - 1].High + 1)
            {
                var from = sorted[i - 1].High + 1;
                var to = sorted[i].Low - 1;
                var faces = from == to ? Invariant($"face {from}") : Invariant($"faces {from}-{to}");
                problems.Add(new TableProblem(file, line, $"No entry has {faces}; the table rolls only the faces it lists."));
            }
        }
    }

    private static void ReportMissedFaces(string file, int line, DiceExpression die, IReadOnlyDictionary<int, long> outcomes, List<(int Low, int High, int Line)> taken, List<TableProblem> problems)
    {
        var missed = outcomes.Keys.Where(face => !taken.Exists(t => t.Low <= face && face <= t.High)).Order().ToList();
        for (var i = 0; i < missed.Count;)
        {
            var j = i;
            while (j + 1 < missed.Count && missed[j + 1] == missed[j] + 1)
            {
                j++;
            }

            var faces = i == j ? Invariant($"face {missed[i]}") : Invariant($"faces {missed[i]}-{missed[j]}");
            problems.Add(new TableProblem(file, line, $"No entry has {faces} of {die.Text}; a roll there finds nothing."));
            i = j + 1;
        }
    }

    private static bool TryNumber(string? digits, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(digits))
        {
            return true;
        }

        return digits.Length <= 7 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value <= MaxNumber;
    }

    // the entry as the player wrote it, lines of a wrapped item joined by one blank
    internal static string SourceText(Block block, string markdown)
    {
        var text = markdown.AsSpan(block.Span.Start, block.Span.Length);
        if (!text.Contains('\n'))
        {
            return text.Trim().ToString();
        }

        return string.Join(' ', text.ToString()
            .Split('\n')
            .Select(l => l.Trim())
            .Where(l => l.Length > 0));
    }

    internal static string CellText(TableCell cell, string markdown)
    {
        var paragraph = cell.OfType<ParagraphBlock>().FirstOrDefault();
        // a "|" inside a cell is written "\|"; the entry is the text without the escape
        return paragraph is null ? "" : SourceText(paragraph, markdown).Replace("\\|", "|", StringComparison.Ordinal).Trim();
    }

    internal static string InlineText(ContainerInline? inline)
    {
        if (inline is null)
        {
            return "";
        }

        var text = new System.Text.StringBuilder();
        foreach (var child in inline.Descendants())
        {
            switch (child)
            {
                case LiteralInline literal:
                    text.Append(literal.Content.ToString());
                    break;
                case CodeInline code:
                    text.Append(code.Content);
                    break;
                case LineBreakInline:
                    text.Append(' ');
                    break;
            }
        }

        return text.ToString();
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private sealed class BlockStructureOnly : IMarkdownExtension
    {
        public void Setup(MarkdownPipelineBuilder pipeline) =>
            pipeline.InlineParsers.RemoveAll(parser => parser is EmphasisInlineParser or LinkInlineParser or AutolinkInlineParser or HtmlEntityParser);

        public void Setup(MarkdownPipeline pipeline, IMarkdownRenderer renderer)
        {
        }
    }

    // what one list item or row said, before the table it belongs to decides what its number means
    private sealed record RawEntry(int Line, string? Low, string? High, string Text, bool FromPipeTable, bool WeightColumn)
    {
        public bool IsFace => FromPipeTable && !WeightColumn && Low is not null;
    }

    [GeneratedRegex(@"^\s*(?<low>\d+)\s*(?:[-–—]\s*(?<high>\d+)\s*)?[:|]\s*(?<text>.*)$", RegexOptions.Singleline)]
    private static partial Regex NumberedEntry();

    [GeneratedRegex(@"^\s*(?<low>\d+)\s*(?:[-–—]\s*(?<high>\d+)\s*)?$")]
    private static partial Regex NumberOnly();
}
