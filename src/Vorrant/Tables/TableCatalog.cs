using System.Globalization;
using System.Text;
using Vorrant.Engine.Services;

namespace Vorrant.Tables;

/// <summary>
/// What the Tables window, the palette and pinned buttons use: the player's tables from the tables folder
/// beside the built-in ones, searched by name, with exact odds, rolled into a result, checked, and the
/// problems found in the files. Everything happens on the caller's thread; <see cref="Refresh"/> rereads
/// changed files.
/// </summary>
public sealed partial class TableCatalog
{
    /// <summary>How many tables deep references are followed before a roll stops.</summary>
    public const int MaxDepth = 8;

    /// <summary>The name of the tables folder inside the data folder.</summary>
    public const string FolderName = "tables";

    private IReadOnlyList<ITable> _builtIns = [];
    private bool _built;
    private List<OwnTable> _own = [];
    private List<TableProblem> _problems = [];
    private Dictionary<string, ITable> _byName = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A catalog of the tables in <paramref name="folder"/>, read at once.</summary>
    public TableCatalog(string folder)
    {
        Folder = new TableFolder(folder);
        Refresh();
    }

    /// <summary>The catalog of the data folder's tables folder.</summary>
    public static TableCatalog ForDataFolder(string dataDirectory) => new(Path.Combine(dataDirectory, FolderName));

    /// <summary>The player's tables folder.</summary>
    public TableFolder Folder { get; }

    /// <summary>Raises by one whenever the tables or the problems may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>The player's tables (by file, in file order), then the built-in ones.</summary>
    public IReadOnlyList<ITable> Tables { get; private set; } = [];

    /// <summary>The player's tables only.</summary>
    public IReadOnlyList<OwnTable> OwnTables => _own;

    /// <summary>Every problem in the files: mistakes in entries, repeated names, unknown references, loops; by file and line.</summary>
    public IReadOnlyList<TableProblem> Problems => _problems;

    /// <summary>The problems of one file, by its name ("weather.md").</summary>
    public IReadOnlyList<TableProblem> ProblemsIn(string file) =>
        [.. _problems.Where(p => string.Equals(p.File, file, StringComparison.OrdinalIgnoreCase))];

    /// <summary>Takes <paramref name="builtIns"/> as the built-in tables (see <see cref="BuiltInTables.From"/>).</summary>
    public void SetBuiltIns(IEnumerable<ITable> builtIns)
    {
        _builtIns = [.. builtIns];
        Rebuild();
    }

    /// <summary>Rereads the files that changed on disk; true when anything changed.</summary>
    public bool Refresh()
    {
        if (!Folder.Refresh() && _built)
        {
            return false;
        }

        Rebuild();
        _built = true;
        return true;
    }

    /// <summary>
    /// A watcher of the tables folder that refreshes this catalog: call its <see cref="TableFolderWatcher.Poll"/>
    /// each frame with the engine clock's time, and dispose of it with its owner.
    /// </summary>
    public TableFolderWatcher Watch(double quietSeconds = 0.3) => new(Folder.Path, Refresh, quietSeconds);

    /// <summary>The tables whose name contains every word of <paramref name="query"/>, ignoring case; all tables for an empty query.</summary>
    public IReadOnlyList<ITable> Search(string? query)
    {
        var words = (query ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return [.. Tables.Where(t => words.All(w => t.Name.Contains(w, StringComparison.OrdinalIgnoreCase)))];
    }

    /// <summary>The table of that name, ignoring case; the player's own before a built-in one of the same name; null when none.</summary>
    public ITable? Find(string name) => _byName.GetValueOrDefault(name.Trim());

    /// <summary>Each entry of <paramref name="table"/> with its exact chance.</summary>
    public static IReadOnlyList<EntryOdds> Odds(ITable table) => EntryOdds.Of(table);

    /// <summary>"Check odds": <see cref="OddsCheck.DefaultRolls"/> rolls through the table's roller, tested at the 0.1 % level.</summary>
    public static OddsCheck CheckOdds(ITable table, IRandomSource random, int rolls = OddsCheck.DefaultRolls) =>
        OddsCheck.Run(table, random, rolls);

    /// <summary>Rolls the table named <paramref name="name"/>; null when there is none.</summary>
    public TableRoll? Roll(string name, IRandomSource random) => Find(name) is { } table ? Roll(table, random) : null;

    /// <summary>
    /// Rolls <paramref name="table"/> once and every reference in the chosen entry, depth first in the order
    /// written: [[Table]] becomes that table's entry (itself rolled the same way), [[2d6]] the dice's total.
    /// A reference back to a table already being rolled, or deeper than <see cref="MaxDepth"/>, stays as
    /// written and gets a notice.
    /// </summary>
    public TableRoll Roll(ITable table, IRandomSource random)
    {
        var notices = new List<string>();
        var path = new List<string> { table.Name };
        var pick = table.Roll(random);
        var text = new StringBuilder();
        if (pick.Key is not null)
        {
            text.Append('[').Append(pick.Key).Append("] ");
        }

        AppendEntry(text, table, pick, random, path, notices);
        return new TableRoll(table.Name, text.ToString(), notices);
    }

    private void AppendEntry(StringBuilder text, ITable table, TablePick pick, IRandomSource random, List<string> path, List<string> notices)
    {
        if (pick.IsMiss)
        {
            // a face the table's die reaches without an entry: said as it is, never rolled again into another face
            notices.Add("\"" + table.Name + "\" has no entry for " + pick.Key + ".");
            text.Append(EntryOdds.NoEntryText);
            return;
        }

        var segments = table.Entries[pick.Index].Segments;
        if (table.IsBuiltIn || segments.Count == 0)
        {
            text.Append(pick.Text);
            return;
        }

        foreach (var segment in segments)
        {
            if (!segment.IsReference)
            {
                text.Append(segment.Text);
            }
            else if (segment.Dice is not null)
            {
                text.Append(segment.Dice.Roll(random).Total.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                AppendReference(text, segment.Text, random, path, notices);
            }
        }
    }

    private void AppendReference(StringBuilder text, string name, IRandomSource random, List<string> path, List<string> notices)
    {
        var target = Find(name);
        if (target is null)
        {
            notices.Add(ReferenceFault(name));
            text.Append("[[").Append(name).Append("]]");
            return;
        }

        if (path.Contains(target.Name, StringComparer.OrdinalIgnoreCase))
        {
            notices.Add("Stopped a loop of tables: " + string.Join(" → ", path) + " → " + target.Name + ".");
            text.Append("[[").Append(name).Append("]]");
            return;
        }

        if (path.Count >= MaxDepth)
        {
            notices.Add(FormattableString.Invariant($"Stopped at \"{target.Name}\": references go deeper than {MaxDepth} tables."));
            text.Append("[[").Append(name).Append("]]");
            return;
        }

        path.Add(target.Name);
        AppendEntry(text, target, target.Roll(random), random, path, notices);
        path.RemoveAt(path.Count - 1);
    }

    // text that started like dice gets the dice fault; anything else is taken for a table's name
    private static string ReferenceFault(string name)
    {
        Dice.DiceExpression.TryParse(name, out _, out var error);
        return error is { Column: > 1 }
            ? "[[" + name + "]] is not a dice expression: " + error.Message
            : "No table is named \"" + name + "\".";
    }
}
