namespace Vorrant.Editing;

/// <summary>
/// One reversible change to the story chain. <see cref="Apply"/> makes (or remakes) it and <see cref="Revert"/>
/// takes it back; either checks first that the chain still fits and throws <see cref="ChainOutOfStepException"/>
/// without changing anything when it does not. Neither saves: the history saves once around each step.
/// </summary>
public abstract class ChainChange
{
    /// <summary>A short name for the change in a notice or a menu ("Delete card").</summary>
    public abstract string Name { get; }

    /// <summary>Makes the change on <paramref name="chain"/>.</summary>
    public abstract void Apply(IChainEditor chain);

    /// <summary>Takes the change back on <paramref name="chain"/>.</summary>
    public abstract void Revert(IChainEditor chain);

    /// <summary>Throws unless <paramref name="index"/> names a block of the chain.</summary>
    protected static void RequireBlock(IChainEditor chain, int index)
    {
        if (index < 0 || index >= chain.Count)
        {
            throw new ChainOutOfStepException($"The chain has no block {index}; it holds {chain.Count}.");
        }
    }

    /// <summary>
    /// Where the card <paramref name="cardId"/> stands now: at <paramref name="index"/> when it is there, otherwise
    /// wherever its identity is, since cards merged from another machine may have come in before it. Throws when the
    /// chain does not hold it at all.
    /// </summary>
    protected static int Locate(IChainEditor chain, int index, string? cardId)
    {
        if (string.IsNullOrEmpty(cardId) || (index >= 0 && index < chain.Count && chain.GetBlock(index).Card?.CardId == cardId))
        {
            RequireBlock(chain, index);
            return index;
        }

        for (var i = 0; i < chain.Count; i++)
        {
            if (chain.GetBlock(i).Card?.CardId == cardId)
            {
                return i;
            }
        }

        throw new ChainOutOfStepException($"The chain no longer holds the card {cardId}.");
    }

    /// <summary>Throws unless a block can be put at <paramref name="index"/> (the end included).</summary>
    protected static void RequirePlace(IChainEditor chain, int index)
    {
        if (index < 0 || index > chain.Count)
        {
            throw new ChainOutOfStepException($"The chain has no place {index}; it holds {chain.Count}.");
        }
    }

    /// <summary>The single block a store answered for a single block given.</summary>
    protected static ChainBlock Single(IReadOnlyList<ChainBlock> blocks) =>
        blocks.Count == 1 ? blocks[0] : throw new InvalidOperationException($"The chain answered {blocks.Count} blocks for one.");
}
