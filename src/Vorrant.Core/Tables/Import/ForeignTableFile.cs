namespace Vorrant.Tables.Import;

/// <summary>What was read from a file of another format: the format, its tables, a title naming the collection, and every problem by the file's own lines.</summary>
public sealed record ForeignTableFile(ForeignFormat Format, string? Title, IReadOnlyList<ImportedTable> Tables, IReadOnlyList<TableProblem> Problems);
