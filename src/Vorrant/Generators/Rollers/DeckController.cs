using Vorrant.Common;
using Timer = Vorrant.Common.Timer;
using Vorrant.Engine;
using Vorrant.Services;
using Vorrant.Managers;
using Vorrant.Story;

namespace Vorrant.Rollers;

/// <summary>Owns the app's one deck, built and shuffled when the scene starts, and hands out its cards.</summary>
public sealed class DeckController : Component
{
    private Deck _deck = null!;
    private MainController _main = null!;

    protected override void Start()
    {
        _deck = new Deck(new HostRandom(this));
        _main = Helpers.FindMainController();
    }

    /// <summary>
    /// The next card of the shared deck. A joker is never handed out: drawing goes on past it, and for each
    /// joker met the next frame reshuffles the deck, notes the joker in a GM block and runs a random event.
    /// </summary>
    public Deck.Card DrawCard()
    {
        var card = _deck.Draw();
        // The deck as built holds no jokers, so this loop never runs; it keeps the rule for a deck that does:
        // each joker met is set aside for a reshuffle, a notice in the chain and a random event next frame.
        while (card.Suit == Deck.CardSuit.Joker)
        {
            var joker = card;
            Timer.RunNextFrame(() => OnJokerDrawn(joker));
            card = _deck.Draw();
        }

        return card;
    }

    /// <summary>Puts another deck in play, for decks that hold other cards than the standard 52.</summary>
    internal void UseDeck(Deck deck) => _deck = deck;

    private const string JokerTitle = "Joker Drawn";

    private void OnJokerDrawn(Deck.Card joker)
    {
        _deck.Shuffle();
        _main.StoryController.AddStoryBlock(
            Data.CardParts.Generated(JokerTitle, null, joker.Name + " was drawn!  Shuffle the deck and add a <b>Random Event</b>!", null),
            StoryController.BlockType.GM,
            Data.CardSource.FromGenerator(JokerTitle));
        _main.GeneratorController.RandomEvent();
    }
}
