using System.Globalization;
using Vorrant.Engine.Services;

namespace Vorrant.Tables;

/// <summary>
/// A table from one of the player's files. A weighted table rolls one draw in [0, total weight); a table of
/// die ranges rolls its die and answers the face as the key.
/// </summary>
public sealed class OwnTable : ITable
{
    // running sums of the weights, so a roll finds its entry by binary search however long the table is
    private readonly int[] _cumulative;

    public OwnTable(string name, string file, int line, IReadOnlyList<TableEntry> entries)
    {
        Name = name;
        Origin = file;
        Line = line;
        Entries = entries;
        _cumulative = new int[entries.Count];
        long sum = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            sum += entries[i].Weight;
            _cumulative[i] = (int)Math.Min(sum, int.MaxValue);
        }

        TotalWeight = entries.Count == 0 ? 0 : _cumulative[^1];
        IsRanged = entries.Count > 0 && entries[0].Low is not null;
    }

    public string Name { get; }

    public string Origin { get; }

    public bool IsBuiltIn => false;

    /// <summary>1-based line of the table's heading (or of its first entry when it has none).</summary>
    public int Line { get; }

    public IReadOnlyList<TableEntry> Entries { get; }

    public int TotalWeight { get; }

    /// <summary>Whether the entries are die ranges rather than weights.</summary>
    public bool IsRanged { get; }

    public TablePick Roll(IRandomSource random)
    {
        var roll = random.Range(0, TotalWeight);
        var index = Array.BinarySearch(_cumulative, roll + 1);
        if (index < 0)
        {
            index = ~index;
        }

        var entry = Entries[index];
        string? key = null;
        if (IsRanged)
        {
            var before = index == 0 ? 0 : _cumulative[index - 1];
            key = (entry.Low!.Value + roll - before).ToString(CultureInfo.InvariantCulture);
        }

        return new TablePick(index, key, entry.Text);
    }
}
