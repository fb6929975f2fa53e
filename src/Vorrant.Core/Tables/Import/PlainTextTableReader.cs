using System.Text.RegularExpressions;
using Vorrant.Dice;

namespace Vorrant.Tables.Import;

/// <summary>
/// Reads plain-text d-tables as pasted from books and forums: a header line such as "d12 The place is occupied
/// by...", then one entry a line ("1. Bandits", "01-04 Rain", "3 | Fog", or unnumbered: the next face), tables
/// apart by blank lines. A first line that heads no table names the collection.
/// </summary>
public static partial class PlainTextTableReader
{
    /// <summary>Whether <paramref name="text"/> holds a d-table header at the start of some line.</summary>
    public static bool Looks(string text) => Header().IsMatch(text);

    public static ForeignTableFile Read(string text, string file)
    {
        var problems = new List<TableProblem>();
        var tables = new List<ImportedTable>();
        string? title = null;
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var blockStart = true;
        (string Name, int Line, string Die, int Max, List<ImportedTable.Entry> Entries)? open = null;

        void Close()
        {
            if (open is { } t)
            {
                tables.Add(new ImportedTable(t.Name, t.Line, t.Die, t.Entries));
            }

            open = null;
        }

        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0)
            {
                Close();
                blockStart = true;
                continue;
            }

            // an entry such as "2d6 goblins" is text: a header starts a block, or follows a table that has all its faces
            var header = Header().Match(line);
            var mayHead = blockStart || open is null || (open.Value.Entries.Count > 0 && open.Value.Entries[^1].High >= open.Value.Max);
            if (mayHead && header.Success && DiceExpression.TryParse(header.Groups["die"].Value, out var die, out _))
            {
                Close();
                var name = header.Groups["name"].Value.Trim().TrimEnd(':').Trim();
                var max = die!.Terms.Sum(t => t.Count * Math.Max(t.Sides, 0));
                open = (name.Length > 0 ? name : (title ?? Path.GetFileNameWithoutExtension(file)) + " " + die.Text, number, die.Text, max, []);
                blockStart = false;
                continue;
            }

            if (open is null)
            {
                if (blockStart && title is null && tables.Count == 0)
                {
                    title = line;
                }
                else
                {
                    problems.Add(new TableProblem(file, number, "A line outside any table is left out; a table starts with a line such as \"d6 Weather\"."));
                }

                blockStart = false;
                continue;
            }

            AddEntry(open.Value, line, number);
        }

        Close();
        if (tables.Count == 0)
        {
            problems.Add(new TableProblem(file, 0, "No table was found; a table starts with a line such as \"d6 Weather\"."));
        }

        return new ForeignTableFile(ForeignFormat.PlainText, title, tables, problems);
    }

    private static void AddEntry((string Name, int Line, string Die, int Max, List<ImportedTable.Entry> Entries) table, string line, int number)
    {
        var cells = line.Trim('|').Split('|', StringSplitOptions.TrimEntries);
        string key, text;
        if (cells.Length > 1)
        {
            (key, text) = (cells[0], string.Join(" | ", cells.Skip(1).Where(c => c.Length > 0)));
        }
        else
        {
            var numbered = Numbered().Match(line);
            (key, text) = numbered.Success ? (numbered.Groups["key"].Value, numbered.Groups["text"].Value.Trim()) : ("", line);
        }

        if (key.Length == 0)
        {
            // an unnumbered entry takes the face after the last one
            var next = table.Entries.Count == 0 ? 1 : (table.Entries[^1].High ?? 0) + 1;
            table.Entries.Add(new ImportedTable.Entry(number, next, next, 1, text));
            return;
        }

        var faces = FaceKeys.Parse(key, table.Max);
        if (faces is null)
        {
            // our reader tells the player that this entry has no faces
            table.Entries.Add(new ImportedTable.Entry(number, null, null, 1, line));
            return;
        }

        foreach (var (low, high) in faces)
        {
            table.Entries.Add(new ImportedTable.Entry(number, low, high, high - low + 1, text));
        }
    }

    [GeneratedRegex(@"^\s*(?<die>\d*[dD](?:\d+|%))(?![\w])\s*[:.\-–—]?\s*(?<name>.*)$", RegexOptions.Multiline)]
    private static partial Regex Header();

    [GeneratedRegex(@"^(?<key>\d+(?:\s*[-–—]\s*\d+)?(?:\s*,\s*\d+(?:\s*[-–—]\s*\d+)?)*)\s*(?:[.):\t]|\s-|\s)\s*(?<text>.*)$")]
    private static partial Regex Numbered();
}
