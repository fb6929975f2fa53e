namespace Vorrant.Tables;

/// <summary>
/// What one roll of a table chose: the entry's index, what was rolled when that means something to the
/// player (a die face, a card's name; null for a weighted table), and the chosen text before any
/// [[...]] reference in it is rolled.
/// </summary>
public readonly record struct TablePick(int Index, string? Key, string Text);
