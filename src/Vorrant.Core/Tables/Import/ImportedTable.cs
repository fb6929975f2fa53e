namespace Vorrant.Tables.Import;

/// <summary>
/// A table as another format wrote it, before it becomes our Markdown: its name, the line it starts on, the die
/// it names (null for weights), and its entries in the order written.
/// </summary>
public sealed record ImportedTable(string Name, int Line, string? Die, IReadOnlyList<ImportedTable.Entry> Entries)
{
    /// <summary>One entry: faces Low to High for a table with a die, or a weight; its text with references in our notation.</summary>
    public sealed record Entry(int Line, int? Low, int? High, int Weight, string Text);
}
