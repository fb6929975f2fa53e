using Vorrant.Rollers;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Rollers;

public sealed class DeckControllerTests : IDisposable
{
    private readonly MainGameRunner _game = new(new ScriptedRandom());

    public void Dispose() => _game.Dispose();

    [Fact]
    public void DrawCard_Joker_IsPassedOverAndNextFrameShufflesNotesItAndAddsARandomEvent()
    {
        _game.Generators.SetStoryMode(false);
        var deck = _game.Main.DeckController;
        // with the scripted source always picking the first card, the shuffle keeps this order
        deck.UseDeck(new Deck(
        _game.Host.Host.Random,
        [
            new Deck.Card("JK", 0, Deck.CardSuit.Joker),
            new Deck.Card("AC", 1, Deck.CardSuit.Clubs),
            new Deck.Card("2C", 2, Deck.CardSuit.Clubs),
            new Deck.Card("3C", 3, Deck.CardSuit.Clubs),
        ]));

        var card = deck.DrawCard();

        Assert.Equal("AC", card.Name);
        Assert.Empty(_game.StoredBlocks);
        _game.Host.Frame();

        var blocks = _game.StoredBlocks;
        Assert.Equal(2, blocks.Count);
        Assert.Equal(
            "<b><size=110%>Joker Drawn</size></b><br>JK was drawn!  Shuffle the deck and add a <b>Random Event</b>!",
            blocks[0].Message);
        Assert.Equal("GM", blocks[0].BlockType);
        Assert.Equal("GM", blocks[1].BlockType);
        // the reshuffle put the joker back on top, so the random event's two draws passed it over again
        Assert.StartsWith("<b><size=110%>Random Event</size></b><br>What happens: [AC]", blocks[1].Message);
        Assert.Contains("Involving: [2C]", blocks[1].Message);
        Assert.Empty(_game.Host.Host.ReportedErrors);
    }
}
