namespace Vorrant.Editing;

/// <summary>
/// Every block of the chain deleted at once. The cleared blocks are kept in order; an undo puts them back in
/// front of whatever the chain holds by then (nothing within a session, the cards written since after a restart).
/// </summary>
public sealed class ClearChainChange : ChainChange
{
    private IReadOnlyList<ChainBlock>? _blocks;

    /// <summary>A clear still to be made; what it removes is read when it is.</summary>
    public ClearChainChange()
    {
    }

    /// <summary>A clear already made, of <paramref name="cleared"/>: one told after the fact or kept from an earlier session.</summary>
    public ClearChainChange(IReadOnlyList<ChainBlock> cleared)
    {
        ArgumentNullException.ThrowIfNull(cleared);
        _blocks = [.. cleared];
    }

    /// <summary>The cleared blocks, oldest first, as last stored; null until the clear was applied.</summary>
    public IReadOnlyList<ChainBlock>? Blocks => _blocks;

    /// <summary>What the history kept as the last clear before this one; put back when this clear is undone.</summary>
    internal IReadOnlyList<ChainBlock>? PreviousLastClear { get; set; }

    public override string Name => "Clear chain";

    public override void Apply(IChainEditor chain)
    {
        // a redo removes exactly the blocks the undo put back, which is all of them within one session
        var count = _blocks?.Count ?? chain.Count;
        if (count > chain.Count)
        {
            throw new ChainOutOfStepException($"The chain holds {chain.Count} blocks, fewer than the {count} this clear removes.");
        }

        _blocks = [.. chain.RemoveBlocks(0, count)];
    }

    public override void Revert(IChainEditor chain)
    {
        var blocks = _blocks ?? throw new ChainOutOfStepException("A clear that never ran cannot be taken back.");
        _blocks = [.. chain.InsertBlocks(0, blocks)];
    }
}
