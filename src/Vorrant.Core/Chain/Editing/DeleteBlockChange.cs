namespace Vorrant.Editing;

/// <summary>
/// A card deleted from its place. The whole stored record is kept, so an undo puts the same type and message
/// back at the same place, between the same neighbours.
/// </summary>
public sealed class DeleteBlockChange : ChainChange
{
    private ChainBlock? _block;

    /// <summary>The card at <paramref name="index"/>, still to be deleted; what it held is read when it is.</summary>
    public DeleteBlockChange(int index)
    {
        Index = index;
    }

    /// <summary>A card already deleted from <paramref name="index"/>, for a history told after the fact.</summary>
    public DeleteBlockChange(int index, ChainBlock deleted)
    {
        ArgumentNullException.ThrowIfNull(deleted);
        Index = index;
        _block = deleted;
    }

    /// <summary>Where the card stood.</summary>
    public int Index { get; }

    /// <summary>The card as it was last stored; null until the change was applied.</summary>
    public ChainBlock? Block => _block;

    public override string Name => "Delete card";

    public override void Apply(IChainEditor chain)
    {
        RequireBlock(chain, Index);
        _block = Single(chain.RemoveBlocks(Index, 1));
    }

    public override void Revert(IChainEditor chain)
    {
        var block = _block ?? throw new ChainOutOfStepException("A delete that never ran cannot be taken back.");
        RequirePlace(chain, Index);
        _block = Single(chain.InsertBlocks(Index, [block]));
    }
}
