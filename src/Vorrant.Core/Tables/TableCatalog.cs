using System.Globalization;
using System.Text;
using Vorrant.Services;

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
    private Task<TableFolder.FolderScan>? _reading;
    private bool _readAgain;
    private IReadOnlyList<ITable> _tables = [];

    /// <summary>A catalog of the tables in <paramref name="folder"/>, read at once.</summary>
    public TableCatalog(string folder)
        : this(folder, readNow: true)
    {
    }

    /// <summary>
    /// A catalog of the tables in <paramref name="folder"/>: read at once, or with <paramref name="readNow"/> false
    /// read off the frame's thread (see <see cref="BeginRefresh"/>), the built-in tables there meanwhile.
    /// </summary>
    public TableCatalog(string folder, bool readNow)
    {
        Folder = new TableFolder(folder);
        if (readNow)
        {
            Refresh();
        }
        else
        {
            Rebuild();
            BeginRefresh();
        }
    }

    /// <summary>The catalog of the data folder's tables folder, read at once.</summary>
    public static TableCatalog ForDataFolder(string dataDirectory) => new(Path.Combine(dataDirectory, FolderName));

    /// <summary>True while the folder is being read off the frame's thread; <see cref="Poll"/> takes the result in.</summary>
    public bool IsReading => _reading is not null;

    /// <summary>The player's tables folder.</summary>
    public TableFolder Folder { get; }

    /// <summary>Raises by one whenever the tables or the problems may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The player's tables (by file, in file order), then the built-in ones. This and every other look at the tables
    /// waits for a read still out, so no caller ever sees a half-read folder; the frame asks <see cref="IsReading"/>.
    /// </summary>
    public IReadOnlyList<ITable> Tables
    {
        get
        {
            Join();
            return _tables;
        }

        private set => _tables = value;
    }

    /// <summary>The player's tables only.</summary>
    public IReadOnlyList<OwnTable> OwnTables
    {
        get
        {
            Join();
            return _own;
        }
    }

    /// <summary>Every problem in the files: mistakes in entries, repeated names, unknown references, loops; by file and line.</summary>
    public IReadOnlyList<TableProblem> Problems
    {
        get
        {
            Join();
            return _problems;
        }
    }

    /// <summary>The problems of one file, by its name ("weather.md").</summary>
    public IReadOnlyList<TableProblem> ProblemsIn(string file) =>
        [.. Problems.Where(p => string.Equals(p.File, file, StringComparison.OrdinalIgnoreCase))];

    /// <summary>Takes <paramref name="builtIns"/> as the built-in tables (the app gathers them from its generators).</summary>
    public void SetBuiltIns(IEnumerable<ITable> builtIns)
    {
        _builtIns = [.. builtIns];
        Rebuild();
    }

    /// <summary>Rereads the files that changed on disk, at once; true when anything changed.</summary>
    public bool Refresh()
    {
        Join();
        return Adopt(Folder.Scan());
    }

    /// <summary>
    /// Starts rereading the files that changed on disk off the frame's thread; <see cref="Poll"/> takes them in. A
    /// call while a read is out reads again once it is in, so no change is missed.
    /// </summary>
    public void BeginRefresh()
    {
        if (_reading is not null)
        {
            _readAgain = true;
            return;
        }

        var folder = Folder;
        _reading = Task.Run(folder.Scan);
    }

    /// <summary>Takes in a read that has finished, never waiting for one; true when the tables changed.</summary>
    public bool Poll() => _reading is { IsCompleted: true } && TakeRead();

    /// <summary>
    /// A watcher of the tables folder that refreshes this catalog off the frame's thread: call its
    /// <see cref="TableFolderWatcher.Poll"/> and this catalog's <see cref="Poll"/> each frame, and dispose of it with its owner.
    /// </summary>
    public TableFolderWatcher Watch(double quietSeconds = 0.3) => new(Folder.Path, () =>
    {
        BeginRefresh();
        return false;
    }, quietSeconds);

    private void Join()
    {
        if (_reading is not null)
        {
            TakeRead();
        }
    }

    private bool TakeRead()
    {
        var reading = _reading!;
        _reading = null;
        TableFolder.FolderScan scan;
        try
        {
            scan = reading.GetAwaiter().GetResult();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // the folder went away while it was read: what was read before stays
            return false;
        }

        var changed = Adopt(scan);
        if (_readAgain)
        {
            _readAgain = false;
            BeginRefresh();
        }

        return changed;
    }

    private bool Adopt(TableFolder.FolderScan scan)
    {
        if (!Folder.Apply(scan) && _built)
        {
            return false;
        }

        Rebuild();
        _built = true;
        return true;
    }

    /// <summary>The tables whose name contains every word of <paramref name="query"/>, ignoring case; all tables for an empty query.</summary>
    public IReadOnlyList<ITable> Search(string? query)
    {
        Join();
        var words = (query ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return [.. Tables.Where(t => words.All(w => t.Name.Contains(w, StringComparison.OrdinalIgnoreCase)))];
    }

    /// <summary>The table of that name, ignoring case; the player's own before a built-in one of the same name; null when none.</summary>
    public ITable? Find(string name)
    {
        Join();
        return _byName.GetValueOrDefault(name.Trim());
    }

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
        Join();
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
        if (pick.IsMiss)
        {
            // a face the table's die reaches without an entry: said as it is, never rolled again into another face
            roll.Notice("\"" + table.Name + "\" has no entry for " + pick.Key + ".");
            roll.Append(EntryOdds.NoEntryText);
            return;
        }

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
        var target = Lookup(name);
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
