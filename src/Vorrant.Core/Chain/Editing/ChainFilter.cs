using Vorrant.Data;
using Vorrant.Lists;
using Vorrant.Story;

namespace Vorrant.Editing;

/// <summary>
/// Which cards of the chain a filter keeps: a card type ("type:oracle"), a list item the card links ("@Isolde",
/// "@\"Isolde of the ford\""), a scene or session whose title has a word ("in:ford": its header and every card
/// under it), and any other words, which the card's text must hold (ignoring case). A type keeps no header. Every condition given must
/// hold. A query is read once; <see cref="Apply"/> is one pass over the chain.
/// </summary>
public sealed record ChainFilter(BlockKind? Type, string? Item, string? Within, string Text)
{
    /// <summary>A filter that keeps every card.</summary>
    public static ChainFilter All { get; } = new(null, null, null, "");

    /// <summary>Whether the filter keeps every card.</summary>
    public bool IsEmpty => Type is null && Item is null && Within is null && Text.Length == 0;

    /// <summary>
    /// The filter <paramref name="query"/> asks for. A "type:" naming no card type keeps no card, so a typing slip
    /// shows an empty chain rather than the whole one.
    /// </summary>
    public static ChainFilter Parse(string query)
    {
        BlockKind? type = null;
        string? item = null;
        string? within = null;
        var words = new List<string>();
        var unknownType = false;
        foreach (var token in Tokens(query ?? ""))
        {
            if (token.StartsWith("type:", StringComparison.OrdinalIgnoreCase) && token.Length > 5)
            {
                var name = token[5..];
                var found = Enum.GetValues<BlockKind>().Where(t => string.Equals(t.ToString(), name, StringComparison.OrdinalIgnoreCase)).ToList();
                if (found.Count == 1)
                {
                    type = found[0];
                }
                else
                {
                    unknownType = true;
                }
            }
            else if (token.StartsWith('@') && token.Length > 1)
            {
                item = token[1..];
            }
            else if (token.StartsWith("in:", StringComparison.OrdinalIgnoreCase) && token.Length > 3)
            {
                within = token[3..];
            }
            else
            {
                words.Add(token);
            }
        }

        return new ChainFilter(unknownType ? (BlockKind)(-1) : type, item, within, string.Join(' ', words));
    }

    /// <summary>
    /// For each card of <paramref name="chain"/> (oldest first), whether the filter keeps it; an item is looked up in
    /// <paramref name="lists"/>. <paramref name="plainText"/>, when given, answers a card's plain text by its index
    /// (the find bar's index holds them), so the text is not worked out again.
    /// </summary>
    public bool[] Apply(IReadOnlyList<StoryBlock> chain, StoryLists? lists = null, Func<int, string>? plainText = null)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var kept = new bool[chain.Count];
        var linked = Item is null ? null : lists?.Named(Item);
        var inside = Within is null;
        for (var i = 0; i < chain.Count; i++)
        {
            var block = chain[i];
            if (Within is not null && StoryHeaders.KindOf(block) is not null)
            {
                // a scene of a matching session stays inside it; another header of the session's size or larger ends it
                inside = StoryHeaders.TitleOf(block).Contains(Within, StringComparison.OrdinalIgnoreCase)
                    || (inside && StoryHeaders.KindOf(block) == StoryHeaders.Kind.Scene && SessionMatched(chain, i));
            }

            // a header is no card of a type, though it is stored as a player's card
            kept[i] = inside
                && (Type is null || (block.ParsedBlockType == Type && StoryHeaders.KindOf(block) is null))
                && (Item is null || Links(block, linked))
                && (Text.Length == 0 || PlainText(block, i, plainText).Contains(Text, StringComparison.OrdinalIgnoreCase));
        }

        return kept;
    }

    // a message with no tag and no escape is its own plain text
    private static string PlainText(StoryBlock block, int index, Func<int, string>? plainText)
    {
        if (plainText is not null)
        {
            return plainText(index);
        }

        var message = block.Message ?? "";
        return message.AsSpan().IndexOfAny('<', '&') < 0 ? message : CardRenderer.PlainText(message);
    }

    private bool SessionMatched(IReadOnlyList<StoryBlock> chain, int scene)
    {
        var session = StoryHeaders.Enclosing(chain, scene, StoryHeaders.Kind.Session);
        return session >= 0 && StoryHeaders.TitleOf(chain[session]).Contains(Within!, StringComparison.OrdinalIgnoreCase);
    }

    // an item the lists know is found by its picked link or any of its names; one they do not know, by the name as typed
    private bool Links(StoryBlock block, ListItem? linked)
    {
        if (linked?.ItemId is { } id && block.Links is { } picked && picked.Contains(id, StringComparer.Ordinal))
        {
            return true;
        }

        var text = block.Message ?? "";
        if (!text.Contains("[[", StringComparison.Ordinal))
        {
            return false;
        }

        var names = CardLinks.Names(CardData.Of(block).Parts);
        return linked is not null
            ? names.Any(linked.IsNamed)
            : names.Any(n => string.Equals(n, Item, StringComparison.OrdinalIgnoreCase));
    }

    // words split at blanks; "..." keeps blanks inside one word, as in @"Isolde of the ford"
    private static IEnumerable<string> Tokens(string query)
    {
        var current = new System.Text.StringBuilder();
        var quoted = false;
        foreach (var c in query)
        {
            if (c == '"')
            {
                quoted = !quoted;
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (current.Length > 0)
                {
                    yield return current.ToString();
                    current.Clear();
                }
            }
            else
            {
                current.Append(c);
            }
        }

        if (current.Length > 0)
        {
            yield return current.ToString();
        }
    }
}
