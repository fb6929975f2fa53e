namespace Vorrant.Journals;

/// <summary>
/// One of the files of a data folder that hold one journal (both machines imported the same export at once, a copy
/// made outside the app, a sync tool's rename): its name, and the name and time its record says it was made under.
/// </summary>
/// <param name="FileName">The file's name in the data folder.</param>
/// <param name="FiledAs">The file name the journal's record says it was written under; null when not recorded.</param>
/// <param name="FiledAt">When that file was made; null when not recorded.</param>
public sealed record JournalFiling(string FileName, string? FiledAs, string? FiledAt)
{
    /// <summary>
    /// Of the files of one journal, the one whose name stays, the others merged into it: the first journal's file,
    /// where every version looks; then a file under the name it was made with before a copy or a rename of it; then
    /// the one made first; then the lesser name. It follows from the files alone, so every machine that sees the same
    /// files keeps the same one, and none trashes the file another keeps.
    /// </summary>
    public static JournalFiling Kept(IReadOnlyCollection<JournalFiling> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        if (files.Count == 0)
        {
            throw new ArgumentException("There is no file to keep.", nameof(files));
        }

        return files
            .OrderBy(static f => string.Equals(f.FileName, JournalNames.FirstFileName, StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(static f => string.Equals(f.FileName, f.FiledAs, StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(static f => f.FiledAt ?? "\uffff", StringComparer.Ordinal)
            .ThenBy(static f => f.FileName, StringComparer.Ordinal)
            .First();
    }
}
