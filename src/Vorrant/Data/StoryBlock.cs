using Vorrant.Datastore;
using Vorrant.Engine.UI;
using Vorrant.Story;

namespace Vorrant.Data;

/// <summary>The stored record of one story block: its type as text and its message in the message markup.</summary>
public sealed class StoryBlock : DataModel
{
    /// <summary>The stored name of the block's type ("Player", "Oracle", "Generator", "GM" or "Mechanics"); filled by <see cref="BeforeSave"/>.</summary>
    public string? BlockType { get; set; }

    /// <summary>
    /// The block's message in the message markup, kept as given but for what no store can hold (see
    /// <see cref="BeforeSave"/>). What the player typed is in it escaped (its "&lt;" as "&amp;lt;", its "&amp;" as
    /// "&amp;amp;"), so only the generator's tags act as markup.
    /// </summary>
    public string? Message { get; set; }

    /// <summary>The working form of the type; not stored, recomputed from <see cref="BlockType"/> after every load.</summary>
    [LiteDB.BsonIgnore]
    public StoryController.BlockType ParsedBlockType { get; set; }

    /// <summary>
    /// Writes the name of <see cref="ParsedBlockType"/> into <see cref="BlockType"/>, and cleans from the message
    /// the one thing the store cannot hold (half a character becomes U+FFFD), so a bad string is never a failed insert.
    /// </summary>
    public override void BeforeSave()
    {
        BlockType = ParsedBlockType.ToString();
        if (!TextCleaner.IsStorable(Message))
        {
            Message = TextCleaner.ForStore(Message);
        }
    }

    /// <summary>Sets <see cref="ParsedBlockType"/> from the exact, case-sensitive type name; anything else is a <c>Player</c> block.</summary>
    public override void AfterLoad() => ParsedBlockType = ParseType(BlockType);

    /// <summary>A framed dump of the record: its class, its keys, its type text and its message.</summary>
    public override string ToString() =>
        "== " + nameof(StoryBlock) + " =====\n"
        + base.ToString()
        + "BlockType = " + BlockType + "\n"
        + "Message = " + Message + "\n"
        + "==========\n";

    private static StoryController.BlockType ParseType(string? text)
    {
        // only the exact names count: Enum.TryParse would also take numbers, blanks around names and other cases
        foreach (var type in Enum.GetValues<StoryController.BlockType>())
        {
            if (string.Equals(type.ToString(), text, StringComparison.Ordinal))
            {
                return type;
            }
        }

        return StoryController.BlockType.Player;
    }
}
