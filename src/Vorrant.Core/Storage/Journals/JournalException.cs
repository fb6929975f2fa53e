namespace Vorrant.Journals;

/// <summary>
/// A journal operation that could not be done; <see cref="Exception.Message"/> is a whole sentence meant for the
/// player, and nothing on disk changed when it is thrown.
/// </summary>
public sealed class JournalException : Exception
{
    public JournalException(string message)
        : base(message)
    {
    }

    public JournalException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
