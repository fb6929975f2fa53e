using Vorrant.Services;

namespace Vorrant.Rollers;

/// <summary>
/// A table of thirteen entries, one per rank, rolled by drawing a card: the card's rank selects the entry and its
/// suit adds a domain. Every card table of the app draws from one shared deck.
/// </summary>
public class CardTableRoller : TableRoller
{
    private readonly Func<Deck.Card>? _draw;

    // a suit without a domain cannot come from the deck; it would simply add nothing
    private readonly Dictionary<Deck.CardSuit, string> _suits = new()
    {
        [Deck.CardSuit.Clubs] = "(physical)",
        [Deck.CardSuit.Diamonds] = "(technical)",
        [Deck.CardSuit.Spades] = "(mystical)",
        [Deck.CardSuit.Hearts] = "(social)",
    };

    /// <summary>A card table whose cards come from <paramref name="draw"/>.</summary>
    public CardTableRoller(Func<Deck.Card> draw, Log? log = null)
        : base(log)
    {
        _draw = draw;
    }

    /// <summary>A card table whose cards come from <see cref="DrawCard"/>, which the derived roller supplies.</summary>
    protected CardTableRoller(Log? log)
        : base(log)
    {
    }

    /// <summary>Draws a card: the key is its name, the value the entry of its rank, a blank and its suit's domain.</summary>
    public override TableResult RollResult()
    {
        var card = DrawCard();
        var entry = GetResult(card.Rank - 1);
        _suits.TryGetValue(card.Suit, out var domain);
        return new TableResult(card.Name, entry + " " + domain);
    }

    /// <summary>The next card of the shared deck.</summary>
    /// <exception cref="InvalidOperationException">The table was made without a deck.</exception>
    protected virtual Deck.Card DrawCard() => (_draw ?? throw new InvalidOperationException("The card table was made without a deck."))();
}
