namespace Vorrant.Editing;

/// <summary>
/// How the player's typed words are written into a stored message and read back for editing: the one place
/// for both, so a new card and an edited one store words alike. A typed line break (a line feed; a CR LF pair
/// or a lone CR counts as one) is stored as the markup's "&lt;br&gt;", the line break every generator writes and
/// every conversion reads, and read back as a line feed.
/// </summary>
public static class PlayerTextEscaping
{
    private const string LineBreakTag = "<br>";

    /// <summary>Typed text as it goes into a message.</summary>
    public static string EscapeTypedText(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        if (typed.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            return typed;
        }

        return typed.Replace("\r\n", "\n", StringComparison.Ordinal)
            .Replace('\r', '\n')
            .Replace("\n", LineBreakTag, StringComparison.Ordinal);
    }

    /// <summary>A stored run of the player's words as the editor shows it: its line breaks as line feeds.</summary>
    public static string UnescapeStoredText(string stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        return stored.Replace(LineBreakTag, "\n", StringComparison.Ordinal);
    }
}
