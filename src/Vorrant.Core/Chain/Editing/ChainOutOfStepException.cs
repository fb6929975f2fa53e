namespace Vorrant.Editing;

/// <summary>
/// A recorded change no longer fits the chain (its place is gone, or the message it would undo is not the one
/// shown). Raised before anything is changed, so the chain is left as it was.
/// </summary>
public sealed class ChainOutOfStepException : InvalidOperationException
{
    public ChainOutOfStepException()
    {
    }

    public ChainOutOfStepException(string message)
        : base(message)
    {
    }

    public ChainOutOfStepException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
