namespace Vorrant.Journals;

/// <summary>
/// One journal of the data folder as the Journals window lists it. <see cref="Problem"/> is set, and
/// <see cref="Cards"/> is 0, for a journal file that could not be read; such a file is listed, never hidden.
/// </summary>
public sealed record JournalEntry(string FileName, string Path, string Name, int Cards, DateTimeOffset? LastPlayed, string? Problem)
{
    /// <summary>Who the journal is, whatever its file and name; null for a file that could not be read.</summary>
    public string? JournalId { get; init; }

    /// <summary>The machine the journal was made on; null when not known.</summary>
    public string? MadeOn { get; init; }

    /// <summary>True for the journal in the file earlier versions of the app kept their one chain in.</summary>
    public bool IsFirst => string.Equals(FileName, JournalNames.FirstFileName, StringComparison.Ordinal);

    /// <summary>True when a damaged journal has a backup beside it, which opening it loads.</summary>
    public bool HasBackup => Problem is not null && File.Exists(Path + ".bak");
}
