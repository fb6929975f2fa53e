namespace Vorrant.Tables;

/// <summary>
/// A table's result for a card: the title (the table's name), the text (for a die-range or built-in table
/// "[face] entry", otherwise the entry, with every [[...]] reference rolled in), and notices about
/// references that could not be rolled (unknown names, faulty dice, loops).
/// </summary>
public sealed record TableRoll(string Title, string Text, IReadOnlyList<string> Notices);
