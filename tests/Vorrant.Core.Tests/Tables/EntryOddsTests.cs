/*
 * Checks that the odds of a table's entries are exact fractions and that their percent texts tell
 * when they are rounded. Tables are read from Markdown first, so the rows also depend on how the
 * reader takes numbers: single numbers throughout are weights, but beside a range they are faces.
 */
using System.Numerics;
using Vorrant.Tables;

namespace Vorrant.Tests.Tables;

public class EntryOddsTests
{
    /// <summary>
    /// One in 30,000 is 0.0033 %, which shows as 0 % and is flagged as not exact, while one in
    /// 2,000 is 0.05 % to the digit.
    /// </summary>
    [Theory]
    [InlineData("# T\n\n- 1: A\n- 2: B\n- 3: C\n", new[] { "1/6", "1/3", "1/2" }, new[] { "16.67 %", "33.33 %", "50 %" }, new[] { false, false, true })]
    [InlineData("# T\n\n- 1-2: A\n- 3: B\n- 4-6: C\n", new[] { "1/3", "1/6", "1/2" }, new[] { "33.33 %", "16.67 %", "50 %" }, new[] { false, false, true })]
    [InlineData("# T\n\n- A\n- B\n- C\n- D\n- E\n- F\n- G\n- H\n", new[] { "1/8", "1/8", "1/8", "1/8", "1/8", "1/8", "1/8", "1/8" }, new[] { "12.5 %", "12.5 %", "12.5 %", "12.5 %", "12.5 %", "12.5 %", "12.5 %", "12.5 %" }, new[] { true, true, true, true, true, true, true, true })]
    [InlineData("# T\n\n- 1: A\n- 1999: B\n", new[] { "1/2000", "1999/2000" }, new[] { "0.05 %", "99.95 %" }, new[] { true, true })]
    [InlineData("# T\n\n- 1: A\n- 29999: B\n", new[] { "1/30000", "29999/30000" }, new[] { "0 %", "100 %" }, new[] { false, false })]
    public void Of_GivesExactFractionsAndRoundedPercents(string markdown, string[] fractions, string[] percents, bool[] exact)
    {
        var table = TableFileReader.Read(markdown, "t.md").Tables.Single();

        var odds = EntryOdds.Of(table);

        Assert.Equal(fractions, odds.Select(o => o.FractionText));
        Assert.Equal(percents, odds.Select(o => o.PercentText));
        Assert.Equal(exact, odds.Select(o => o.IsExactInPercentText));
    }

    [Fact]
    public void Of_FractionsAddUpToExactlyOne()
    {
        // Gives 40 entries weights from 1 to 13, which add up to 281.
        var markdown = "# T\n\n" + string.Concat(Enumerable.Range(1, 40).Select(i => $"- {i * 7 % 13 + 1}: E{i}\n"));
        var table = TableFileReader.Read(markdown, "t.md").Tables.Single();

        // The fractions are added without reducing them, so the denominator grows to 281^40, far
        // past a long. Equal parts at the end mean a sum of exactly 1, with no rounding involved.
        BigInteger numerator = 0;
        BigInteger denominator = 1;
        foreach (var odds in EntryOdds.Of(table))
        {
            numerator = numerator * odds.Denominator + odds.Numerator * denominator;
            denominator *= odds.Denominator;
        }

        Assert.Equal(denominator, numerator);
    }
}
