using Vorrant.Services;

namespace Vorrant.Tables;

/// <summary>
/// "Check odds": rolls a table many times through its own roller and tests the counts against the stated
/// chances with a chi-square goodness-of-fit test at the 0.1 % level.
/// </summary>
public sealed class OddsCheck
{
    /// <summary>How many rolls a check makes unless told otherwise.</summary>
    public const int DefaultRolls = 100_000;

    /// <summary>The level of the test: a table fails when counts this far off would come by chance less than once in a thousand checks.</summary>
    public const double Level = 0.001;

    private OddsCheck(ITable table, int rolls, IReadOnlyList<Row> rows, double statistic, int degreesOfFreedom)
    {
        Table = table;
        Rolls = rolls;
        Rows = rows;
        Statistic = statistic;
        DegreesOfFreedom = degreesOfFreedom;
        PValue = ChiSquare.UpperTail(statistic, degreesOfFreedom);
        CriticalValue = ChiSquare.CriticalValue(Level, degreesOfFreedom);
    }

    public ITable Table { get; }

    public int Rolls { get; }

    /// <summary>Per entry, in table order, and last "no entry" when the die can find none: the stated chance, how often it came up and its observed share.</summary>
    public IReadOnlyList<Row> Rows { get; }

    /// <summary>Σ (observed − expected)² / expected over the entries.</summary>
    public double Statistic { get; }

    /// <summary>One less than the number of entries.</summary>
    public int DegreesOfFreedom { get; }

    /// <summary>The chance of counts at least this far off if the table rolls as it states.</summary>
    public double PValue { get; }

    /// <summary>The statistic's limit at the 0.1 % level for these degrees of freedom.</summary>
    public double CriticalValue { get; }

    /// <summary>Whether the differences are within what chance explains at the 0.1 % level.</summary>
    public bool WithinChance => PValue >= Level;

    /// <summary>Rolls <paramref name="table"/> <paramref name="rolls"/> times with <paramref name="random"/> and tests the counts.</summary>
    public static OddsCheck Run(ITable table, IRandomSource random, int rolls = DefaultRolls)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rolls);
        var counts = NewCounts(table);
        for (var i = 0; i < rolls; i++)
        {
            Tally(counts, table.Roll(random));
        }

        return FromCounts(table, counts);
    }

    /// <summary>One count per entry, and one more for "no entry" when the table's die can find none.</summary>
    public static int[] NewCounts(ITable table) => new int[table.Entries.Count + (table.MissWeight > 0 ? 1 : 0)];

    /// <summary>Counts <paramref name="pick"/> in counts made by <see cref="NewCounts"/>: a miss in the last.</summary>
    public static void Tally(int[] counts, TablePick pick) => counts[pick.IsMiss ? counts.Length - 1 : pick.Index]++;

    /// <summary>
    /// Tests counts already rolled, one per entry in table order (a check spread over several frames counts its
    /// rolls itself and ends here); the number of rolls is their sum.
    /// </summary>
    public static OddsCheck FromCounts(ITable table, IReadOnlyList<int> counts)
    {
        var miss = EntryOdds.OfMiss(table);
        if (counts.Count != table.Entries.Count + (miss is null ? 0 : 1))
        {
            throw new ArgumentException("There must be one count per entry of the table, and one for no entry when its die can find none.", nameof(counts));
        }

        var rolls = counts.Sum();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rolls, nameof(counts));
        var odds = miss is null ? EntryOdds.Of(table) : [.. EntryOdds.Of(table), miss];
        var rows = new Row[odds.Count];
        double statistic = 0;
        var categories = 0;
        for (var i = 0; i < odds.Count; i++)
        {
            rows[i] = new Row(odds[i], counts[i], (double)counts[i] / rolls);
            if (odds[i].Numerator == 0)
            {
                // an entry whose faces the die never reaches cannot come up and has no expected count to test
                continue;
            }

            categories++;
            var expected = rolls * odds[i].Probability;
            var difference = counts[i] - expected;
            statistic += difference * difference / expected;
        }

        return new OddsCheck(table, rolls, rows, statistic, categories - 1);
    }

    /// <summary>One entry's line of the check: its stated odds, its count and its share of the rolls (0 to 1).</summary>
    public sealed record Row(EntryOdds Stated, int Count, double ObservedShare)
    {
        /// <summary>The observed share in percent with two decimals: "16.71 %".</summary>
        public string ObservedPercentText =>
            (ObservedShare * 100).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " %";
    }
}
