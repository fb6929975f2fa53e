namespace Vorrant.Editing;

/// <summary>
/// A card's message rewritten. Both texts are kept whole; each step checks that the card still shows the text
/// it replaces, so a history out of step with the chain never writes over words it did not see.
/// </summary>
public sealed class EditBlockChange : ChainChange
{
    public EditBlockChange(int index, string oldMessage, string newMessage)
    {
        ArgumentNullException.ThrowIfNull(oldMessage);
        ArgumentNullException.ThrowIfNull(newMessage);
        Index = index;
        OldMessage = oldMessage;
        NewMessage = newMessage;
    }

    /// <summary>The card's place.</summary>
    public int Index { get; }

    /// <summary>The message before the edit.</summary>
    public string OldMessage { get; }

    /// <summary>The message after the edit.</summary>
    public string NewMessage { get; }

    public override string Name => "Edit card";

    public override void Apply(IChainEditor chain) => Replace(chain, OldMessage, NewMessage);

    public override void Revert(IChainEditor chain) => Replace(chain, NewMessage, OldMessage);

    private void Replace(IChainEditor chain, string expected, string replacement)
    {
        RequireBlock(chain, Index);
        if (!string.Equals(chain.GetBlock(Index).Message, expected, StringComparison.Ordinal))
        {
            throw new ChainOutOfStepException($"Block {Index} no longer shows the text this edit replaces.");
        }

        chain.ReplaceMessage(Index, replacement);
    }
}
