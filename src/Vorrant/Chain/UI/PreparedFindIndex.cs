using Vorrant.Editing;

namespace Vorrant.UI;

/// <summary>
/// The find index of a long chain, folded on a worker once the chain is shown, so the first find does not fold
/// every card while the player waits. A change to the chain before the bar first opens makes it stale, and the
/// bar then indexes the chain as it stands.
/// </summary>
internal sealed class PreparedFindIndex
{
    private Task<(List<FoldedText> Folded, FoldedHaystack? Haystack)>? _folding;
    private bool _stale;

    /// <summary>Whether a fold was started for the chain as it stands (running or done).</summary>
    public bool IsStarted => _folding is not null && !_stale;

    /// <summary>Starts folding <paramref name="messages"/>, a copy of the chain's messages in order, with <paramref name="search"/>'s own conversion.</summary>
    public void Start(ChainSearch search, string[] messages) => Start(Task.Run(() => search.Fold(messages)));

    /// <summary>Takes up <paramref name="folding"/>, a fold of the chain as it stands begun elsewhere (running or done).</summary>
    public void Start(Task<List<FoldedText>> folding)
    {
        _stale = false;

        // the texts laid end to end as well, on the worker, so the first search takes one pass over them
        _folding = folding.ContinueWith(
            static done => (done.Result, FoldedHaystack.Of(done.Result)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>The chain changed: what is being folded no longer fits it.</summary>
    public void MakeStale() => _stale = true;

    /// <summary>The folded index and its haystack when they fit the chain, waited for if still being made; otherwise null. Taken once.</summary>
    public (List<FoldedText> Folded, FoldedHaystack? Haystack)? Take()
    {
        var folding = _folding;
        _folding = null;
        if (folding is null || _stale || folding.IsFaulted || folding.IsCanceled)
        {
            return null;
        }

        return folding.GetAwaiter().GetResult();
    }
}
