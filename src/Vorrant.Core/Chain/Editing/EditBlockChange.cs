using Vorrant.Data;

namespace Vorrant.Editing;

/// <summary>
/// A card's parts rewritten. Both are kept whole; each step checks that the card still holds the parts it
/// replaces, so a history out of step with the chain never writes over words it did not see.
/// </summary>
public sealed class EditBlockChange : ChainChange
{
    /// <summary>An edit of the card at <paramref name="index"/>, found by <paramref name="cardId"/> when cards came in before it.</summary>
    public EditBlockChange(int index, CardParts oldParts, CardParts newParts, string? cardId = null)
    {
        CardId = cardId;
        ArgumentNullException.ThrowIfNull(oldParts);
        ArgumentNullException.ThrowIfNull(newParts);
        Index = index;
        OldParts = oldParts;
        NewParts = newParts;
    }

    /// <summary>The card's place.</summary>
    public int Index { get; }

    /// <summary>The card's identity; null when it has none.</summary>
    public string? CardId { get; }

    /// <summary>The parts before the edit.</summary>
    public CardParts OldParts { get; }

    /// <summary>The parts after the edit.</summary>
    public CardParts NewParts { get; }

    public override string Name => "Edit card";

    public override void Apply(IChainEditor chain) => Replace(chain, OldParts, NewParts);

    public override void Revert(IChainEditor chain) => Replace(chain, NewParts, OldParts);

    private void Replace(IChainEditor chain, CardParts expected, CardParts replacement)
    {
        var index = Locate(chain, Index, CardId);
        if (chain.GetBlock(index).Card?.Parts != expected)
        {
            throw new ChainOutOfStepException($"Block {index} no longer holds the words this edit replaces.");
        }

        chain.ReplaceParts(index, replacement);
    }
}
