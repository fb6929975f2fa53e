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

    /// <summary>How many references (tables and dice) one roll rolls at most; the rest stay as written.</summary>
    public const int MaxReferences = 1_000;

    /// <summary>The longest text one roll makes, as long as the longest card the player can write; the rest is cut.</summary>
    public const int MaxCharacters = 100_000;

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
    /// written and gets a notice. One roll rolls at most <see cref="MaxReferences"/> references and makes at
    /// most <see cref="MaxCharacters"/> characters; past either the rest stays as written, or is cut, and a
    /// notice says so.
    /// </summary>
    public TableRoll Roll(ITable table, IRandomSource random)
    {
        var roll = new Rolling(random);
        roll.Path.Add(table.Name);
        var pick = table.Roll(random);
        if (pick.Key is not null)
        {
            roll.Append("[" + pick.Key + "] ");
        }

        AppendEntry(roll, table, pick);
        return new TableRoll(table.Name, roll.Text.ToString(), roll.Notices);
    }

    private void AppendEntry(Rolling roll, ITable table, TablePick pick)
    {
        var segments = table.Entries[pick.Index].Segments;
        if (table.IsBuiltIn || segments.Count == 0)
        {
            roll.Append(pick.Text);
            return;
        }

        foreach (var segment in segments)
        {
            if (roll.IsFull)
            {
                return;
            }

            if (!segment.IsReference)
            {
                roll.Append(segment.Text);
            }
            else if (!roll.TakeReference())
            {
                roll.AppendAsWritten(segment.Text);
            }
            else if (segment.Dice is not null)
            {
                roll.Append(segment.Dice.Roll(roll.Random).Total.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                AppendReference(roll, segment.Text);
            }
        }
    }

    private void AppendReference(Rolling roll, string name)
    {
        var target = Find(name);
        if (target is null)
        {
            roll.Notice(ReferenceFault(name));
            roll.AppendAsWritten(name);
            return;
        }

        if (roll.Path.Contains(target.Name, StringComparer.OrdinalIgnoreCase))
        {
            roll.Notice("Stopped a loop of tables: " + string.Join(" → ", roll.Path) + " → " + target.Name + ".");
            roll.AppendAsWritten(name);
            return;
        }

        if (roll.Path.Count >= MaxDepth)
        {
            roll.Notice(FormattableString.Invariant($"Stopped at \"{target.Name}\": references go deeper than {MaxDepth} tables."));
            roll.AppendAsWritten(name);
            return;
        }

        roll.Path.Add(target.Name);
        AppendEntry(roll, target, target.Roll(roll.Random));
        roll.Path.RemoveAt(roll.Path.Count - 1);
    }

    // text that started like dice gets the dice fault; anything else is taken for a table's name
    private static string ReferenceFault(string name)
    {
        Dice.DiceExpression.TryParse(name, out _, out var error);
        return error is { Column: > 1 }
            ? "[[" + name + "]] is not a dice expression: " + error.Message
            : "No table is named \"" + name + "\".";
    }

    // one roll's text, notices and what is left of its budget
    private sealed class Rolling(IRandomSource random)
    {
        private readonly HashSet<string> _told = new(StringComparer.Ordinal);
        private int _references;

        public IRandomSource Random { get; } = random;

        public StringBuilder Text { get; } = new();

        public List<string> Notices { get; } = [];

        public List<string> Path { get; } = [];

        public bool IsFull { get; private set; }

        // a notice said many times over (the same unknown name in a fan-out) is said once
        public void Notice(string notice)
        {
            if (_told.Add(notice))
            {
                Notices.Add(notice);
            }
        }

        public bool TakeReference()
        {
            if (_references == MaxReferences)
            {
                Notice(FormattableString.Invariant($"Stopped after {MaxReferences:N0} references: the rest stay as written."));
                return false;
            }

            _references++;
            return true;
        }

        public void AppendAsWritten(string name) => Append("[[" + name + "]]");

        public void Append(string text)
        {
            if (IsFull)
            {
                return;
            }

            var room = MaxCharacters - Text.Length;
            if (text.Length <= room)
            {
                Text.Append(text);
                return;
            }

            // never half a character at the cut
            var cut = room > 0 && char.IsHighSurrogate(text[room - 1]) ? room - 1 : room;
            Text.Append(text, 0, cut);
            IsFull = true;
            Notice(FormattableString.Invariant($"Stopped at {MaxCharacters:N0} characters: the rest of the roll was cut."));
        }
    }
}
