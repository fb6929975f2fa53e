using System.Globalization;

namespace Vorrant.Tables;

/// <summary>
/// An entry's chance, exactly: <see cref="Numerator"/> / <see cref="Denominator"/> in lowest terms (its
/// weight over the table's total), and as a percent for showing.
/// </summary>
public sealed class EntryOdds
{
    internal EntryOdds(TableEntry entry, int weight, int total)
    {
        Entry = entry;
        var divisor = (int)Gcd(weight, total);
        Numerator = weight / divisor;
        Denominator = total / divisor;
        Percent = 100.0 * weight / total;
        // hundredths of a percent in integers, so the shown figure is rounded once and "exact" is a true statement
        var scaled = (long)weight * 10_000;
        IsExactInPercentText = scaled % total == 0;
        var hundredths = (scaled * 2 + total) / (2L * total);
        PercentText = (hundredths / 100m).ToString("0.##", CultureInfo.InvariantCulture) + " %";
    }

    public TableEntry Entry { get; }

    public int Numerator { get; }

    public int Denominator { get; }

    /// <summary>The chance as a fraction of 1: Numerator / Denominator.</summary>
    public double Probability => (double)Numerator / Denominator;

    /// <summary>The chance in percent, as near as a double holds it.</summary>
    public double Percent { get; }

    /// <summary>The chance rounded half up to two decimals, trailing zeros dropped: "25 %", "16.67 %".</summary>
    public string PercentText { get; }

    /// <summary>Whether <see cref="PercentText"/> is the exact chance, not a rounding.</summary>
    public bool IsExactInPercentText { get; }

    /// <summary>The fraction as text: "1/6".</summary>
    public string FractionText => Numerator.ToString(CultureInfo.InvariantCulture) + "/" + Denominator.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text that stands for the faces of a table's die that have no entry.</summary>
    public const string NoEntryText = "(no entry)";

    /// <summary>Each entry's chance, in table order: its weight, or the die's ways to its faces, over the total.</summary>
    public static IReadOnlyList<EntryOdds> Of(ITable table)
    {
        var total = table.TotalWeight;
        return [.. table.Entries.Select((entry, i) => new EntryOdds(entry, table.WeightOf(i), total))];
    }

    /// <summary>The chance that a roll of <paramref name="table"/> finds no entry; null when every roll finds one.</summary>
    public static EntryOdds? OfMiss(ITable table) =>
        table.MissWeight > 0 ? new EntryOdds(new TableEntry(NoEntryText, table.MissWeight), table.MissWeight, table.TotalWeight) : null;

    private static long Gcd(long a, long b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a == 0 ? 1 : a;
    }
}
