using System.Text.RegularExpressions;
using Vorrant.Editing;
using Vorrant.Story;

namespace Vorrant.Data;

/// <summary>
/// Reads a message stored by version 1, where a card was its message alone, into the card's parts. A generated
/// message is laid out as <c>heading [&lt;br&gt;&lt;i&gt;question&lt;/i&gt;] &lt;br&gt;result
/// [&lt;br&gt;&lt;br&gt;interpretation]</c>; its result is found by the structure its generator writes (see
/// <see cref="Version1Shapes"/>), so a result holding an empty line (a dungeon entrance) is not taken for the start
/// of an interpretation; a title no generator has is split at its first empty line. Player and Mechanics cards are
/// the player's words. Whatever is read must write the same message back byte for byte through
/// <see cref="CardRenderer.Message"/>; a message that does not (no heading, tags typed before typed text was
/// escaped, a layout no rule knows) is kept whole as the card's result, so nothing is lost or changed.
/// </summary>
public static class Version1Messages
{
    private const string HeadingStart = "<b><size=110%>";
    private const string HeadingEnd = "</size></b>";

    /// <summary>The parts of <paramref name="message"/>, stored as a card of <paramref name="type"/>.</summary>
    public static CardParts Read(string message, BlockKind type)
    {
        ArgumentNullException.ThrowIfNull(message);
        var parts = Take(message, type);
        return parts is not null && string.Equals(CardRenderer.Message(parts), message, StringComparison.Ordinal)
            ? parts
            : CardParts.Kept(message);
    }

    /// <summary>Where a card read by <see cref="Read"/> came from, as far as its parts tell.</summary>
    public static CardSource SourceOf(CardParts parts, BlockKind type)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.IsTyped)
        {
            return CardSource.ByPlayer;
        }

        return parts.Title is { } title ? CardSource.FromGenerator(title) : CardSource.NotKnown;
    }

    private static CardParts? Take(string message, BlockKind type)
    {
        if (type is BlockKind.Player or BlockKind.Mechanics)
        {
            return CardParts.Typed(PlayerTextEscaping.UnescapeStoredText(message));
        }

        if (!message.StartsWith(HeadingStart, StringComparison.Ordinal))
        {
            return null;
        }

        var headingEnd = message.IndexOf(HeadingEnd, HeadingStart.Length, StringComparison.Ordinal);
        if (headingEnd < 0)
        {
            return null;
        }

        var title = message[HeadingStart.Length..headingEnd];
        var rest = message[(headingEnd + HeadingEnd.Length)..];
        var (pattern, known) = Version1Shapes.For(title);
        var match = TryMatch(pattern, rest);
        if (match is null && known)
        {
            // a known title with a result of another shape (an older version's tables, say) is read the plain way
            match = TryMatch(Version1Shapes.For("").Pattern, rest);
        }

        if (match is null)
        {
            return null;
        }

        var question = match.Groups["question"];
        var interpretation = match.Groups["interpretation"];
        return CardParts.Generated(
            title,
            question.Success ? PlayerTextEscaping.UnescapeStoredText(question.Value) : null,
            match.Groups["result"].Value,
            interpretation.Success ? PlayerTextEscaping.UnescapeStoredText(interpretation.Value) : null);
    }

    private static Match? TryMatch(Regex pattern, string text)
    {
        try
        {
            var match = pattern.Match(text);
            return match.Success ? match : null;
        }
        catch (RegexMatchTimeoutException)
        {
            return null;
        }
    }
}
