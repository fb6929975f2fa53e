using Vorrant.Engine.UI;

namespace Vorrant.Editing;

/// <summary>
/// A message's text as the player reads it: line breaks as line feeds and the markup tags gone, in the same
/// steps as the card's plain-text conversion, escaped typed characters as themselves, so a found position is a
/// position in what the card shows.
/// </summary>
public static class MessagePlainText
{
    private static readonly (string Tag, string Replacement)[] Steps =
    [
        ("<br>", "\n"),
        ("<b>", ""),
        ("</b>", ""),
        ("<i>", ""),
        ("</i>", ""),
        ("<u>", ""),
        ("</u>", ""),
        ("<size=110%>", ""),
        ("</size>", ""),
    ];

    /// <summary>The plain text of <paramref name="message"/>; unknown tags stay as written, "&amp;lt;" and "&amp;amp;" read as the characters.</summary>
    public static string Of(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            return RichTextMarkup.Unescape(message);
        }

        foreach (var (tag, replacement) in Steps)
        {
            message = message.Replace(tag, replacement, StringComparison.Ordinal);
        }

        // what the player typed is stored escaped; the card shows it as typed, so its positions count that way
        return RichTextMarkup.Unescape(message);
    }
}
