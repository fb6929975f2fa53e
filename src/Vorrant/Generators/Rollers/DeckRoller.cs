using Vorrant.Common;
using Vorrant.Managers;

namespace Vorrant.Rollers;

/// <summary>
/// A table of thirteen entries, one per rank, rolled by drawing from the app's shared deck: the card's rank
/// selects the entry and its suit adds a domain. Construct it only once the scene's main controller exists.
/// </summary>
public class DeckRoller : TableRoller
{
    private readonly MainController _main;
    private readonly Dictionary<Deck.CardSuit, string> _suits = [];

    /// <summary>Finds the main controller and sets up the four suit domains.</summary>
    /// <exception cref="InvalidOperationException">The scene has no main controller.</exception>
    public DeckRoller()
    {
        _main = Helpers.FindMainController();
        _suits.Add(Deck.CardSuit.Clubs, "(physical)");
        _suits.Add(Deck.CardSuit.Diamonds, "(technical)");
        _suits.Add(Deck.CardSuit.Spades, "(mystical)");
        _suits.Add(Deck.CardSuit.Hearts, "(social)");
    }

    /// <summary>Draws a card: the key is its name, the value the entry of its rank, a blank and its suit's domain.</summary>
    public override TableResult RollResult()
    {
        var card = _main.DeckController.DrawCard();
        var entry = GetResult(card.Rank - 1);
        // a suit without a domain cannot come from the deck; it would simply add nothing
        _suits.TryGetValue(card.Suit, out var domain);
        return new TableResult(card.Name, entry + " " + domain);
    }
}
