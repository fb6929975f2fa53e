using System.Text.RegularExpressions;
using Vorrant.Data;

namespace Vorrant.Lists;

/// <summary>
/// The links a card makes to list items: every [[Name]] in what the player wrote on it (the question, the
/// interpretation, the player's own words), and the items the player picked in the card's editor. A typed link
/// lives in the card's text, and a rename keeps finding it through the item's former names; a picked one is a field
/// of the card holding the item's identity. Both are saved, undone and carried with the card.
/// </summary>
public static partial class CardLinks
{
    /// <summary>The link written for <paramref name="name"/>.</summary>
    public static string Link(string name) => "[[" + name + "]]";

    /// <summary>The names the links in <paramref name="text"/> give, in order, each once (ignoring case).</summary>
    public static IReadOnlyList<string> Names(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains("[[", StringComparison.Ordinal))
        {
            return [];
        }

        var names = new List<string>();
        foreach (Match match in LinkPattern().Matches(text))
        {
            var name = match.Groups[1].Value.Trim();
            if (name.Length > 0 && !names.Exists(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)))
            {
                names.Add(name);
            }
        }

        return names;
    }

    /// <summary>The names the player's text on a card links to.</summary>
    public static IReadOnlyList<string> Names(CardParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        return Names(parts.Question + "\n" + parts.Interpretation + "\n" + parts.Text);
    }

    /// <summary>Whether <paramref name="parts"/> link to <paramref name="item"/>: picked, or typed with its name or a former one.</summary>
    public static bool Names(CardParts parts, ListItem item)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(item);
        if (parts.Links.Contains(item.ItemId))
        {
            return true;
        }

        foreach (var name in Names(parts))
        {
            if (item.IsNamed(name))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The indexes in <paramref name="chain"/> (oldest first) of the cards that link to <paramref name="item"/>, newest first.</summary>
    public static IReadOnlyList<int> CardsNaming(ListItem item, IReadOnlyList<StoryBlock> chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var found = new List<int>();
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (Names(CardData.Of(chain[i]).Parts, item))
            {
                found.Add(i);
            }
        }

        return found;
    }

    /// <summary>
    /// <paramref name="text"/> with a link to <paramref name="name"/> added: the first bare mention of the name
    /// becomes the link, or the link goes at the end; text that already links to it is left as it is.
    /// </summary>
    public static string WithLink(string? text, string name)
    {
        var current = text ?? "";
        if (Names(current).Any(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)))
        {
            return current;
        }

        var at = current.IndexOf(name, StringComparison.OrdinalIgnoreCase);
        if (at >= 0)
        {
            return current[..at] + Link(current.Substring(at, name.Length)) + current[(at + name.Length)..];
        }

        return current.Length == 0 ? Link(name) : current.TrimEnd() + " " + Link(name);
    }

    [GeneratedRegex(@"\[\[([^\[\]\r\n]{1,80})\]\]", RegexOptions.CultureInvariant)]
    private static partial Regex LinkPattern();
}
