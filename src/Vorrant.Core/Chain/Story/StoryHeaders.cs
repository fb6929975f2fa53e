using System.Globalization;
using Vorrant.Data;
using Vorrant.Editing;

namespace Vorrant.Story;

/// <summary>
/// Session and scene headers. A header is a Player card, so the chain keeps its five block types; what makes it a
/// header is its source, kind "Header" and name "Session" or "Scene", stored in the card's own source fields and
/// carried with it wherever the card goes. Its title is the heading, a session's date and the word for its kind
/// the result, the player's note the interpretation, so every reader that knows no headers still shows them whole.
/// </summary>
public static class StoryHeaders
{
    /// <summary>The source kind of a header card.</summary>
    public const string SourceKind = "Header";

    /// <summary>The kinds of header, largest first.</summary>
    public enum Kind
    {
        Session = 0,
        Scene = 1,
    }

    /// <summary>One header of the outline: where it stands, what it is, and how many cards follow it up to the next header of its size or larger.</summary>
    public sealed record Entry(int Index, Kind Kind, string Title, int Cards);

    /// <summary>The source a header of <paramref name="kind"/> is stored with.</summary>
    public static CardSource Source(Kind kind) => new(SourceKind, kind.ToString());

    /// <summary>
    /// The parts of a header: <paramref name="title"/> (as typed) as its heading; "Session · 2027-01-01" (the local
    /// day of <paramref name="when"/>) or "Scene" in italics as its result; <paramref name="note"/> as typed after it.
    /// </summary>
    public static CardParts Parts(Kind kind, string title, string? note, DateTimeOffset when)
    {
        var caption = kind == Kind.Session
            ? "Session · " + when.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
            : "Scene";
        var interpretation = string.IsNullOrWhiteSpace(note) ? null : note.Trim();
        return new CardParts(PlayerTextEscaping.EscapeTypedText(title.Trim()), null, "<i>" + caption + "</i>", interpretation, null);
    }

    /// <summary>The kind of header <paramref name="block"/> is, or null for any other card.</summary>
    public static Kind? KindOf(StoryBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (!string.Equals(block.SourceKind, SourceKind, StringComparison.Ordinal))
        {
            return null;
        }

        return Enum.TryParse<Kind>(block.SourceName, ignoreCase: false, out var kind) && Enum.IsDefined(kind) ? kind : null;
    }

    /// <summary>The header's title as plain text.</summary>
    public static string TitleOf(StoryBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        return CardRenderer.PlainText(CardData.Of(block).Parts.Title ?? "").Trim();
    }

    /// <summary>
    /// The headers of <paramref name="chain"/> in order, each with the count of the cards (headers aside) after it
    /// up to the next header of its kind or a larger one: a session counts the cards of its scenes too.
    /// </summary>
    public static IReadOnlyList<Entry> Outline(IReadOnlyList<StoryBlock> chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var kinds = new Kind?[chain.Count];
        for (var i = 0; i < chain.Count; i++)
        {
            kinds[i] = KindOf(chain[i]);
        }

        var entries = new List<Entry>();
        for (var i = 0; i < chain.Count; i++)
        {
            if (kinds[i] is not { } kind)
            {
                continue;
            }

            var cards = 0;
            for (var j = i + 1; j < chain.Count && !(kinds[j] is { } next && next <= kind); j++)
            {
                if (kinds[j] is null)
                {
                    cards++;
                }
            }

            entries.Add(new Entry(i, kind, TitleOf(chain[i]), cards));
        }

        return entries;
    }

    /// <summary>The index of the nearest header after (<paramref name="forward"/>) or before <paramref name="from"/>; -1 when there is none.</summary>
    public static int Next(IReadOnlyList<StoryBlock> chain, int from, bool forward)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var step = forward ? 1 : -1;
        for (var i = from + step; i >= 0 && i < chain.Count; i += step)
        {
            if (KindOf(chain[i]) is not null)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The index of the header whose part of the chain holds the card at <paramref name="index"/>, of <paramref name="kind"/>; -1 when none does.</summary>
    public static int Enclosing(IReadOnlyList<StoryBlock> chain, int index, Kind kind)
    {
        ArgumentNullException.ThrowIfNull(chain);
        for (var i = Math.Min(index, chain.Count - 1); i >= 0; i--)
        {
            if (KindOf(chain[i]) is { } found && found <= kind)
            {
                return found == kind ? i : -1;
            }
        }

        return -1;
    }
}
