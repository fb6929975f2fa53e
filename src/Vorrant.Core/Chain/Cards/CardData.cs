namespace Vorrant.Data;

/// <summary>
/// A card's identity, times, machine, source and parts, apart from any store: what travels with a card that is
/// kept for undo, kept after a clear, or carried to another journal, so it comes back as the same card.
/// </summary>
/// <param name="CardId">The card's identity; null for a card made before cards had one.</param>
/// <param name="MadeAt">When it was made, UTC in the stored form (<see cref="CardStamps.TimeFormat"/>).</param>
/// <param name="EditedAt">When it was last edited, in the same form.</param>
/// <param name="Machine">The machine it was made on.</param>
/// <param name="Source">Where it came from.</param>
/// <param name="Parts">What it says, part by part.</param>
public sealed record CardData(string? CardId, string? MadeAt, string? EditedAt, string? Machine, CardSource? Source, CardParts Parts)
{
    /// <summary>The card data of <paramref name="block"/>; a record of a version-1 store, known only by its message, has its parts read from it.</summary>
    public static CardData Of(StoryBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var parts = block.Parts;
        var source = block.Source;
        if (parts.IsEmpty)
        {
            parts = Version1Messages.Read(block.Message ?? "", block.ParsedBlockType);
            source ??= Version1Messages.SourceOf(parts, block.ParsedBlockType);
        }

        return new CardData(block.CardId, block.MadeAt, block.EditedAt, block.Machine, source, parts);
    }

    /// <summary>Writes this data into <paramref name="block"/>; its message follows from the parts at the next save.</summary>
    public void CopyTo(StoryBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        block.CardId = CardId;
        block.MadeAt = MadeAt;
        block.EditedAt = EditedAt;
        block.Machine = Machine;
        block.Source = Source;
        block.Parts = Parts;
    }

    /// <summary>
    /// Gives <paramref name="record"/>, whose message and type are set, the data of a card that was kept or carried:
    /// <paramref name="card"/> when its parts write that message exactly; otherwise (no data, as in a file written
    /// before cards had it, or parts that say something else) the message is read as the upgrade reads a stored one,
    /// keeping whatever identity and times the data had. The message stays as it was.
    /// </summary>
    public static void Restore(StoryBlock record, CardData? card)
    {
        ArgumentNullException.ThrowIfNull(record);
        var message = record.Message ?? "";
        card?.CopyTo(record);
        if (card is null || !string.Equals(Story.CardRenderer.Message(card.Parts), message, StringComparison.Ordinal))
        {
            record.Parts = Version1Messages.Read(message, record.ParsedBlockType);
            record.Source ??= Version1Messages.SourceOf(record.Parts, record.ParsedBlockType);
        }
    }
}
