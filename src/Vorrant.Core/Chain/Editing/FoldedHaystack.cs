namespace Vorrant.Editing;

/// <summary>
/// The folded texts of a whole chain laid end to end in one array of bytes, each ended by a zero, so a query is
/// looked for in one pass over contiguous memory instead of card by card: it tells which cards hold a query, and
/// the cards themselves then tell where. Each folded character is one byte, itself when it is ASCII and 0xFF when
/// it is not, so only a query of ASCII without a zero can be looked for in it.
/// </summary>
public sealed class FoldedHaystack
{
    private const byte End = 0;
    private const byte NotAscii = 0xFF;

    private readonly byte[] _bytes;

    // where each card's text starts, and after the last the length of the whole
    private readonly int[] _starts;

    private FoldedHaystack(byte[] bytes, int[] starts)
    {
        _bytes = bytes;
        _starts = starts;
    }

    /// <summary>How many cards it holds.</summary>
    public int Count => _starts.Length - 1;

    /// <summary>The folded texts of <paramref name="folded"/>, in order; null when they run past what one array holds.</summary>
    public static FoldedHaystack? Of(IReadOnlyList<FoldedText> folded)
    {
        ArgumentNullException.ThrowIfNull(folded);
        var starts = new int[folded.Count + 1];
        long length = 0;
        for (var i = 0; i < folded.Count; i++)
        {
            starts[i] = (int)Math.Min(length, int.MaxValue);
            length += folded[i].FoldedLength + 1;
        }

        if (length > Array.MaxLength)
        {
            return null;
        }

        starts[^1] = (int)length;
        var bytes = GC.AllocateUninitializedArray<byte>((int)length);
        for (var i = 0; i < folded.Count; i++)
        {
            var text = bytes.AsSpan(starts[i], starts[i + 1] - starts[i] - 1);
            folded[i].CopyFoldedTo(text, NotAscii);
            bytes[starts[i + 1] - 1] = End;
        }

        return new FoldedHaystack(bytes, starts);
    }

    /// <summary>
    /// Adds to <paramref name="cards"/>, in order, the index of every card whose folded text holds
    /// <paramref name="foldedQuery"/>; false, and nothing added, when the query cannot be looked for here.
    /// </summary>
    public bool CardsHolding(string foldedQuery, List<int> cards)
    {
        ArgumentNullException.ThrowIfNull(foldedQuery);
        ArgumentNullException.ThrowIfNull(cards);
        if (foldedQuery.Length == 0 || !System.Text.Ascii.IsValid(foldedQuery) || foldedQuery.Contains((char)End, StringComparison.Ordinal))
        {
            return false;
        }

        Span<byte> query = foldedQuery.Length <= 256 ? stackalloc byte[foldedQuery.Length] : new byte[foldedQuery.Length];
        System.Text.Encoding.ASCII.GetBytes(foldedQuery, query);
        var from = 0;
        while (from < _bytes.Length)
        {
            var at = _bytes.AsSpan(from).IndexOf(query);
            if (at < 0)
            {
                break;
            }

            // no card's text holds the zero that ends it, so a match lies within one card: the rest of it is skipped
            var card = CardAt(from + at);
            cards.Add(card);
            from = _starts[card + 1];
        }

        return true;
    }

    private int CardAt(int position)
    {
        var found = Array.BinarySearch(_starts, position);
        return found >= 0 ? found : ~found - 1;
    }
}
