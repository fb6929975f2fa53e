using System.Text.RegularExpressions;

namespace Vorrant.Tables.Import;

/// <summary>
/// The formats players share tables in, told apart by a file's name and content and read into our tables: a
/// ".txt" of d-tables, a ".json" of roll tables or oracle data, a ".md" with the dice plugin's marks. Each is
/// written as our Markdown and read by our own reader, so its odds and its checks are our own; problems name the
/// source file's lines.
/// </summary>
public static partial class ForeignTables
{
    /// <summary>The file name endings the tables folder reads.</summary>
    public static readonly string[] Extensions = [".md", ".txt", ".json"];

    /// <summary>Reads <paramref name="text"/> of the file <paramref name="file"/> when it is in a format of another app; null for our own Markdown.</summary>
    public static ForeignTableFile? Parse(string text, string file)
    {
        var extension = Path.GetExtension(file).ToLowerInvariant();
        switch (extension)
        {
            case ".txt":
                return PlainTextTableReader.Read(text, file);
            case ".json":
                var root = JsonTree.Parse(text, out var error);
                if (root is null)
                {
                    return new ForeignTableFile(ForeignFormat.RollTableJson, null, [], [new TableProblem(file, error!.Value.Line, "The file is not JSON that can be read: " + error.Value.Reason)]);
                }

                if (OracleJsonReader.Looks(root))
                {
                    return OracleJsonReader.Read(root, file);
                }

                if (RollTableJsonReader.Looks(root))
                {
                    return RollTableJsonReader.Read(root, file);
                }

                return new ForeignTableFile(ForeignFormat.RollTableJson, null, [], [new TableProblem(file, root.Line,
                    "The JSON holds no roll tables ({name, formula, results}) and no oracles (oracle_rollable with rows).")]);
            default:
                return LookupMarkdownReader.Looks(text) ? LookupMarkdownReader.Read(text, file) : null;
        }
    }

    /// <summary>
    /// The tables of a file of any format the folder reads: ours through our reader, another app's converted first,
    /// with every table, entry and problem placed at the source's own lines.
    /// </summary>
    public static (List<OwnTable> Tables, List<TableProblem> Problems) Read(string text, string file)
    {
        if (Parse(text, file) is not { } foreign)
        {
            return TableFileReader.Read(text, file);
        }

        var (markdown, sourceLines) = TableMarkdownWriter.Write(foreign.Tables, foreign.Title);
        var (tables, problems) = TableFileReader.Read(markdown, file);
        int Source(int line) => line > 0 && line < sourceLines.Length ? sourceLines[line] : line;

        var placed = tables.Select(t => new OwnTable(t.Name, t.Origin, Source(t.Line),
            [.. t.Entries.Select(e => new TableEntry(e.Text, e.Weight, e.Low, e.High, Source(e.Line)))], t.Die)).ToList();
        var all = foreign.Problems.Concat(problems.Select(p => p with
        {
            Line = Source(p.Line),
            // "overlap the entry on line 12" names a line of the written Markdown; the player has the source
            Message = LineMention().Replace(p.Message, m => "on line " + Source(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToString(System.Globalization.CultureInfo.InvariantCulture)),
        }));
        return (placed, [.. all.OrderBy(p => p.Line)]);
    }

    [GeneratedRegex(@"on line (\d+)")]
    private static partial Regex LineMention();
}
