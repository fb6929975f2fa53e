/*
 * Checks the counted chances of dice totals against the roller itself. Small pools are rolled once
 * for each path of draws, and the summed path chances must equal the counted ones; larger pools
 * are rolled 60,000 times and compared by chi-square. Where counting costs too much, Exact must
 * give null and Of a sampled result. The last test pins the threshold queries to 2d6, whose shares
 * can be counted by hand.
 */
using Vorrant.Dice;
using Vorrant.Tables;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Dice;

public class DiceDistributionTests
{
    // small pools: every sequence of draws the roller can take is walked, so the count is held against the roller itself
    [Theory]
    [InlineData("3d6")]
    [InlineData("4d6kh3")]
    [InlineData("4d6dl1")]
    [InlineData("3d6dh1")]
    [InlineData("2d6r1")]
    [InlineData("2d6ro<3")]
    [InlineData("3d4!")]
    [InlineData("2d4!!")]
    [InlineData("d6!>4")]
    [InlineData("5d6>=5f1")]
    [InlineData("4d10>=8d10")]
    [InlineData("3d4>=3!")]
    [InlineData("2d4>=3!!")]
    [InlineData("3d4!kh2")]
    [InlineData("(d4+1)*d3")]
    [InlineData("2d6-d4*2")]
    [InlineData("4dF")]
    [InlineData("3d6>=5kh2")]
    public void Exact_SmallPool_MatchesEveryPathTheRollerCanTake(string text)
    {
        Assert.True(DiceExpression.TryParse(text, out var expression, out _));
        var exact = DiceDistribution.Exact(expression!);
        Assert.NotNull(exact);
        Assert.True(exact.IsExact);

        var walked = new Dictionary<int, double>();
        var random = new EnumeratingRandom();
        while (random.Next())
        {
            random.Rewind();
            var total = expression!.Roll(random).Total;
            // Paths that end in the same total add up, as 1, 2 and 2, 1 do for a 3 on 2d6. The
            // chance is read after the roll because the number of draws depends on the rerolls and
            // explosions met on the way.
            walked[total] = walked.GetValueOrDefault(total) + random.PathChance;
        }

        // The comparison below means something only if the walk covered everything, so its chances
        // must first add up to 1.
        Assert.Equal(1.0, walked.Values.Sum(), 9);
        // Takes the totals of both sides, so one that was only walked, or only counted, is
        // compared too instead of being passed over.
        foreach (var total in walked.Keys.Union(Enumerable.Range(exact.Min, exact.Max - exact.Min + 1)))
        {
            Assert.True(Math.Abs(walked.GetValueOrDefault(total) - exact.Chance(total)) < 1e-8,
                $"{text}: total {total} walked {walked.GetValueOrDefault(total)}, counted {exact.Chance(total)}");
        }
    }

    // large pools cannot be walked; the counted chances are tested against rolls at the 0.1 % level instead
    [Theory]
    [InlineData("20d10>=8f1d10")]
    [InlineData("30d6!")]
    [InlineData("8d10kh3")]
    [InlineData("10d6ro<3")]
    [InlineData("8d10>=7!!")]
    [InlineData("(6d6+4)*2-3d8")]
    public void Exact_LargePool_AgreesWithRollsByChiSquare(string text)
    {
        if (!DiceExpression.TryParse(text, out var expression, out var error))
        {
            // a pool the reader refuses shows up here with its reason
            Assert.Fail(error!.Message);
        }

        var exact = DiceDistribution.Exact(expression!);
        Assert.NotNull(exact);
        const int rolls = 60_000;
        // The fixed seed keeps the verdict the same from run to run; with fresh seeds a right
        // count would still fail about once in a thousand runs.
        var random = new SeededRandom(20270101);
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < rolls; i++)
        {
            var total = expression!.Roll(random).Total;
            counts[total] = counts.GetValueOrDefault(total) + 1;
        }

        // neighbouring totals are pooled until each bin expects at least 5 rolls
        var statistic = 0.0;
        var bins = 0;
        double expected = 0, observed = 0;
        for (var total = Math.Min(exact.Min, counts.Keys.Min()); total <= Math.Max(exact.Max, counts.Keys.Max()); total++)
        {
            expected += exact.Chance(total) * rolls;
            observed += counts.GetValueOrDefault(total);
            if (expected >= 5)
            {
                // With 2 and then 4 rolls expected, the bin closes at 6; if 9 were observed, it
                // adds (9-6)²/6 = 1.5.
                statistic += (observed - expected) * (observed - expected) / expected;
                bins++;
                expected = observed = 0;
            }
        }

        // A remainder that expects fewer than 5 rolls adds its term without counting as a bin. The
        // check on expected avoids 0/0 when the last total has just closed a bin.
        statistic += expected > 0 ? (observed - expected) * (observed - expected) / expected : 0;
        Assert.True(bins > 3, "too few bins to test");
        var p = ChiSquare.UpperTail(statistic, bins - 1);
        Assert.True(p >= OddsCheck.Level, $"{text}: chi-square {statistic:F1} on {bins - 1} degrees, p = {p:G3}");
    }

    [Theory]
    [InlineData("100d1000")]
    [InlineData("100d100kh50")]
    [InlineData("d1000*d1000*d1000")]
    public void Of_TooCostlyToCount_IsSampledAndSaysSo(string text)
    {
        Assert.True(DiceExpression.TryParse(text, out var expression, out _));

        Assert.Null(DiceDistribution.Exact(expression!));
        var distribution = DiceDistribution.Of(expression!);

        Assert.False(distribution.IsExact);
        Assert.Equal(DiceDistribution.RollsFor(expression!), distribution.Samples);
        Assert.InRange(distribution.Samples, DiceDistribution.MinSampleRolls, DiceDistribution.SampleRolls);
        Assert.Equal(1.0, distribution.Chances.Sum(), 6);
        // Compared without a tolerance: sampling the same expression twice must give the very same
        // mean.
        Assert.Equal(DiceDistribution.Of(expression!).Mean, distribution.Mean);
    }

    [Fact]
    public void Thresholds_OfTwoDice_AreTheCountedShares()
    {
        Assert.True(DiceExpression.TryParse("2d6", out var expression, out _));
        var distribution = DiceDistribution.Of(expression!);

        Assert.True(distribution.IsExact);
        Assert.Equal(2, distribution.Min);
        Assert.Equal(12, distribution.Max);
        Assert.Equal(7, distribution.MostLikely);
        Assert.Equal(7.0, distribution.Mean, 9);
        Assert.Equal(6.0 / 36, distribution.Chance(7), 12);
        // Totals of 8 to 12 come up in 5+4+3+2+1 = 15 of the 36 ways, and 2 to 5 in 1+2+3+4 = 10.
        Assert.Equal(15.0 / 36, distribution.AtLeast(8), 12);
        Assert.Equal(10.0 / 36, distribution.AtMost(5), 12);
        Assert.Equal(1.0, distribution.AtLeast(-5), 12);
        Assert.Equal(0.0, distribution.AtLeast(13), 12);
    }
}
