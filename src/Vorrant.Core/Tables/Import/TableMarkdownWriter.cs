using System.Globalization;
using System.Text;

namespace Vorrant.Tables.Import;

/// <summary>
/// Writes tables as our Markdown: a heading per table, then a pipe table headed by the die ("| d20 | Result |")
/// with a face or range a row, or headed "Weight" with a weight a row. Each line written is mapped back to the
/// line of the source it came from, so what our reader finds can be told by the source's lines.
/// </summary>
public static class TableMarkdownWriter
{
    /// <summary>The Markdown of <paramref name="tables"/>, and for each of its 1-based lines the source's line (index 0 unused).</summary>
    public static (string Markdown, int[] SourceLines) Write(IEnumerable<ImportedTable> tables, string? title = null)
    {
        var text = new StringBuilder();
        var lines = new List<int> { 0 };

        void Line(string line, int source)
        {
            text.Append(line).Append('\n');
            lines.Add(source);
        }

        if (!string.IsNullOrWhiteSpace(title))
        {
            // a title is a comment: a heading would name a table
            Line("<!-- " + OneLine(title).Replace("--", "- -", StringComparison.Ordinal) + " -->", 0);
            Line("", 0);
        }

        foreach (var table in tables)
        {
            Line("# " + OneLine(table.Name), table.Line);
            Line("", table.Line);
            var ranged = table.Die is not null;
            Line(ranged ? "| " + table.Die + " | Result |" : "| Weight | Result |", table.Line);
            Line("|---|---|", table.Line);
            foreach (var entry in table.Entries)
            {
                var key = ranged
                    ? entry.Low == entry.High ? Number(entry.Low) : Number(entry.Low) + "-" + Number(entry.High)
                    : entry.Weight.ToString(CultureInfo.InvariantCulture);
                Line("| " + key + " | " + Cell(entry.Text) + " |", entry.Line);
            }

            Line("", table.Line);
        }

        return (text.ToString(), [.. lines]);
    }

    private static string Number(int? value) => value?.ToString(CultureInfo.InvariantCulture) ?? "";

    /// <summary>The text on one line: its lines joined by a blank, each trimmed.</summary>
    internal static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    // a cell holds one line, and a "|" in it would start another cell
    private static string Cell(string text) => OneLine(text).Replace("|", "\\|", StringComparison.Ordinal);
}
