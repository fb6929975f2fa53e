namespace Vorrant.Editing;

/// <summary>A card added at a place of the chain; undone by removing it from there, redone by storing it again.</summary>
public sealed class AddBlockChange : ChainChange
{
    /// <summary>A card still to be added at <paramref name="index"/> (the chain's count to append).</summary>
    public AddBlockChange(int index, ChainBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        Index = index;
        Block = block;
    }

    /// <summary>Where the card stands in the chain.</summary>
    public int Index { get; }

    /// <summary>The card as last stored (its key changes when a redo stores it anew).</summary>
    public ChainBlock Block { get; private set; }

    public override string Name => "Add card";

    public override void Apply(IChainEditor chain)
    {
        RequirePlace(chain, Index);
        Block = Single(chain.InsertBlocks(Index, [Block]));
    }

    public override void Revert(IChainEditor chain)
    {
        Block = Single(chain.RemoveBlocks(Locate(chain, Index, Block.Card?.CardId), 1));
    }
}
