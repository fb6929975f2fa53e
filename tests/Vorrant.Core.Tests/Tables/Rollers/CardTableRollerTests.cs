/*
 * Checks the roller that picks its entry by a playing card: the card's rank selects the entry, its
 * suit adds a domain in brackets, and its name becomes the key. The roller gets its card from a
 * function, so most tests pass one that returns a fixed card, and the last passes the Draw method
 * of a shared Deck.
 */
using Vorrant.Services;
using Vorrant.Rollers;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Rollers;

public sealed class CardTableRollerTests
{
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Each entry weighs 1, so a card of rank r finds its entry at offset r - 1. Fewer than 13
    /// entries leave the high ranks without one.
    /// </summary>
    private CardTableRoller RankTable(Deck.Card card, int entries = 13)
    {
        var roller = new CardTableRoller(() => card, new Log(_log));
        for (var rank = 1; rank <= entries; rank++)
        {
            roller.AddEntry(1, "Rank" + rank);
        }

        return roller;
    }

    [Theory]
    [InlineData("AC", 1, Deck.CardSuit.Clubs, "Rank1 (physical)")]
    [InlineData("7D", 7, Deck.CardSuit.Diamonds, "Rank7 (technical)")]
    [InlineData("TS", 10, Deck.CardSuit.Spades, "Rank10 (mystical)")]
    [InlineData("KH", 13, Deck.CardSuit.Hearts, "Rank13 (social)")]
    public void RollResult_TheCardsRankSelectsTheEntry_AndItsSuitAddsTheDomain(string name, int rank, Deck.CardSuit suit, string value)
    {
        var result = RankTable(new Deck.Card(name, rank, suit)).RollResult();

        Assert.Equal((name, value), (result.Key, result.Value));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void RollResult_RankBeyondTheTable_GivesBlankAndDomainWithAWarning()
    {
        var result = RankTable(new Deck.Card("QH", 12, Deck.CardSuit.Hearts), entries: 3).RollResult();

        // Rank 12 looks up offset 11, but three entries end at offset 2. The text is blank, yet
        // the space and domain still follow.
        Assert.Equal(("QH", " (social)"), (result.Key, result.Value));
        Assert.Equal(["Value 11 not found in table."], _log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void RollResult_ASuitWithoutADomain_AddsNothingAfterTheBlank()
    {
        var result = RankTable(new Deck.Card("J1", 1, Deck.CardSuit.Joker)).RollResult();

        // The space that separates text and domain stays even when no domain follows it.
        Assert.Equal("Rank1 ", result.Value);
    }

    [Fact]
    public void RollResult_TwoTablesOnOneDeck_DrawInTurn()
    {
        // Unscripted draws pick the first card, so the deck deals in build order.
        var deck = new Deck(new ScriptedRandom());
        var first = new CardTableRoller(deck.Draw);
        var second = new CardTableRoller(deck.Draw);
        first.AddEntries(Tables());
        second.AddEntries(Tables());

        // The array's elements are evaluated left to right, so the calls alternate between the
        // rollers and show that neither holds cards of its own.
        Assert.Equal(["AC", "2C", "3C"], new[] { first.RollResult().Key, second.RollResult().Key, first.RollResult().Key });

        static IEnumerable<(int, string)> Tables() => Enumerable.Range(1, 13).Select(r => (1, "Rank" + r));
    }
}
