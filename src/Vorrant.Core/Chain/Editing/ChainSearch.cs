namespace Vorrant.Editing;

/// <summary>
/// Find in the story chain. Keeps every block's plain text folded (see <see cref="FoldedText"/>), finds a query
/// in all of them without regard to case or accents, and walks the matches from a current one, wrapping at
/// either end. Adding, removing and editing a block refolds that block alone and updates the matches in
/// place; nothing is rebuilt for the rest of the chain.
/// </summary>
public sealed class ChainSearch
{
    private readonly List<FoldedText> _blocks = [];
    private readonly List<SearchMatch> _matches = [];
    private readonly Func<string, string> _plainText;
    private string _foldedQuery = "";

    // from this many blocks a search scans the chain in slices on several threads
    private const int ScannedInSlicesFrom = 20_000;

    // the flags of the blocks that hold the query, kept from one search of a long chain to the next
    private bool[] _holds = [];

    // the blocks' folded texts end to end, until the first change to the chain; and the blocks it finds holding a query
    private FoldedHaystack? _haystack;
    private readonly List<int> _holding = [];

    /// <summary>
    /// A search over blocks whose messages become plain text through <paramref name="plainText"/>
    /// (by default <see cref="Story.CardRenderer.PlainText"/>; the card's own conversion is the one to pass).
    /// </summary>
    public ChainSearch(Func<string, string>? plainText = null)
    {
        _plainText = plainText ?? Story.CardRenderer.PlainText;
    }

    /// <summary>How many blocks are indexed.</summary>
    public int BlockCount => _blocks.Count;

    /// <summary>The query as given; empty when nothing is searched for.</summary>
    public string Query { get; private set; } = "";

    /// <summary>Every match, in chain order and then by position.</summary>
    public IReadOnlyList<SearchMatch> Matches => _matches;

    /// <summary>How many matches there are.</summary>
    public int Count => _matches.Count;

    /// <summary>The index in <see cref="Matches"/> of the current match, or -1 when there is none.</summary>
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>The current match, or null.</summary>
    public SearchMatch? Current => CurrentIndex >= 0 ? _matches[CurrentIndex] : null;

    /// <summary>The plain text of block <paramref name="index"/>, the text match positions count in.</summary>
    public string PlainTextOf(int index) => _blocks[index].Original;

    /// <summary>Indexes the whole chain anew, from its messages in order; the current query is searched again.</summary>
    public void Reset(IEnumerable<string> messages) => Reset(Fold(messages));

    /// <summary>
    /// The index of <paramref name="messages"/> in order, as <see cref="Reset(IEnumerable{string})"/> makes it, made
    /// without touching this search: it may be made on another thread and taken up later by <see cref="Reset(IReadOnlyList{FoldedText})"/>.
    /// </summary>
    public List<FoldedText> Fold(IEnumerable<string> messages)
    {
        ArgumentNullException.ThrowIfNull(messages);
        return [.. messages.Select(message => FoldedText.Create(_plainText(message)))];
    }

    /// <summary>Takes up <paramref name="folded"/>, made by <see cref="Fold"/>, as the whole chain's index; the current query is searched again.</summary>
    public void Reset(IReadOnlyList<FoldedText> folded) => Reset(folded, null);

    /// <summary>
    /// As <see cref="Reset(IReadOnlyList{FoldedText})"/>, with <paramref name="haystack"/>, made of the same texts by
    /// <see cref="FoldedHaystack.Of"/>, to search them in one pass until the first change to the chain.
    /// </summary>
    public void Reset(IReadOnlyList<FoldedText> folded, FoldedHaystack? haystack)
    {
        ArgumentNullException.ThrowIfNull(folded);
        _blocks.Clear();
        _blocks.AddRange(folded);
        _haystack = haystack?.Count == folded.Count ? haystack : null;
        Search(Query);
    }

    /// <summary>
    /// Finds <paramref name="query"/> in every block; the first match becomes current. A query that folds to
    /// nothing (empty, or only marks) finds nothing.
    /// </summary>
    public int Search(string query)
    {
        ArgumentNullException.ThrowIfNull(query);
        Query = query;
        _foldedQuery = FoldedText.Fold(query);
        _matches.Clear();
        CurrentIndex = -1;
        if (_foldedQuery.Length == 0)
        {
            return 0;
        }

        // the scan reads the folded strings straight from the list, or from the haystack while it holds them; only a
        // block that holds the query is looked at further. A long chain is scanned in slices on several threads, and
        // its matches then taken in chain order
        if (_haystack is { } haystack && haystack.CardsHolding(_foldedQuery, _holding))
        {
            foreach (var block in _holding)
            {
                FindIn(block, _matches);
            }

            _holding.Clear();
        }
        else if (_blocks.Count < ScannedInSlicesFrom)
        {
            for (var i = 0; i < _blocks.Count; i++)
            {
                if (_blocks[i].IndexOf(_foldedQuery) >= 0)
                {
                    FindIn(i, _matches);
                }
            }
        }
        else
        {
            var holds = HoldingBlocks();
            for (var i = 0; i < _blocks.Count; i++)
            {
                if (holds[i])
                {
                    FindIn(i, _matches);
                }
            }
        }

        CurrentIndex = _matches.Count > 0 ? 0 : -1;
        return _matches.Count;
    }

    /// <summary>Makes the next match current, after the last the first; null when there is none.</summary>
    public SearchMatch? Next()
    {
        if (_matches.Count == 0)
        {
            return null;
        }

        CurrentIndex = (CurrentIndex + 1) % _matches.Count;
        return _matches[CurrentIndex];
    }

    /// <summary>Makes the previous match current, before the first the last; null when there is none.</summary>
    public SearchMatch? Previous()
    {
        if (_matches.Count == 0)
        {
            return null;
        }

        CurrentIndex = CurrentIndex <= 0 ? _matches.Count - 1 : CurrentIndex - 1;
        return _matches[CurrentIndex];
    }

    /// <summary>Makes current the first match in or after block <paramref name="blockIndex"/>, wrapping to the first; null when there is none.</summary>
    public SearchMatch? MoveToBlock(int blockIndex)
    {
        if (_matches.Count == 0)
        {
            return null;
        }

        var at = FirstMatchAtOrAfter(blockIndex);
        CurrentIndex = at < _matches.Count ? at : 0;
        return _matches[CurrentIndex];
    }

    /// <summary>The matches in block <paramref name="blockIndex"/>, for its highlights.</summary>
    public ReadOnlySpan<SearchMatch> MatchesIn(int blockIndex)
    {
        var first = FirstMatchAtOrAfter(blockIndex);
        var end = FirstMatchAtOrAfter(blockIndex + 1);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_matches).Slice(first, end - first);
    }

    /// <summary>Indexes a new block at <paramref name="index"/>; later blocks move up one, and its matches join in.</summary>
    public void Insert(int index, string message)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, _blocks.Count);
        _haystack = null;
        _blocks.Insert(index, FoldedText.Create(_plainText(message)));
        var at = FirstMatchAtOrAfter(index);
        Shift(at, 1);
        var found = new List<SearchMatch>();
        if (_foldedQuery.Length > 0)
        {
            FindIn(index, found);
        }

        _matches.InsertRange(at, found);
        if (CurrentIndex >= at)
        {
            CurrentIndex += found.Count;
        }
        else if (CurrentIndex < 0 && _matches.Count > 0)
        {
            CurrentIndex = 0;
        }
    }

    /// <summary>Drops block <paramref name="index"/> and its matches; later blocks move down one.</summary>
    public void RemoveAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _blocks.Count);
        _haystack = null;
        _blocks.RemoveAt(index);
        var first = FirstMatchAtOrAfter(index);
        var end = FirstMatchAtOrAfter(index + 1);
        _matches.RemoveRange(first, end - first);
        Shift(first, -1);
        FixCurrentAfterRemoval(first, end - first);
    }

    /// <summary>Refolds block <paramref name="index"/> after its message changed, and finds the query in it again.</summary>
    public void Replace(int index, string message)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _blocks.Count);
        _haystack = null;
        _blocks[index] = FoldedText.Create(_plainText(message));
        var first = FirstMatchAtOrAfter(index);
        var end = FirstMatchAtOrAfter(index + 1);
        var found = new List<SearchMatch>();
        if (_foldedQuery.Length > 0)
        {
            FindIn(index, found);
        }

        var wasCurrentHere = CurrentIndex >= first && CurrentIndex < end;
        _matches.RemoveRange(first, end - first);
        _matches.InsertRange(first, found);
        if (wasCurrentHere)
        {
            // the current match stays in the edited block when the block still has one
            CurrentIndex = found.Count > 0 ? first + Math.Min(CurrentIndex - first, found.Count - 1)
                : _matches.Count == 0 ? -1 : first % _matches.Count;
        }
        else if (CurrentIndex >= end)
        {
            CurrentIndex += found.Count - (end - first);
        }
        else if (CurrentIndex < 0 && _matches.Count > 0)
        {
            CurrentIndex = 0;
        }
    }

    private void FindIn(int blockIndex, List<SearchMatch> into)
    {
        var block = _blocks[blockIndex];
        var from = 0;
        int at;
        while ((at = block.IndexOf(_foldedQuery, from)) >= 0)
        {
            var (start, length) = block.ToOriginal(at, _foldedQuery.Length);
            into.Add(new SearchMatch(blockIndex, start, length));
            from = at + _foldedQuery.Length;
        }
    }

    // which blocks hold the query (the first BlockCount flags), found by slices of the chain at once; each slice
    // writes only its own flags
    private bool[] HoldingBlocks()
    {
        var count = _blocks.Count;
        if (_holds.Length < count)
        {
            _holds = new bool[count];
        }

        var holds = _holds;
        var query = _foldedQuery;
        var slices = Math.Max(1, Environment.ProcessorCount);
        Parallel.For(0, slices, slice =>
        {
            var end = (int)((long)count * (slice + 1) / slices);
            for (var i = (int)((long)count * slice / slices); i < end; i++)
            {
                holds[i] = _blocks[i].IndexOf(query) >= 0;
            }
        });

        return holds;
    }

    // matches are ordered by block, so the first of a block is found by halving
    private int FirstMatchAtOrAfter(int blockIndex)
    {
        int low = 0, high = _matches.Count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (_matches[middle].BlockIndex < blockIndex)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    private void Shift(int from, int delta)
    {
        for (var i = from; i < _matches.Count; i++)
        {
            var match = _matches[i];
            _matches[i] = match with { BlockIndex = match.BlockIndex + delta };
        }
    }

    private void FixCurrentAfterRemoval(int first, int removed)
    {
        if (_matches.Count == 0)
        {
            CurrentIndex = -1;
        }
        else if (CurrentIndex >= first + removed)
        {
            CurrentIndex -= removed;
        }
        else if (CurrentIndex >= first)
        {
            // the current match went with its block: the next one takes its place
            CurrentIndex = first % _matches.Count;
        }
    }
}
