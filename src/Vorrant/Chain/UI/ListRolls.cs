using Vorrant.Data;
using Vorrant.Lists;
using Vorrant.Managers;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>A roll on a list, made as a roll on one of the player's tables is: a Generator card titled "Random thread", the question and interpretation asked in story mode.</summary>
public static class ListRolls
{
    /// <summary>The source name of an NPC card: the generator's title.</summary>
    public const string NpcSource = "NPC Generator";

    /// <summary>Rolls <paramref name="list"/>'s open items from the shared random source; false, with nothing rolled, when it has none.</summary>
    public static bool Roll(MainController main, StoryLists lists, ListItem.Kind list)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(lists);
        var open = lists.OpenItems(list);
        if (open.Count == 0)
        {
            return false;
        }

        var source = CardSource.FromTable(StoryLists.Title(list));
        main.TablesController.Generator.RollCard(new ListTable(list, open), (parts, kept) =>
            main.GeneratorController.AddDelivered(parts, kept, StoryController.BlockType.Generator, source));
        return true;
    }

    /// <summary>The name a card offers for "Add to characters": an NPC card's identity, or nothing.</summary>
    public static string SuggestedName(StoryBlock? block)
    {
        if (block is null)
        {
            return "";
        }

        var parts = CardData.Of(block).Parts;
        if (!string.Equals(block.SourceName, NpcSource, StringComparison.Ordinal) || parts.Result is not { } result)
        {
            return "";
        }

        var plain = CardRenderer.PlainText(result);
        const string caption = "Identity: ";
        var at = plain.IndexOf(caption, StringComparison.Ordinal);
        if (at < 0)
        {
            return "";
        }

        // "Identity: [7] Merchant": the card's key in brackets, then the identity up to the line's end
        var line = plain[(at + caption.Length)..];
        var end = line.IndexOf('\n', StringComparison.Ordinal);
        line = end < 0 ? line : line[..end];
        var key = line.IndexOf("] ", StringComparison.Ordinal);
        return (line.StartsWith('[') && key > 0 ? line[(key + 2)..] : line).Replace("[", "", StringComparison.Ordinal).Replace("]", "", StringComparison.Ordinal).Trim();
    }
}
