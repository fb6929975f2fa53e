/*
 * Checks how a DeckRoller turns a drawn card into a table result: the rank picks the entry and the
 * suit adds a domain in brackets. The rollers are given no deck; they draw from a shared one,
 * whose order the constructor fixes through a scripted random source. xUnit builds a new instance
 * for each test, so each test starts again at the queen of hearts, and a test that needs a later
 * card has to draw its way there.
 */
using Vorrant.Services;
using Vorrant.Rollers;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Rollers;

public sealed class DeckRollerTests : IDisposable
{
    private readonly GeneratorScene _scene;

    public DeckRollerTests()
    {
        // the shuffle picks position 50 of the build order first (the queen of hearts), then always the first of the rest,
        // so the draws run QH, AC, 2C, ... and draw k (from the second) is card k - 1 of the build order
        _scene = new GeneratorScene(random: new ScriptedRandom(50));
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Entries are added in rank order with weight 1, so entry n answers rank n; fewer than 13
    /// entries leave the high cards without a row.
    /// </summary>
    private static DeckRoller RankTable(int entries = 13)
    {
        var roller = new DeckRoller();
        for (var rank = 1; rank <= entries; rank++)
        {
            roller.AddEntry(1, "Rank" + rank);
        }

        return roller;
    }

    [Fact]
    public void RollResult_QueenOfHearts_GivesTheTwelfthEntryWithTheSocialDomain()
    {
        var roller = RankTable();

        var result = roller.RollResult();

        Assert.Equal("QH", result.Key);
        Assert.Equal("Rank12 (social)", result.Value);
    }

    /// <summary>
    /// The first roll uses up the queen. Draw 2 is the ace, eleven more reach draw 13, and draw 14
    /// is card 13 of the build order, the king of clubs.
    /// </summary>
    [Fact]
    public void RollResult_AceAndKing_SelectTheFirstAndThirteenthEntries()
    {
        var roller = RankTable();
        roller.RollResult();

        var ace = roller.RollResult();
        for (var i = 0; i < 11; i++)
        {
            roller.RollResult();
        }

        var king = roller.RollResult();

        Assert.Equal(("AC", "Rank1 (physical)"), (ace.Key, ace.Value));
        Assert.Equal(("KC", "Rank13 (physical)"), (king.Key, king.Value));
    }

    /// <summary>
    /// Each count is one past an ace's place in the build order: draw 15 gives card 14, the ace of
    /// diamonds.
    /// </summary>
    [Theory]
    [InlineData(15, "AD", "(technical)")]
    [InlineData(28, "AS", "(mystical)")]
    [InlineData(41, "AH", "(social)")]
    public void RollResult_EachSuit_AppendsItsDomainAfterOneBlank(int draws, string expectedCard, string expectedDomain)
    {
        var roller = RankTable();
        Vorrant.Rollers.TableResult result = default;
        for (var i = 0; i < draws; i++)
        {
            result = roller.RollResult();
        }

        Assert.Equal(expectedCard, result.Key);
        Assert.Equal("Rank1 " + expectedDomain, result.Value);
    }

    [Fact]
    public void RollResult_TwoRollers_ShareOneDeck()
    {
        var first = RankTable();
        var second = RankTable();

        var a = first.RollResult();
        var b = second.RollResult();
        var c = first.RollResult();

        Assert.Equal(["QH", "AC", "2C"], new[] { a.Key, b.Key, c.Key });
    }

    /// <summary>
    /// The queen is rank 12, but the warning counts from zero and so names 11. The missing entry
    /// leaves an empty text, and the domain still follows its blank.
    /// </summary>
    [Fact]
    public void RollResult_RankBeyondTheTable_GivesBlankAndDomainWithAWarning()
    {
        var roller = RankTable(entries: 3);

        var result = roller.RollResult();

        Assert.Equal(" (social)", result.Value);
        Assert.Equal(["Value 11 not found in table."], _scene.Headless.LogSink.Messages(LogLevel.Warning));
    }
}
