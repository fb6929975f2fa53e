/*
 * Flattens nested oracle JSON into a ForeignTableFile in two passes over the same list. Read first
 * walks the tree with Rollables and settles a name for each oracle, then maps ids to those names,
 * and only then has ReadTable turn rows into entries, because a row may link to an oracle that
 * stands later in the file. Links rewrites such a link to the target's settled name. One list of
 * problems is handed down through the calls; what can't be read is reported there by line, and
 * reading goes on.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vorrant.Tables.Import;

/// <summary>
/// Reads the open oracle data of solo games: oracle_rollable objects with rows [{min, max, text}] and a dice
/// formula, found wherever they nest (in contents and collections), named by their name. A markdown link in a
/// row's text ("[Theme](id:…)") rolls that table when it is in the file too, and is its label otherwise.
/// </summary>
public static partial class OracleJsonReader
{
    /// <summary>Whether <paramref name="root"/> holds some oracle_rollable object.</summary>
    public static bool Looks(JsonTree root) => Rollables(root, null).Any();

    public static ForeignTableFile Read(JsonTree root, string file)
    {
        var problems = new List<TableProblem>();
        var found = new List<(JsonTree Node, string Name, string? Id)>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (node, parent) in Rollables(root, null))
        {
            var name = node.String("name")?.Trim();
            if (string.IsNullOrEmpty(name))
            {
                // The number is the oracle's place among those found, named ones included: an
                // unnamed third oracle in "core.json" becomes "core 3".
                name = Path.GetFileNameWithoutExtension(file) + " " + (found.Count + 1).ToString(CultureInfo.InvariantCulture);
                problems.Add(new TableProblem(file, node.Line, "An oracle without a name is called \"" + name + "\"."));
            }

            // the same name in two collections: the collection tells them apart
            if (!names.Add(name) && parent is not null && names.Add(parent + " " + name))
            {
                name = parent + " " + name;
            }

            // The name is stored as settled here, so titles, problems and links agree on it. "_id"
            // wins over "id"; an oracle with neither is still read, but no link can reach it.
            found.Add((node, name, node.String("_id") ?? node.String("id")));
        }

        var byId = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (_, name, id) in found)
        {
            if (id is not null)
            {
                // When two ids are the same once normalized, the first oracle in file order keeps
                // the id, and TryAdd avoids the exception that Add would throw.
                byId.TryAdd(Normalize(id), name);
            }
        }

        var tables = new List<ImportedTable>();
        foreach (var (node, name, _) in found)
        {
            // Null means ReadTable has already reported why the oracle is dropped.
            if (ReadTable(node, name, file, byId, problems) is { } table)
            {
                tables.Add(table);
            }
        }

        if (tables.Count == 0)
        {
            problems.Add(new TableProblem(file, root.Line, "No oracle with rows was found."));
        }

        return new ForeignTableFile(ForeignFormat.OracleJson, root.String("title") ?? root.String("name"), tables, problems);
    }

    // every rollable below root, depth first in the order written, with the name of the collection holding it
    private static IEnumerable<(JsonTree Node, string? Parent)> Rollables(JsonTree node, string? parent)
    {
        // The search stops at a rollable, so nothing nested inside one is listed as a table of its
        // own.
        if (node.Kind == JsonValueKind.Object && IsRollable(node))
        {
            yield return (node, parent);
            yield break;
        }

        var children = node.Kind == JsonValueKind.Object ? node.Members.Select(m => m.Value) : node.Items;
        // The nearest named object above counts as the collection: arrays and unnamed objects such
        // as "contents" pass on the name they were given.
        var here = node.Kind == JsonValueKind.Object ? node.String("name") ?? parent : parent;
        foreach (var child in children)
        {
            if (child.Kind is JsonValueKind.Object or JsonValueKind.Array)
            {
                foreach (var found in Rollables(child, here))
                {
                    yield return found;
                }
            }
        }
    }

    /// <summary>
    /// Either sign is enough. The type alone accepts an oracle without rows, which ReadTable then
    /// reports and drops.
    /// </summary>
    private static bool IsRollable(JsonTree node) =>
        node.String("type") is "oracle_rollable" || (node["rows"] is { Kind: JsonValueKind.Array } && node["dice"] is { Kind: JsonValueKind.String });

    private static ImportedTable? ReadTable(JsonTree node, string name, string file, Dictionary<string, string> byId, List<TableProblem> problems)
    {
        var die = node.String("dice")?.Trim();
        // Bad or missing dice cost a problem, not the table: the rows are kept and read against
        // 1d100.
        if (string.IsNullOrEmpty(die) || !Dice.DiceExpression.IsDiceExpression(die))
        {
            problems.Add(new TableProblem(file, node.Line, "The oracle \"" + name + "\" has no dice formula such as 1d100; its rows are read as faces of 1d100."));
            die = "1d100";
        }

        var entries = new List<ImportedTable.Entry>();
        // Missing "rows" gives an empty loop and so ends in the "has no rows" case below.
        foreach (var row in node["rows"]?.Items ?? [])
        {
            // The bounds may sit in a "roll" object or on the row itself; "roll" is used when it
            // is an object.
            var range = row["roll"] is { Kind: JsonValueKind.Object } roll ? roll : row;
            var low = range["min"]?.AsInt();
            var high = range["max"]?.AsInt();
            var text = row.String("text") ?? row.String("result") ?? "";
            if (low is null || high is null)
            {
                problems.Add(new TableProblem(file, row.Line, "A row without min and max is left out" + (text.Length > 0 ? ": \"" + text + "\"." : ".")));
                continue;
            }

            // Both ends belong to the range, so min 11 and max 20 weigh 20 - 11 + 1 = 10 faces.
            entries.Add(new ImportedTable.Entry(row.Line, low, high, high.Value - low.Value + 1, Links(text, row.Line, file, byId, problems)));
        }

        if (entries.Count == 0)
        {
            problems.Add(new TableProblem(file, node.Line, "The oracle \"" + name + "\" has no rows; it is left out."));
            return null;
        }

        return new ImportedTable(name, node.Line, die, entries);
    }

    /// <summary>
    /// Each match is replaced on its own, so one row can mix links that roll a table with links
    /// that fall back to their label. The "[[…]]" holds the name from byId rather than the label,
    /// since the label may differ from what the table is called here.
    /// </summary>
    private static string Links(string text, int line, string file, Dictionary<string, string> byId, List<TableProblem> problems) =>
        Link().Replace(text, match =>
        {
            var label = match.Groups["label"].Value;
            if (byId.TryGetValue(Normalize(match.Groups["target"].Value), out var table))
            {
                return "[[" + table + "]]";
            }

            problems.Add(new TableProblem(file, line, "The link to \"" + label + "\" names a table not in this file; it stays text."));
            return label;
        });

    // "id:starlit/core/theme" in a link and "oracle_rollable:starlit/core/theme" as an id, compared without their kinds
    private static string Normalize(string id)
    {
        var trimmed = id.Trim();
        if (trimmed.StartsWith("id:", StringComparison.OrdinalIgnoreCase))
        {
            trimmed = trimmed[3..];
        }

        // A prefix goes only when no "/" comes before its colon:
        // "oracle_rollable:starlit/core/theme" becomes "starlit/core/theme", while
        // "starlit/core:theme" stays whole because that colon is part of the path.
        var colon = trimmed.IndexOf(':', StringComparison.Ordinal);
        return colon >= 0 && !trimmed[..colon].Contains('/', StringComparison.Ordinal) ? trimmed[(colon + 1)..] : trimmed;
    }

    /// <summary>
    /// Only targets starting with "id:" match; other markdown links stay in the text as written.
    /// </summary>
    [GeneratedRegex(@"\[(?<label>[^\]]+)\]\((?<target>id:[^)\s]+)\)")]
    private static partial Regex Link();
}
