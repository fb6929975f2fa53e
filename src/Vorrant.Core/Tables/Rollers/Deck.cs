using Vorrant.Services;

namespace Vorrant.Rollers;

/// <summary>
/// The 52 playing cards, each at all times either in the draw pile or among the cards drawn since the last
/// shuffle. Built in suit and rank order and shuffled at once.
/// </summary>
public class Deck
{
    private static readonly string RankSymbols = "A23456789TJQK";

    private readonly IRandomSource _random;
    private readonly Queue<Card> _drawPile = new();
    private readonly List<Card> _discardPile = [];

    /// <summary>Builds the 52 cards (clubs, diamonds, spades, hearts; ace to king) and shuffles them with <paramref name="random"/>, the shared source.</summary>
    public Deck(IRandomSource random)
    {
        _random = random;
        (CardSuit Suit, char Letter)[] suits =
        [
            (CardSuit.Clubs, 'C'),
            (CardSuit.Diamonds, 'D'),
            (CardSuit.Spades, 'S'),
            (CardSuit.Hearts, 'H'),
        ];
        foreach (var (suit, letter) in suits)
        {
            for (var rank = 1; rank <= 13; rank++)
            {
                _drawPile.Enqueue(new Card(string.Concat(RankSymbols[rank - 1], letter), rank, suit));
            }
        }

        Shuffle();
    }

    /// <summary>A deck of exactly the given cards, shuffled at once; for decks beyond the standard 52.</summary>
    internal Deck(IRandomSource random, IEnumerable<Card> cards)
    {
        _random = random;
        foreach (var card in cards)
        {
            _drawPile.Enqueue(card);
        }

        Shuffle();
    }

    /// <summary>A card's suit. No card of the deck is a joker.</summary>
    public enum CardSuit
    {
        Clubs = 0,
        Diamonds = 1,
        Spades = 2,
        Hearts = 3,
        Joker = 4,
    }

    /// <summary>How many cards are left to draw before the next shuffle.</summary>
    public int CardsLeft => _drawPile.Count;

    /// <summary>
    /// Gathers every card and deals them back into the draw pile in random order: one draw from the shared
    /// random source per card, with the upper bounds 52, 51, ..., 1.
    /// </summary>
    public void Shuffle()
    {
        while (_drawPile.Count > 0)
        {
            _discardPile.Add(_drawPile.Dequeue());
        }

        while (_discardPile.Count > 0)
        {
            var i = _random.Range(0, _discardPile.Count);
            _drawPile.Enqueue(_discardPile[i]);
            _discardPile.RemoveAt(i);
        }
    }

    /// <summary>Takes the next card, reshuffling all cards first when none is left; never fails.</summary>
    public Card Draw()
    {
        if (_drawPile.Count == 0)
        {
            Shuffle();
        }

        var card = _drawPile.Dequeue();
        _discardPile.Add(card);
        return card;
    }

    /// <summary>One playing card: its two-character name (rank symbol and suit letter), rank 1 to 13 and suit.</summary>
    public readonly struct Card
    {
        public Card(string name, int rank, CardSuit suit)
        {
            Name = name;
            Rank = rank;
            Suit = suit;
        }

        /// <summary>The rank symbol (A, 2 to 9, T, J, Q, K) followed by the suit letter (C, D, S, H).</summary>
        public string Name { get; }

        /// <summary>1 (ace) to 13 (king).</summary>
        public int Rank { get; }

        public CardSuit Suit { get; }

        public override string ToString() => Name;
    }
}
