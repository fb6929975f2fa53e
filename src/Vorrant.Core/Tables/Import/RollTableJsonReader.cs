/*
 * Converts roll tables, one or an array of them, into a ForeignTableFile. Read passes each object
 * to ReadTable, which gathers its results through ReadResult, whose texts go through Clean, and
 * then picks one way to state the odds for the whole table: the given ranges, an even share of the
 * die, weights laid out as consecutive faces, or bare weights without a die. The order of those
 * cases matters, as the first that fits returns. Problems collect in one shared list, and a bad
 * result or table is dropped without stopping the rest.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vorrant.Dice;

namespace Vorrant.Tables.Import;

/// <summary>
/// Reads a virtual tabletop's roll tables: an object or an array of {name, formula, results}, each result
/// {range: [lo, hi], weight, text} or a plain string. Ranges are the faces of the formula's die; results with
/// weights alone take faces in turn when the weights fill the die, and stay weights otherwise; plain strings are
/// spread evenly over the die. A result that is another table (documentCollection "RollTable", or an
/// @UUID[RollTable…]{Name} link) rolls that table.
/// </summary>
public static partial class RollTableJsonReader
{
    /// <summary>Whether <paramref name="root"/> has the shape: a table object or an array of them.</summary>
    public static bool Looks(JsonTree root) =>
        IsTable(root) || (root.Kind == JsonValueKind.Array && root.Items.Count > 0 && root.Items.All(IsTable));

    /// <summary>
    /// Expects a root that passes Looks, because ReadTable takes "results" to be present.
    /// </summary>
    public static ForeignTableFile Read(JsonTree root, string file)
    {
        var problems = new List<TableProblem>();
        var tables = new List<ImportedTable>();
        var items = root.Kind == JsonValueKind.Array ? root.Items : [root];
        foreach (var item in items)
        {
            // The number counts tables kept so far, so a dropped table does not use one up.
            if (ReadTable(item, file, tables.Count + 1, problems) is { } table)
            {
                tables.Add(table);
            }
        }

        return new ForeignTableFile(ForeignFormat.RollTableJson, null, tables, problems);
    }

    /// <summary>
    /// An empty "results" array still counts as a table here; ReadTable reports it and leaves it
    /// out.
    /// </summary>
    private static bool IsTable(JsonTree node) => node.Kind == JsonValueKind.Object && node["results"] is { Kind: JsonValueKind.Array };

    private static ImportedTable? ReadTable(JsonTree node, string file, int number, List<TableProblem> problems)
    {
        var name = node.String("name")?.Trim();
        if (string.IsNullOrEmpty(name))
        {
            name = Path.GetFileNameWithoutExtension(file) + " " + number.ToString(CultureInfo.InvariantCulture);
            problems.Add(new TableProblem(file, node.Line, "A table without a name is called \"" + name + "\"."));
        }

        var formula = node.String("formula")?.Trim();
        DiceExpression? die = null;
        // A missing or empty formula is not a problem: die stays null and the cases below do
        // without it.
        if (!string.IsNullOrEmpty(formula) && !DiceExpression.TryParse(formula, out die, out var error))
        {
            problems.Add(new TableProblem(file, node["formula"]!.Line, "The formula \"" + formula + "\" is not dice: " + error!.Message));
        }

        var results = new List<(int Line, int? Low, int? High, int? Weight, string Text)>();
        foreach (var result in node["results"]!.Items)
        {
            if (ReadResult(result, file, problems) is { } read)
            {
                results.Add(read);
            }
        }

        if (results.Count == 0)
        {
            problems.Add(new TableProblem(file, node.Line, "The table \"" + name + "\" has no results; it is left out."));
            return null;
        }

        var entries = new List<ImportedTable.Entry>();
        // One result with a range is enough to treat the whole table as ranged; results without
        // one then go in with no faces.
        if (results.Exists(r => r.Low is not null))
        {
            foreach (var r in results)
            {
                // A range of 3-5 covers 5 - 3 + 1 = 3 faces, so a weight of 3 agrees and a weight
                // of 2 is reported. A missing weight is not compared.
                if (r.Low is not null && r.Weight is { } weight && weight != r.High - r.Low + 1)
                {
                    problems.Add(new TableProblem(file, r.Line, Invariant($"The weight {weight} differs from the range {r.Low}-{r.High}; the range is used.")));
                }

                // The weight can be a fixed 1 because this table gets a die, and
                // TableMarkdownWriter writes weights only for tables without one.
                entries.Add(new ImportedTable.Entry(r.Line, r.Low, r.High, 1, r.Text));
            }

            // Without a usable formula the highest face sets the die: ranges 1-3 and 4-6 give 1d6.
            // Math.Max keeps it at one side or more.
            var highest = results.Max(r => r.High ?? 0);
            return new ImportedTable(name, node.Line, die?.Text ?? Invariant($"1d{Math.Max(1, highest)}"), entries);
        }

        // Summed as long, since large weights could overflow an int sum. A missing weight counts
        // as 1.
        var total = results.Sum(r => (long)(r.Weight ?? 1));
        // Faces can be dealt out only when each is equally likely, so sides is set for a single
        // plain die and is 0 for anything else, such as 2d6, an exploding die or a pool. Zero
        // switches off both cases below.
        var sides = die is { Terms: [{ Kind: DiceTerm.TermKind.Standard, Count: 1, Explodes: false, Keep: DiceTerm.KeepRule.All } only] } && only.Reroll is null && !only.IsPool ? only.Sides : 0;
        var plain = results.TrueForAll(r => r.Weight is null);
        if (sides > 0 && plain && sides % results.Count == 0)
        {
            // plain results share the die evenly
            var width = sides / results.Count;
            // Five results on a d20 get a width of 4: faces 1-4, 5-8, 9-12, 13-16 and 17-20.
            entries.AddRange(results.Select((r, i) => new ImportedTable.Entry(r.Line, i * width + 1, (i + 1) * width, width, r.Text)));
            return new ImportedTable(name, node.Line, die!.Text, entries);
        }

        if (sides > 0 && total == sides)
        {
            // weights that fill the die take its faces in turn, as the tabletop draws them
            var face = 1;
            foreach (var r in results)
            {
                var weight = r.Weight ?? 1;
                // Weights 1, 2 and 3 on a d6 give faces 1, 2-3 and 4-6; face holds the first one
                // not yet taken.
                entries.Add(new ImportedTable.Entry(r.Line, face, face + weight - 1, weight, r.Text));
                face += weight;
            }

            return new ImportedTable(name, node.Line, die!.Text, entries);
        }

        // Reached when the die and the results do not fit together, such as seven plain results on
        // a d20. Without a die there is no conflict to report.
        if (die is not null)
        {
            problems.Add(new TableProblem(file, node["formula"]!.Line, plain
                ? Invariant($"The formula {formula} does not share out evenly among {results.Count} results; each result is as likely.")
                : Invariant($"The results' weights add up to {total}, the formula {formula} is not one die of that many sides; the weights are used.")));
        }

        // The null die passed with these entries marks the table as weighted, and the entries
        // carry no faces.
        entries.AddRange(results.Select(r => new ImportedTable.Entry(r.Line, null, null, r.Weight ?? 1, r.Text)));
        return new ImportedTable(name, node.Line, null, entries);
    }

    /// <summary>
    /// Null means the result is left out and its problem already added. Low and High are either
    /// both set or both null, with High no lower than Low. A null Weight means none was given,
    /// which ReadTable tells apart from a weight of 1.
    /// </summary>
    private static (int Line, int? Low, int? High, int? Weight, string Text)? ReadResult(JsonTree result, string file, List<TableProblem> problems)
    {
        if (result.Kind == JsonValueKind.String)
        {
            return (result.Line, null, null, null, Clean(result.Text!));
        }

        if (result.Kind != JsonValueKind.Object)
        {
            problems.Add(new TableProblem(file, result.Line, "A result that is neither text nor an object is left out."));
            return null;
        }

        var text = Clean(result.String("text") ?? result.String("name") ?? "");
        var collection = result.String("documentCollection");
        // The brackets go on after Clean, so they enclose the finished name; an empty text gets
        // none, as it names no table.
        if (string.Equals(collection, "RollTable", StringComparison.OrdinalIgnoreCase) && text.Length > 0)
        {
            text = "[[" + text + "]]";
        }

        int? weight = null;
        if (result["weight"] is { } w)
        {
            weight = w.AsInt();
            if (weight is null or < 0)
            {
                problems.Add(new TableProblem(file, w.Line, "The weight is not a whole number of 0 or more; the result is left out."));
                return null;
            }
        }

        if (result["range"] is not { } range)
        {
            return (result.Line, null, null, weight, text);
        }

        // The pattern asks for exactly two items. Equal bounds pass, so [4, 4] is the single face
        // 4.
        if (range.Items is not [var lo, var hi] || lo.AsInt() is not { } low || hi.AsInt() is not { } high)
        {
            problems.Add(new TableProblem(file, range.Line, "The range is not two whole numbers [low, high]; the result is left out."));
            return null;
        }

        if (high < low)
        {
            problems.Add(new TableProblem(file, range.Line, Invariant($"The range [{low}, {high}] runs backwards; the result is left out.")));
            return null;
        }

        return (result.Line, low, high, weight, text);
    }

    // links to other tables roll them; other links show their label; markup tags are dropped
    private static string Clean(string text)
    {
        text = Link().Replace(text, m => m.Groups["kind"].Value.Contains("RollTable", StringComparison.OrdinalIgnoreCase)
            ? "[[" + m.Groups["label"].Value + "]]"
            : m.Groups["label"].Value);
        // Tags go before entities are decoded, so an escaped "&lt;b&gt;" survives as the text
        // "<b>". Each tag leaves a blank to keep words apart, "one<br>two" giving "one two", and
        // the split and join squeeze runs of blanks into one.
        return string.Join(' ', System.Net.WebUtility.HtmlDecode(Tag().Replace(text, " ")).Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Taking a FormattableString defers the formatting, so numbers in messages do not follow the
    /// machine's culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A link needs its {label} to match; one without it stays in the text.
    /// </summary>
    [GeneratedRegex(@"@(?<kind>UUID\[[^\]]*\]|RollTable\[[^\]]*\]|\w+\[[^\]]*\])\{(?<label>[^}]*)\}")]
    private static partial Regex Link();

    [GeneratedRegex(@"<[^>]*>")]
    private static partial Regex Tag();
}
