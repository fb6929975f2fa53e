namespace Vorrant.Tables;

/// <summary>
/// What one roll of a table chose: the entry's index, what was rolled when that means something to the
/// player (a die face, a card's name; null for a weighted table), and the chosen text before any
/// [[...]] reference in it is rolled. A table with a die that reached a face without an entry answers index -1 and
/// the empty text.
/// </summary>
public readonly record struct TablePick(int Index, string? Key, string Text)
{
    /// <summary>Whether the roll found no entry.</summary>
    public bool IsMiss => Index < 0;
}
