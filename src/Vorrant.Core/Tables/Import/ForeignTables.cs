namespace Vorrant.Tables.Import;

/// <summary>
/// The formats players share tables in, told apart by a file's name and content and read into our tables: a
/// ".txt" of d-tables, a ".json" of roll tables or oracle data, a ".md" with the dice plugin's marks. Each table
/// is checked by our own reader's rules, so its odds and problems are as its import into our Markdown will read;
/// problems name the source file's lines.
/// </summary>
public static class ForeignTables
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
    /// The tables of a file of any format the folder reads: ours through our reader, another app's checked by the
    /// same rules as ours, with every table, entry and problem at the source's own lines.
    /// </summary>
    public static (List<OwnTable> Tables, List<TableProblem> Problems) Read(string text, string file) =>
        Parse(text, file) is { } foreign ? Build(foreign, file) : TableFileReader.Read(text, file);

    /// <summary>The tables of a file already read by another format's reader, checked as our reader checks its own.</summary>
    public static (List<OwnTable> Tables, List<TableProblem> Problems) Build(ForeignTableFile foreign, string file)
    {
        var problems = new List<TableProblem>(foreign.Problems);
        var tables = new List<OwnTable>(foreign.Tables.Count);
        foreach (var table in foreign.Tables)
        {
            // the die is what our Markdown would head the table with; a header that is no die leaves plain ranges
            var die = table.Die is not null && Dice.DiceExpression.TryParse(table.Die, out var parsed, out _) ? parsed : null;
            var entries = table.Entries.Select(e => (e.Line, table.Die is null ? e.Weight : e.Low, e.High, TableMarkdownWriter.OneLine(e.Text)));
            if (TableFileReader.Build(TableMarkdownWriter.OneLine(table.Name), file, table.Line, entries, table.Die is not null, die, problems) is { } built)
            {
                tables.Add(built);
            }
        }

        return (tables, [.. problems.OrderBy(p => p.Line)]);
    }
}
