using System.Globalization;
using Vorrant.Services;
using Vorrant.Rollers;

namespace Vorrant.Tables;

/// <summary>
/// A generator's table seen as a weighted table. Rolling goes through the generator's own roller, so a die
/// table draws from the app's shared random source and a card table draws from the shared deck; the source
/// passed to <see cref="Roll"/> is not used. A card table's entries weigh as many of the thirteen ranks as
/// select them.
/// </summary>
public sealed class BuiltInTable : ITable
{
    private const string RankSymbols = "A23456789TJQK";
    private const int Ranks = 13;

    private readonly TableRoller _roller;
    private readonly int[] _cumulative;
    private readonly int[] _shownIndex;

    public BuiltInTable(string name, TableRoller roller)
    {
        Name = name;
        _roller = roller;
        IsCardTable = roller is CardTableRoller;
        var stated = roller.Entries;
        _cumulative = new int[stated.Count];
        var sum = 0;
        for (var i = 0; i < stated.Count; i++)
        {
            sum += stated[i].Weight;
            _cumulative[i] = sum;
        }

        var weights = stated.Select(e => e.Weight).ToArray();
        if (IsCardTable)
        {
            Array.Clear(weights);
            for (var rank = 0; rank < Ranks; rank++)
            {
                var index = IndexOfRoll(rank);
                if (index >= 0)
                {
                    weights[index]++;
                }
            }
        }

        Entries = [.. stated.Select((e, i) => (e, i))
            .Where(p => weights[p.i] > 0)
            .Select(p => new TableEntry(p.e.Value, weights[p.i]))];
        TotalWeight = Entries.Sum(e => e.Weight);
        // entries a card table can never reach are left out, so indices are remapped onto the shown entries
        _shownIndex = new int[stated.Count];
        var shown = 0;
        for (var i = 0; i < stated.Count; i++)
        {
            _shownIndex[i] = weights[i] > 0 ? shown++ : -1;
        }
    }

    public string Name { get; }

    public string Origin => "Built-in";

    public bool IsBuiltIn => true;

    /// <summary>Whether the table is rolled by drawing a card rather than a die.</summary>
    public bool IsCardTable { get; }

    public IReadOnlyList<TableEntry> Entries { get; }

    public int TotalWeight { get; }

    public TablePick Roll(IRandomSource random)
    {
        var result = _roller.RollResult();
        var roll = IsCardTable
            ? RankSymbols.IndexOf(result.Key.Length > 0 ? result.Key[0] : '?', StringComparison.Ordinal)
            : int.TryParse(result.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var face) ? face - 1 : -1;
        var index = roll < 0 ? -1 : IndexOfRoll(roll);
        if (index < 0 || _shownIndex[index] < 0)
        {
            throw new InvalidOperationException($"The roller of \"{Name}\" answered \"{result.Key}\", which selects none of its entries.");
        }

        return new TablePick(_shownIndex[index], result.Key, result.Value);
    }

    // the same rule as the roller's lookup: the first entry whose running weight passes the 0-based roll
    private int IndexOfRoll(int roll)
    {
        for (var i = 0; i < _cumulative.Length; i++)
        {
            if (_cumulative[i] > roll)
            {
                return i;
            }
        }

        return -1;
    }
}
