/*
 * Checks the roller that draws once across the total weight of its entries and returns the face,
 * counted from 1, with the entry that covers it. The draw itself counts from 0, so the key is one
 * higher than the value used in the lookup and in its warning. Warnings are caught in a memory
 * log.
 */
using Vorrant.Services;
using Vorrant.Rollers;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Rollers;

public sealed class DieRollerTests
{
    private readonly ScriptedRandom _random = new();
    private readonly MemoryLogSink _log = new();

    private DieRoller NewRoller() => new(_random, new Log(_log));

    /// <summary>
    /// Faces 1-2 belong to X and 3-5 to Z; Y has weight 0 and so no face.
    /// </summary>
    private DieRoller WorkedExample()
    {
        var roller = NewRoller();
        roller.AddEntry(2, "X");
        roller.AddEntry(0, "Y");
        roller.AddEntry(3, "Z");
        return roller;
    }

    [Theory]
    [InlineData(0, "1", "X")]
    [InlineData(1, "2", "X")]
    [InlineData(2, "3", "Z")]
    [InlineData(3, "4", "Z")]
    [InlineData(4, "5", "Z")]
    public void RollResult_WorkedExample_GivesOneBasedFaceAndItsEntry(int roll, string expectedKey, string expectedValue)
    {
        var roller = WorkedExample();
        _random.Enqueue(roll);

        var result = roller.RollResult();

        Assert.Equal(expectedKey, result.Key);
        Assert.Equal(expectedValue, result.Value);
        // One draw per roll, bounded by the total weight 2 + 0 + 3 = 5.
        Assert.Equal([(0, 5)], _random.Calls);
    }

    [Fact]
    public void RollResult_EveryFace_NeverGivesKeyZeroOrTheZeroWeightEntry()
    {
        var roller = WorkedExample();
        // These are all the draws the bound allows, so the test covers every face.
        _random.Enqueue(0, 1, 2, 3, 4);

        var results = Enumerable.Range(0, 5).Select(_ => roller.RollResult()).ToList();

        Assert.Equal(["1", "2", "3", "4", "5"], results.Select(r => r.Key));
        Assert.DoesNotContain(results, r => r.Value == "Y");
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void RollResult_EmptyTable_WarnsAndGivesFaceOneWithEmptyEntry()
    {
        var roller = NewRoller();

        var result = roller.RollResult();

        Assert.Equal("1", result.Key);
        Assert.Equal("", result.Value);
        // An empty table doesn't throw: the draw is 0, shown as face 1 in the key, but named as 0
        // in the warning.
        Assert.Equal(["Value 0 not found in table."], _log.Messages(LogLevel.Warning));
    }
}
