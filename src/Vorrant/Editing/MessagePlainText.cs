namespace Vorrant.Editing;

/// <summary>
/// A message's text as the player reads it: line breaks as line feeds and the markup tags gone, in the same
/// steps as the card's plain-text conversion, so a found position is a position in what the card shows.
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

    /// <summary>The plain text of <paramref name="message"/>; unknown tags stay as written.</summary>
    public static string Of(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            return message;
        }

        foreach (var (tag, replacement) in Steps)
        {
            message = message.Replace(tag, replacement, StringComparison.Ordinal);
        }

        return message;
    }
}
