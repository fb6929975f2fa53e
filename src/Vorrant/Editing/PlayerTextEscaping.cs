using Vorrant.Engine.UI;

namespace Vorrant.Editing;

/// <summary>
/// How the player's typed words are written into a stored message and read back for editing: the store's escape
/// of typed text (a typed "&lt;" stored as "&amp;lt;", a typed "&amp;" as "&amp;amp;", so neither becomes markup)
/// and its inverse, so an edit writes words exactly as a new card would.
/// </summary>
public static class PlayerTextEscaping
{
    /// <summary>Typed text as it goes into a message.</summary>
    public static string EscapeTypedText(string typed) => RichTextMarkup.Escape(typed);

    /// <summary>
    /// A stored run of the player's words as the editor shows it. A run stored before typed text was escaped keeps
    /// its tags as characters, so an edit of such a card writes them back as text.
    /// </summary>
    public static string UnescapeStoredText(string stored) => RichTextMarkup.Unescape(stored);
}
