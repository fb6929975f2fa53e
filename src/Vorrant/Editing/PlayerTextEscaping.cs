namespace Vorrant.Editing;

/// <summary>
/// How the player's typed words are written into a stored message and read back for editing. Both are the
/// identity for now: they are the one place to call the store's real escape of typed text (which keeps a typed
/// "&lt;" from becoming markup) and its inverse, so an edit writes words exactly as a new card would.
/// </summary>
public static class PlayerTextEscaping
{
    /// <summary>Stub: typed text as it goes into a message. Replace with the store's escape of typed text.</summary>
    public static string EscapeTypedText(string typed) => typed;

    /// <summary>Stub: a stored run of the player's words as the editor shows it. Replace with the inverse of the escape.</summary>
    public static string UnescapeStoredText(string stored) => stored;
}
