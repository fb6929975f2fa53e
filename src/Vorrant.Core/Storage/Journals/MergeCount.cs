using System.Globalization;

namespace Vorrant.Journals;

/// <summary>
/// What came in from another machine's version of a journal: cards, list items and the notes, counted as a merge
/// found them, and the machine whose lines of the notes were kept beside this one's when both changed them. It
/// gives the one notice that tells a merge.
/// </summary>
/// <param name="Cards">Cards that came, changed or went.</param>
/// <param name="Items">List items that came, changed or went.</param>
/// <param name="Notes">Journals whose notes changed.</param>
/// <param name="NotesKeptFrom">The machine named by the marker before the lines kept from it; null when no lines clashed.</param>
public readonly record struct MergeCount(int Cards, int Items, int Notes, string? NotesKeptFrom = null)
{
    /// <summary>Whether anything came in.</summary>
    public bool Any => Cards > 0 || Items > 0 || Notes > 0;

    public static MergeCount operator +(MergeCount a, MergeCount b) =>
        new(a.Cards + b.Cards, a.Items + b.Items, a.Notes + b.Notes, a.NotesKeptFrom ?? b.NotesKeptFrom);

    /// <summary>
    /// The notice: "Merged 2 cards from another machine." when only cards came, "Merged 2 cards, 1 list item and the
    /// notes from another machine." with the rest, and a second sentence when both machines changed the same lines of
    /// the notes; empty when nothing came.
    /// </summary>
    public string Notice()
    {
        var parts = new List<string>();
        if (Cards > 0)
        {
            parts.Add(Counted(Cards, "card"));
        }

        if (Items > 0)
        {
            parts.Add(Counted(Items, "list item"));
        }

        if (Notes > 0)
        {
            parts.Add("the notes");
        }

        if (parts.Count == 0)
        {
            return "";
        }

        var what = parts.Count == 1 ? parts[0] : string.Join(", ", parts.Take(parts.Count - 1)) + " and " + parts[^1];
        var text = "Merged " + what + " from another machine.";
        return NotesKeptFrom is null
            ? text
            : text + " Both machines changed the same lines of the notes: both versions are kept, one after the line \""
                + Lists.NotesMerge.FromMarker(NotesKeptFrom) + "\".";
    }

    private static string Counted(int count, string noun) =>
        string.Create(CultureInfo.InvariantCulture, $"{count} {noun}{(count == 1 ? "" : "s")}");
}
