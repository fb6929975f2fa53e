using System.Text.RegularExpressions;
using Vorrant.Story;

namespace Vorrant.Editing;

/// <summary>
/// A stored card message taken apart into what the generator produced and what the player wrote, so an editor
/// can change the player's words and nothing else.
/// <para>
/// A generated message is laid out as <c>heading [&lt;br&gt;&lt;i&gt;question&lt;/i&gt;] &lt;br&gt;result
/// [&lt;br&gt;&lt;br&gt;interpretation]</c>: the heading is the title in bold at 110 %, the question and the
/// interpretation are the player's, and the result is the generator's. The result is recognised by the
/// structure its generator writes (its codes, labels and line breaks; see <see cref="GeneratedShapes"/>), so a
/// result that itself holds an empty line (a dungeon entrance) is not mistaken for the start of an
/// interpretation, and the player's runs are whatever lies around it, taken as opaque text. A message whose
/// title is not known is split at its first empty line; one without a heading is all the generator's. Player
/// and Mechanics cards are all the player's.
/// </para>
/// <para>
/// <see cref="Compose"/> writes the heading and the result back byte for byte and lays the player's words out
/// exactly as a new card's, so the exports read an edited card as they read any other; the words go through the
/// escape of typed text on the way in and its inverse on the way out.
/// </para>
/// </summary>
public sealed class CardText
{
    private const string HeadingStart = "<b><size=110%>";
    private const string HeadingEnd = "</size></b>";

    private readonly Func<string, string> _escape;

    // whether a line break stood between the heading and an empty result (a heading alone has none)
    private readonly bool _hasResultLine;

    private CardText(
        StoryController.BlockType blockType, string heading, string? title, string result, bool isResultKnown,
        string? storedQuestion, string? storedInterpretation, Func<string, string> escape, Func<string, string> unescape,
        bool hasResultLine = true)
    {
        _hasResultLine = hasResultLine;
        BlockType = blockType;
        Heading = heading;
        Title = title;
        Result = result;
        IsResultKnown = isResultKnown;
        StoredQuestion = storedQuestion;
        StoredInterpretation = storedInterpretation;
        _escape = escape;
        Question = storedQuestion is null ? "" : unescape(storedQuestion);
        Interpretation = storedInterpretation is null ? "" : unescape(storedInterpretation);
    }

    /// <summary>The card's type.</summary>
    public StoryController.BlockType BlockType { get; }

    /// <summary>Whether the whole message is the player's (Player and Mechanics cards): <see cref="Interpretation"/> holds it.</summary>
    public bool IsPlayerCard => BlockType is StoryController.BlockType.Player or StoryController.BlockType.Mechanics;

    /// <summary>The heading markup exactly as stored; empty for a player's card and a message without one.</summary>
    public string Heading { get; }

    /// <summary>The generator's title from the heading; null without a heading.</summary>
    public string? Title { get; }

    /// <summary>What the generator produced after its heading, markup and codes exactly as stored; empty for a player's card.</summary>
    public string Result { get; }

    /// <summary>Whether the result was recognised by its generator's structure (otherwise it was taken to end at the first empty line).</summary>
    public bool IsResultKnown { get; }

    /// <summary>The player's question as stored, or null when the message carries none.</summary>
    public string? StoredQuestion { get; }

    /// <summary>The player's interpretation (a player's card: the whole message) as stored, or null when there is none.</summary>
    public string? StoredInterpretation { get; }

    /// <summary>The question as the editor shows it; empty when there is none.</summary>
    public string Question { get; }

    /// <summary>The interpretation (a player's card: its text) as the editor shows it; empty when there is none.</summary>
    public string Interpretation { get; }

    /// <summary>Whether the card has a part the player may write: every card but a generated one without a heading.</summary>
    public bool CanHaveQuestion => !IsPlayerCard && Heading.Length > 0;

    /// <summary>
    /// Takes <paramref name="message"/> apart. <paramref name="unescape"/> reads a stored run of the player's words
    /// for the editor and <paramref name="escape"/> writes typed words back; both default to <see cref="PlayerTextEscaping"/>.
    /// </summary>
    public static CardText Parse(
        string message, StoryController.BlockType blockType,
        Func<string, string>? escape = null, Func<string, string>? unescape = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        escape ??= PlayerTextEscaping.EscapeTypedText;
        unescape ??= PlayerTextEscaping.UnescapeStoredText;
        if (blockType is StoryController.BlockType.Player or StoryController.BlockType.Mechanics)
        {
            return new CardText(blockType, "", null, "", true, null, message, escape, unescape);
        }

        var headingEnd = message.StartsWith(HeadingStart, StringComparison.Ordinal)
            ? message.IndexOf(HeadingEnd, HeadingStart.Length, StringComparison.Ordinal)
            : -1;
        if (headingEnd < 0)
        {
            return new CardText(blockType, "", null, message, false, null, null, escape, unescape);
        }

        var title = message[HeadingStart.Length..headingEnd];
        var split = headingEnd + HeadingEnd.Length;
        var heading = message[..split];
        var rest = message[split..];
        if (rest.Length == 0)
        {
            return new CardText(blockType, heading, title, "", false, null, null, escape, unescape, hasResultLine: false);
        }

        var (pattern, known) = GeneratedShapes.For(title);
        var match = TryMatch(pattern, rest);
        if (match is null && known)
        {
            // a known title with a result of another shape (an older version's tables, say) is read the plain way
            (pattern, known) = GeneratedShapes.For("");
            match = TryMatch(pattern, rest);
        }

        if (match is null)
        {
            return new CardText(blockType, heading, title, rest, false, null, null, escape, unescape);
        }

        var question = match.Groups["question"];
        var interpretation = match.Groups["interpretation"];
        return new CardText(
            blockType, heading, title, match.Groups["result"].Value, known,
            question.Success ? question.Value : null,
            interpretation.Success ? interpretation.Value : null,
            escape, unescape);
    }

    /// <summary>
    /// The message with the player's words replaced by <paramref name="question"/> and <paramref name="interpretation"/>
    /// (as typed; blank leaves the part out) and the generator's part unchanged. A player's card takes only
    /// <paramref name="interpretation"/>, as its whole text; a card without a heading takes only an interpretation.
    /// </summary>
    public string Compose(string? question, string? interpretation)
    {
        if (IsPlayerCard)
        {
            return _escape(interpretation ?? "");
        }

        var message = Heading;
        if (CanHaveQuestion && !string.IsNullOrWhiteSpace(question))
        {
            message += "<br><i>" + _escape(question) + "</i>";
        }

        if (Heading.Length > 0 && (Result.Length > 0 || message.Length > Heading.Length || _hasResultLine))
        {
            message += "<br>";
        }

        message += Result;
        if (!string.IsNullOrWhiteSpace(interpretation))
        {
            message += "<br><br>" + _escape(interpretation);
        }

        return message;
    }

    /// <summary>The message with only the interpretation replaced; the question stays as stored.</summary>
    public string WithInterpretation(string? interpretation) => IsPlayerCard
        ? Compose(null, interpretation)
        : ComposeStoredQuestion(interpretation);

    private string ComposeStoredQuestion(string? interpretation)
    {
        // the stored question is written back as stored, not unescaped and escaped again
        var message = Heading;
        if (StoredQuestion is not null)
        {
            message += "<br><i>" + StoredQuestion + "</i>";
        }

        if (Heading.Length > 0 && (Result.Length > 0 || message.Length > Heading.Length || _hasResultLine))
        {
            message += "<br>";
        }

        message += Result;
        if (!string.IsNullOrWhiteSpace(interpretation))
        {
            message += "<br><br>" + _escape(interpretation);
        }

        return message;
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
