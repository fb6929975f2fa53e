using Vorrant.Data;
using Vorrant.Story;

namespace Vorrant.Editing;

/// <summary>
/// A detached copy of one stored story block, the form the history keeps of a card it may have to put back:
/// the record's keys, its type as stored text, its message exactly as stored, and its data (identity, times,
/// machine, source and parts), so a card put back is the same card.
/// </summary>
/// <param name="Id">The record's key when the copy was taken; a restore may be given a fresh one.</param>
/// <param name="StringId">The record's text key when the copy was taken; may be null.</param>
/// <param name="BlockType">The stored type name ("Player", "Oracle", "Generator", "GM" or "Mechanics").</param>
/// <param name="Message">The message in the message markup, byte for byte.</param>
public sealed record ChainBlock(long Id, string? StringId, string BlockType, string Message)
{
    /// <summary>The card's data; null for a copy kept before cards had data, which is read from its message when put back.</summary>
    public CardData? Card { get; init; }

    /// <summary>The working form of <see cref="BlockType"/>, read the way the stored record reads it.</summary>
    public BlockKind ParsedBlockType => ToStoryBlock().ParsedBlockType;

    /// <summary>A copy of <paramref name="record"/>; a type not yet written by a save is taken from its working form.</summary>
    public static ChainBlock From(StoryBlock record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return new ChainBlock(record.Id, record.StringId, record.BlockType ?? record.ParsedBlockType.ToString(), record.Message ?? "")
        {
            Card = CardData.Of(record),
        };
    }

    /// <summary>
    /// A new stored record with this copy's keys, type, message and data, its working type already parsed. A copy
    /// without data, or whose parts no longer write its message, is read from its message as the upgrade reads one.
    /// </summary>
    public StoryBlock ToStoryBlock()
    {
        var record = new StoryBlock { Id = Id, StringId = StringId, BlockType = BlockType, Message = Message };
        record.AfterLoad();
        CardData.Restore(record, Card);
        return record;
    }
}
