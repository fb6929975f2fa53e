using Vorrant.Text;

namespace Vorrant.Editing;

/// <summary>
/// How the player's typed words are written into a stored message and read back for editing: the one place for
/// both, so a new card and an edited one store words alike. The store's escape of typed text keeps a typed "&lt;"
/// as "&amp;lt;" and a typed "&amp;" as "&amp;amp;", so neither becomes markup; a typed line break (a line feed; a
/// CR LF pair or a lone CR counts as one) is stored as the markup's "&lt;br&gt;", the line break every generator
/// writes and every conversion reads. Reading back undoes both.
/// </summary>
public static class PlayerTextEscaping
{
    private const string LineBreakTag = "<br>";

    /// <summary>Typed text as it goes into a message.</summary>
    public static string EscapeTypedText(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var escaped = MarkupEntities.Escape(typed);
        if (escaped.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            return escaped;
        }

        // after the escape, so the only "<br>" in the result are the breaks themselves
        return escaped.Replace("\r\n", "\n", StringComparison.Ordinal)
            .Replace('\r', '\n')
            .Replace("\n", LineBreakTag, StringComparison.Ordinal);
    }

    /// <summary>
    /// A stored run of the player's words as the editor shows it: its line breaks as line feeds and its escaped
    /// characters as themselves. A run stored before typed text was escaped keeps its other tags as characters,
    /// so an edit of such a card writes them back as text; its "&lt;br&gt;" was always a line break on the card,
    /// and stays one.
    /// </summary>
    public static string UnescapeStoredText(string stored)
    {
        ArgumentNullException.ThrowIfNull(stored);

        // the breaks first: an escaped "&lt;br>" is no break, and becomes the typed "<br>" only afterwards
        return MarkupEntities.Unescape(stored.Replace(LineBreakTag, "\n", StringComparison.Ordinal));
    }
}
