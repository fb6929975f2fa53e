using Vorrant.Data;
using Vorrant.Story;

namespace Vorrant.Journals;

/// <summary>One card of a journal as it travels: who speaks, the message exactly as stored, and the card's data when the file carried it.</summary>
public sealed record JournalBlock(BlockKind Type, string Text, CardData? Card = null)
{
    /// <summary>A new record of the block, its card's data restored when it has them.</summary>
    public StoryBlock ToRecord()
    {
        var record = new StoryBlock { ParsedBlockType = Type, Message = Text };
        CardData.Restore(record, Card);
        return record;
    }
}
