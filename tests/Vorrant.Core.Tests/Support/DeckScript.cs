namespace Vorrant.Tests.Support;

/// <summary>
/// Works out the 52 random draws of a fresh deck's shuffle that put chosen cards on top of the draw pile,
/// so a scripted random source can decide which cards the card tables see.
/// </summary>
public static class DeckScript
{
    private const string Ranks = "A23456789TJQK";
    private const string Suits = "CDSH";

    /// <summary>
    /// The shuffle draws after which the first cards drawn are <paramref name="firstCards"/>, in that order,
    /// followed by the remaining cards in build order (clubs, diamonds, spades, hearts; ace to king).
    /// </summary>
    public static int[] ShuffleDraws(params string[] firstCards)
    {
        // a fresh deck gathers its cards in build order, and every deal step removes one while keeping the rest in order
        var remaining = BuildOrder().ToList();

        var draws = new int[remaining.Count];
        for (var i = 0; i < firstCards.Length; i++)
        {
            var position = remaining.IndexOf(firstCards[i]);
            if (position < 0)
            {
                throw new ArgumentException($"Card {firstCards[i]} is unknown or chosen twice.", nameof(firstCards));
            }

            draws[i] = position;
            remaining.RemoveAt(position);
        }

        return draws;
    }

    /// <summary>The card drawn after <paramref name="firstCards"/> when the deck was shuffled with <see cref="ShuffleDraws"/>.</summary>
    public static string NextCard(params string[] firstCards) => BuildOrder().First(card => !firstCards.Contains(card));

    private static IEnumerable<string> BuildOrder() =>
        from suit in Suits
        from rank in Ranks
        select string.Concat(rank, suit);
}
