using System.Globalization;
using Vorrant.Services;

namespace Vorrant.Rollers;

/// <summary>
/// A weighted lookup table. Each entry occupies as many consecutive rolls as its weight; how the roll is
/// produced is up to the derived roller. The warning of a roll beyond the table goes to the log it is given.
/// </summary>
public abstract class TableRoller
{
    private readonly Log? _log;

    // keyed by the cumulative weight up to and including the entry, so keys rise in the order of adding
    private readonly SortedDictionary<int, string> _table = [];
    private int _lastTableValue;

    /// <summary>A roller that reports a roll beyond its table to <paramref name="log"/>; without one the warning goes nowhere.</summary>
    protected TableRoller(Log? log = null)
    {
        _log = log;
    }

    /// <summary>The sum of the weights of all accepted entries; 0 for an empty table.</summary>
    public int NumberOfEntries { get; private set; }

    /// <summary>Appends the <paramref name="entries"/> in order, as <see cref="AddEntry"/> does one by one.</summary>
    public void AddEntries(IEnumerable<(int Weight, string Value)> entries)
    {
        foreach (var (weight, value) in entries)
        {
            AddEntry(weight, value);
        }
    }

    /// <summary>Appends an entry occupying the next <paramref name="numEntries"/> rolls; a weight below 1 is ignored.</summary>
    public void AddEntry(int numEntries, string value)
    {
        if (numEntries < 1)
        {
            return;
        }

        _table[_lastTableValue + numEntries] = value;
        _lastTableValue += numEntries;
        NumberOfEntries = _lastTableValue;
    }

    /// <summary>The accepted entries in the order added, each with its weight; for showing and checking a table's odds.</summary>
    public IReadOnlyList<(int Weight, string Value)> Entries
    {
        get
        {
            var entries = new List<(int, string)>(_table.Count);
            var previous = 0;
            foreach (var (key, value) in _table)
            {
                entries.Add((key - previous, value));
                previous = key;
            }

            return entries;
        }
    }

    /// <summary>Rolls the table once.</summary>
    public abstract TableResult RollResult();

    /// <summary>
    /// The entry answering the 0-based <paramref name="randomRoll"/>; for a roll beyond the table logs the
    /// warning "Value {0} not found in table." and returns the empty text.
    /// </summary>
    protected string GetResult(int randomRoll)
    {
        foreach (var (key, value) in _table)
        {
            if (key > randomRoll)
            {
                return value;
            }
        }

        _log?.Warning(string.Format(CultureInfo.InvariantCulture, "Value {0} not found in table.", randomRoll));
        return string.Empty;
    }
}
