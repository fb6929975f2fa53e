/*
 * Holds the chi-square functions against numbers and identities known from elsewhere. The upper
 * tail and the critical value are two directions of one relation, each checked at single points,
 * while the gamma functions beneath are checked on their own. The last argument of each assertion
 * is a number of decimal places, not a tolerance.
 */
using Vorrant.Tables;

namespace Vorrant.Tests.Tables;

public class ChiSquareTests
{
    [Theory]
    [InlineData(1, 10.828)]
    [InlineData(2, 13.816)]
    [InlineData(5, 20.515)]
    [InlineData(10, 29.588)]
    [InlineData(12, 32.909)]
    [InlineData(20, 45.315)]
    public void CriticalValue_AtTheTenthOfAPercentLevel_MatchesTheTables(int degreesOfFreedom, double expected) =>
        Assert.Equal(expected, ChiSquare.CriticalValue(0.001, degreesOfFreedom), 3);

    [Theory]
    [InlineData(0.5)]
    [InlineData(3)]
    [InlineData(13.8155)]
    [InlineData(60)]
    public void UpperTail_TwoAndFourDegrees_MatchTheClosedForms(double x)
    {
        // For an even number of degrees the tail is a finite sum: e^(-x/2) alone for 2, times 1 +
        // x/2 for 4.
        Assert.Equal(Math.Exp(-x / 2), ChiSquare.UpperTail(x, 2), 12);
        Assert.Equal(Math.Exp(-x / 2) * (1 + x / 2), ChiSquare.UpperTail(x, 4), 12);
    }

    [Theory]
    [InlineData(3.841459, 1, 0.05)]
    [InlineData(6.634897, 1, 0.01)]
    [InlineData(11.0705, 5, 0.05)]
    [InlineData(0, 3, 1)]
    public void UpperTail_KnownPoints(double statistic, int degreesOfFreedom, double expected) =>
        Assert.Equal(expected, ChiSquare.UpperTail(statistic, degreesOfFreedom), 5);

    [Theory]
    [InlineData(0.5, 0.2)]
    [InlineData(2.5, 1)]
    [InlineData(2.5, 7)]
    [InlineData(50, 45)]
    [InlineData(5000, 5100)]
    public void RegularizedGamma_PAndQ_AddUpToOne(double a, double x) =>
        Assert.Equal(1, ChiSquare.RegularizedGammaP(a, x) + ChiSquare.RegularizedGammaQ(a, x), 12);

    /// <summary>
    /// At whole x this is the logarithm of (x-1)!, so 5 gives ln 24 = 3.178.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 3.1780538303479458)]
    [InlineData(0.5, 0.5723649429247001)]
    [InlineData(100, 359.1342053695754)]
    public void LogGamma_KnownValues(double x, double expected) => Assert.Equal(expected, ChiSquare.LogGamma(x), 10);
}
