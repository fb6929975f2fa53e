using Vorrant.Engine.Services;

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

    /// <summary>Per entry, in table order: the stated chance, how often it came up and its observed share.</summary>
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
        var counts = new int[table.Entries.Count];
        for (var i = 0; i < rolls; i++)
        {
            counts[table.Roll(random).Index]++;
        }

        return FromCounts(table, counts);
    }

    /// <summary>
    /// Tests counts already rolled, one per entry in table order (a check spread over several frames counts its
    /// rolls itself and ends here); the number of rolls is their sum.
    /// </summary>
    public static OddsCheck FromCounts(ITable table, IReadOnlyList<int> counts)
    {
        if (counts.Count != table.Entries.Count)
        {
            throw new ArgumentException("There must be one count per entry of the table.", nameof(counts));
        }

        var rolls = counts.Sum();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rolls, nameof(counts));
        var odds = EntryOdds.Of(table);
        var rows = new Row[odds.Count];
        double statistic = 0;
        for (var i = 0; i < odds.Count; i++)
        {
            var expected = rolls * odds[i].Probability;
            var difference = counts[i] - expected;
            statistic += difference * difference / expected;
            rows[i] = new Row(odds[i], counts[i], (double)counts[i] / rolls);
        }

        return new OddsCheck(table, rolls, rows, statistic, odds.Count - 1);
    }

    /// <summary>One entry's line of the check: its stated odds, its count and its share of the rolls (0 to 1).</summary>
    public sealed record Row(EntryOdds Stated, int Count, double ObservedShare)
    {
        /// <summary>The observed share in percent with two decimals: "16.71 %".</summary>
        public string ObservedPercentText =>
            (ObservedShare * 100).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " %";
    }
}
