namespace Vorrant.Data;

/// <summary>
/// What a card says, part by part. A generated card has a <see cref="Title"/> and a <see cref="Result"/>, both the
/// generator's and written in the message markup, and the player's <see cref="Question"/> and
/// <see cref="Interpretation"/> as typed. A card the player wrote has only <see cref="Text"/>, as typed. A message
/// nothing could take apart is kept whole as its <see cref="Result"/>, with no title; the player may still add an
/// interpretation to it.
/// </summary>
/// <param name="Title">The heading's text, in the markup; null for a card without a heading.</param>
/// <param name="Question">The player's question as typed; null or blank when there is none.</param>
/// <param name="Result">What the generator produced after its heading, in the markup exactly as written.</param>
/// <param name="Interpretation">The player's interpretation as typed; null or blank when there is none.</param>
/// <param name="Text">The player's own words as typed; null on every card the player did not write whole.</param>
public sealed record CardParts(string? Title, string? Question, string? Result, string? Interpretation, string? Text)
{
    /// <summary>A generator's card: its title, the player's question, the result and the player's interpretation; a blank answer is no part.</summary>
    public static CardParts Generated(string title, string? question, string result, string? interpretation) =>
        new(title, Answer(question), result, Answer(interpretation), null);

    /// <summary>A card the player wrote whole.</summary>
    public static CardParts Typed(string text) => new(null, null, null, null, text);

    /// <summary>A message kept whole, markup and all, as a card's result.</summary>
    public static CardParts Kept(string message) => new(null, null, message, null, null);

    // an answer of white space only shows nowhere, so it is kept as no answer
    private static string? Answer(string? typed) => string.IsNullOrWhiteSpace(typed) ? null : typed;

    /// <summary>The list items the player linked the card to by picking them; not part of its message, so no export or older reader sees them.</summary>
    public ItemLinks Links { get; init; } = ItemLinks.Empty;

    /// <summary>Whether the player wrote the whole card.</summary>
    public bool IsTyped => Text is not null;

    /// <summary>Whether the card has a heading, and so a place for a question.</summary>
    public bool HasTitle => Title is not null;

    /// <summary>Whether no part is set at all (a record known only by its message).</summary>
    public bool IsEmpty => Title is null && Question is null && Result is null && Interpretation is null && Text is null;
}
