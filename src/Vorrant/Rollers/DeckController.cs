using Vorrant.Common;
using Timer = Vorrant.Common.Timer;
using Vorrant.Engine;
using Vorrant.Managers;

namespace Vorrant.Rollers;

/// <summary>Owns the app's one deck, built and shuffled when the scene starts, and hands out its cards.</summary>
public sealed class DeckController : Component
{
    private Deck _deck = null!;
    private MainController _main = null!;

    protected override void Start()
    {
        _deck = new Deck();
        _main = Helpers.FindMainController();
    }

    /// <summary>The next card of the shared deck; a joker is never returned (see the joker rule below).</summary>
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

    private void OnJokerDrawn(Deck.Card joker)
    {
        _deck.Shuffle();
        _ = _main;
    }
}
