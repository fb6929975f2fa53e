using System.Globalization;
using Vorrant.Dice;
using Vorrant.Services;

namespace Vorrant.Tables;

/// <summary>
/// A table from one of the player's files. A weighted table rolls one draw in [0, total weight); a table of
/// die ranges rolls its die and answers the face as the key. A table headed by a die ("| 2d6 | Result |")
/// rolls that die: each entry's chance is the share of the die's outcomes that land on its faces, and a face
/// without an entry finds nothing.
/// </summary>
public sealed class OwnTable : ITable
{
    // running sums of the weights, so a roll finds its entry by binary search however long the table is
    private readonly int[] _cumulative;
    private readonly int[] _weights;

    // for a table with a die: the entries' lowest faces in order, and their entries' indexes
    private readonly int[] _lows = [];
    private readonly int[] _byLow = [];

    public OwnTable(string name, string file, int line, IReadOnlyList<TableEntry> entries)
        : this(name, file, line, entries, null)
    {
    }

    /// <summary>A table rolled by <paramref name="die"/>; its entries must all have faces, and the die must be countable (see <see cref="DieOutcomes"/>).</summary>
    public OwnTable(string name, string file, int line, IReadOnlyList<TableEntry> entries, DiceExpression? die)
    {
        Name = name;
        Origin = file;
        Line = line;
        Entries = entries;
        Die = die;
        IsRanged = entries.Count > 0 && entries[0].Low is not null;
        _weights = [.. entries.Select(e => e.Weight)];
        if (die is not null && DieOutcomes(die) is { } outcomes)
        {
            var covered = 0L;
            for (var i = 0; i < entries.Count; i++)
            {
                var ways = 0L;
                for (var face = entries[i].Low!.Value; face <= entries[i].High!.Value; face++)
                {
                    ways += outcomes.GetValueOrDefault(face);
                }

                _weights[i] = (int)ways;
                covered += ways;
            }

            var all = outcomes.Values.Sum();
            MissWeight = (int)(all - covered);
            _byLow = [.. Enumerable.Range(0, entries.Count).OrderBy(i => entries[i].Low)];
            _lows = [.. _byLow.Select(i => entries[i].Low!.Value)];
        }
        else
        {
            Die = null;
        }

        _cumulative = new int[entries.Count];
        long sum = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            sum += _weights[i];
            _cumulative[i] = (int)Math.Min(sum, int.MaxValue);
        }

        TotalWeight = (int)Math.Min(sum + MissWeight, int.MaxValue);
    }

    /// <summary>Most outcomes a table's die may have, so every entry's chance is an exact fraction of whole numbers.</summary>
    public const long MaxDieOutcomes = 1_000_000_000;

    public string Name { get; }

    public string Origin { get; }

    public bool IsBuiltIn => false;

    /// <summary>1-based line of the table's heading (or of its first entry when it has none).</summary>
    public int Line { get; }

    public IReadOnlyList<TableEntry> Entries { get; }

    public int TotalWeight { get; }

    /// <summary>The die the table is rolled with; null for a weighted table or one of plain ranges.</summary>
    public DiceExpression? Die { get; }

    /// <summary>Whether the entries are die ranges rather than weights.</summary>
    public bool IsRanged { get; }

    public int MissWeight { get; }

    public int WeightOf(int index) => _weights[index];

    public TablePick Roll(IRandomSource random)
    {
        if (Die is not null)
        {
            return RollDie(random);
        }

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

    /// <summary>
    /// For each total <paramref name="die"/> can roll, in how many of its equally likely outcomes it comes up; null
    /// when the die is not plain dice (no explosions, rerolls or pools) or has more than
    /// <see cref="MaxDieOutcomes"/> outcomes.
    /// </summary>
    public static IReadOnlyDictionary<int, long>? DieOutcomes(DiceExpression die)
    {
        if (KnownDice.TryGetValue(die.Text, out var known))
        {
            return known;
        }

        var counted = CountOutcomes(die);
        // a folder names few dice (d6, d20, d100…) over and over, so each is counted once
        if (KnownDice.Count < 1024)
        {
            KnownDice.TryAdd(die.Text, counted);
        }

        return counted;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, IReadOnlyDictionary<int, long>?> KnownDice = new(StringComparer.Ordinal);

    private static IReadOnlyDictionary<int, long>? CountOutcomes(DiceExpression die)
    {
        long outcomes = 1;
        foreach (var term in die.Terms)
        {
            if (term.Kind == DiceTerm.TermKind.Number)
            {
                continue;
            }

            if (term.Explodes || term.Reroll is not null || term.IsPool)
            {
                return null;
            }

            for (var i = 0; i < term.Count; i++)
            {
                outcomes *= term.Sides;
                if (outcomes > MaxDieOutcomes)
                {
                    return null;
                }
            }
        }

        if (DiceDistribution.Exact(die) is not { } distribution)
        {
            return null;
        }

        var ways = new Dictionary<int, long>();
        for (var total = distribution.Min; total <= distribution.Max; total++)
        {
            var count = (long)Math.Round(distribution.Chance(total) * outcomes);
            if (count > 0)
            {
                ways[total] = count;
            }
        }

        return ways;
    }

    private TablePick RollDie(IRandomSource random)
    {
        var face = Die!.Roll(random).Total;
        var key = face.ToString(CultureInfo.InvariantCulture);
        var at = Array.BinarySearch(_lows, face);
        if (at < 0)
        {
            at = ~at - 1;
        }

        if (at >= 0 && Entries[_byLow[at]].High >= face)
        {
            var index = _byLow[at];
            return new TablePick(index, key, Entries[index].Text);
        }

        return new TablePick(-1, key, "");
    }
}
