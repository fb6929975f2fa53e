/*
 * Checks a 52-card deck whose shuffle repeatedly picks a random position from the gathered cards
 * and moves that card to the end of the new pile. The scripted random source makes each pick known
 * and records its bounds. Unscripted picks take position 0 and so keep the gathered order, which
 * lets a few queued numbers decide the expected cards. Drawing uses no randomness until the pile
 * is empty; the next draw then shuffles all the cards again.
 */
using Vorrant.Rollers;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Rollers;

public sealed class DeckTests
{
    /// <summary>
    /// The suits must follow the numeric order of CardSuit, and each runs from ace to king, because
    /// the rank and suit checks below compute both from the position.
    /// </summary>
    private static readonly string[] BuildOrder =
    [
        "AC", "2C", "3C", "4C", "5C", "6C", "7C", "8C", "9C", "TC", "JC", "QC", "KC",
        "AD", "2D", "3D", "4D", "5D", "6D", "7D", "8D", "9D", "TD", "JD", "QD", "KD",
        "AS", "2S", "3S", "4S", "5S", "6S", "7S", "8S", "9S", "TS", "JS", "QS", "KS",
        "AH", "2H", "3H", "4H", "5H", "6H", "7H", "8H", "9H", "TH", "JH", "QH", "KH",
    ];

    /// <summary>
    /// Runs (0, 52), (0, 51) down to (0, 1): the last card is drawn for too, though only one is
    /// left.
    /// </summary>
    private static readonly List<(int, int)> FullShuffleBounds = [.. Enumerable.Range(1, 52).Reverse().Select(n => (0, n))];

    private readonly ScriptedRandom _random = new();

    /// <summary>
    /// Builds the list at once; a lazy sequence would draw new cards each time it was enumerated.
    /// </summary>
    private static List<Deck.Card> DrawMany(Deck deck, int count) => [.. Enumerable.Range(0, count).Select(_ => deck.Draw())];

    [Fact]
    public void Constructor_ShufflesAtOnce_WithFiftyTwoDrawsBoundedFromFiftyTwoDownToOne()
    {
        _ = new Deck(_random);

        Assert.Equal(FullShuffleBounds, _random.Calls);
    }

    [Fact]
    public void Draw_PicksAlwaysFirst_DealsTheCardsInBuildOrderWithTheirRanksAndSuits()
    {
        var deck = new Deck(_random);

        var cards = DrawMany(deck, 52);

        Assert.Equal(BuildOrder, cards.Select(c => c.Name));
        // Position 12 gives rank 13, the king of clubs, and position 13 starts again at 1 with the
        // ace of diamonds.
        Assert.Equal(Enumerable.Range(0, 52).Select(i => i % 13 + 1), cards.Select(c => c.Rank));
        Assert.Equal(
            Enumerable.Range(0, 52).Select(i => (Deck.CardSuit)(i / 13)),
            cards.Select(c => c.Suit));
    }

    [Fact]
    public void Draw_FirstCard_IsTheHeadOfTheShuffledPileNotTheBuildOrder()
    {
        // position 51 of the gathered cards is the king of hearts, then position 0 of the rest is the ace of clubs
        _random.Enqueue(51, 0, 49);
        var deck = new Deck(_random);

        var cards = DrawMany(deck, 3);

        // With KH and AC gone, 50 cards remain, so position 49 is the last of them, QH.
        Assert.Equal(["KH", "AC", "QH"], cards.Select(c => c.Name));
    }

    [Fact]
    public void Draw_AfterFiftyTwoDraws_ReshufflesAllCardsThenDrawsTheNewHead()
    {
        var deck = new Deck(_random);
        DrawMany(deck, 52);
        // Drops the constructor's 52 draws, so that only those of the reshuffle are compared.
        _random.ClearCalls();
        _random.Enqueue(5);

        var card = deck.Draw();

        Assert.Equal(FullShuffleBounds, _random.Calls);
        // the gathered pile is the draw order, so position 5 is the sixth card drawn
        Assert.Equal("6C", card.Name);
        Assert.Equal(51, deck.CardsLeft);
    }

    [Fact]
    public void Draw_FiftyTwoDraws_CausesNoFurtherRandomDraws()
    {
        var deck = new Deck(_random);
        _random.ClearCalls();

        DrawMany(deck, 52);

        // Emptying the deck must not shuffle it; that waits for the next draw.
        Assert.Empty(_random.Calls);
        Assert.Equal(0, deck.CardsLeft);
    }

    [Fact]
    public void Shuffle_MidDeck_GathersDrawnCardsFirstThenTheUndrawnInQueueOrder()
    {
        // Picking position 1 first puts 2C ahead of AC; the zeros after it keep the rest in order.
        _random.Enqueue(1);
        var deck = new Deck(_random);
        Assert.Equal("2C", deck.Draw().Name);

        deck.Shuffle();

        // Gathering puts the drawn 2C in front of the waiting AC, 3C and 4C, and a shuffle of
        // zeros leaves that order as it is.
        Assert.Equal(["2C", "AC", "3C", "4C"], DrawMany(deck, 4).Select(c => c.Name));
        Assert.Equal(52 + 52, _random.Calls.Count);
    }

    [Fact]
    public void Draw_RealRandomSource_ShowsEveryCardOnceInEachRunOfFiftyTwo()
    {
        // The second run of 52 starts on an empty pile, so it covers the automatic reshuffle with
        // real randomness.
        var deck = new Deck(new Vorrant.Services.SystemRandomSource());

        var first = DrawMany(deck, 52).Select(c => c.Name).Order();
        var second = DrawMany(deck, 52).Select(c => c.Name).Order();

        Assert.Equal(BuildOrder.Order(), first);
        Assert.Equal(BuildOrder.Order(), second);
    }
}
