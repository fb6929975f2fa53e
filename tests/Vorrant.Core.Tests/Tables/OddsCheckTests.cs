/*
 * Tests the chi-square check that compares how often each entry of a table came up with its stated
 * odds. OddsCheck.Run rolls the table itself from a random source, while FromCounts judges counts
 * gathered elsewhere, one per entry in table order. Both give a result with rows, degrees of
 * freedom and a verdict.
 */
using Vorrant.Services;
using Vorrant.Tables;

namespace Vorrant.Tests.Tables;

public class OddsCheckTests
{
    /// <summary>
    /// Fixed so that the verdict repeats: a fair table can still fail by chance under some seeds.
    /// </summary>
    private const int Seed = 20260101;

    [Fact]
    public void Run_OwnTable_ReportsStatedAndObservedPerEntryAndPasses()
    {
        // The numbers are weights: 1 + 2 + 7 = 10, hence 10 %, 20 % and 70 % below.
        var table = TableFileReader.Read("# T\n\n- 1: Rare\n- 2: Less\n- 7: Common\n", "t.md").Tables.Single();

        var check = OddsCheck.Run(table, new SystemRandomSource(Seed));

        Assert.True(check.WithinChance, $"p = {check.PValue}");
        Assert.Equal(OddsCheck.DefaultRolls, check.Rows.Sum(r => r.Count));
        Assert.Equal(["10 %", "20 %", "70 %"], check.Rows.Select(r => r.Stated.PercentText));
        // Both shares are rounded to two decimals before they are compared.
        Assert.All(check.Rows, r => Assert.Equal(r.Stated.Probability, r.ObservedShare, 2));
        Assert.Equal(2, check.DegreesOfFreedom);
        // With 2 degrees of freedom the critical value is -2 ln(p), and p = 0.001 gives 13.816.
        Assert.Equal(13.816, check.CriticalValue, 3);
    }

    [Fact]
    public void Run_TableOfTenThousandEntries_Passes()
    {
        var markdown = "# Big\n\n" + string.Concat(Enumerable.Range(1, 10_000).Select(i => $"- Entry {i}\n"));
        var table = TableFileReader.Read(markdown, "big.md").Tables.Single();

        var check = OddsCheck.Run(table, new SystemRandomSource(Seed));

        Assert.True(check.WithinChance, $"p = {check.PValue}");
        Assert.Equal(9_999, check.DegreesOfFreedom);
    }

    /// <summary>
    /// With 5,000 expected per side, 5,150 to 4,850 gives 2 × 150² / 5,000 = 9, under the critical
    /// 10.83 for one degree of freedom at 0.001; 5,400 to 4,600 gives 64, far above it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5_000, 5_000 }, true)]
    [InlineData(new[] { 5_150, 4_850 }, true)]
    [InlineData(new[] { 5_400, 4_600 }, false)]
    public void FromCounts_TestsCountsRolledElsewhere_AsRunWould(int[] counts, bool within)
    {
        var table = new OwnTable("Coin", "coin.md", 1, [new TableEntry("Heads", 1), new TableEntry("Tails", 1)]);

        var check = OddsCheck.FromCounts(table, counts);

        Assert.Equal(10_000, check.Rolls);
        Assert.Equal(within, check.WithinChance);
        Assert.Equal(counts, check.Rows.Select(static r => r.Count));
    }

    /// <summary>
    /// One count cannot cover two entries, and two zeros leave no rolls to compare with the odds.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 0, 0 })]
    public void FromCounts_NotOnePerEntryOrNoRolls_IsRefused(int[] counts)
    {
        var table = new OwnTable("Coin", "coin.md", 1, [new TableEntry("Heads", 1), new TableEntry("Tails", 1)]);

        Assert.ThrowsAny<ArgumentException>(() => OddsCheck.FromCounts(table, counts));
    }
}
