using Vorrant.Data;

namespace Vorrant.Journals;

/// <summary>
/// A .quendle file read and checked whole into a journal held in memory, not yet written anywhere, and the journal of
/// the data folder it is a version of (the same identity), if any. Disposing of it drops what was read.
/// </summary>
public sealed class ImportedJournal : IDisposable
{
    internal ImportedJournal(string path, DefaultStore store, JournalImportReader.Header header, JournalEntry? existing)
    {
        Path = path;
        Store = store;
        Header = header;
        Existing = existing;
    }

    /// <summary>The file read.</summary>
    public string Path { get; }

    /// <summary>What the file says besides its cards.</summary>
    public JournalImportReader.Header Header { get; }

    /// <summary>The journal of the data folder with the same identity; null when the import is a journal new here.</summary>
    public JournalEntry? Existing { get; }

    internal DefaultStore Store { get; }

    /// <summary>The journal read, as a merge side; the name it carries was last set at no known time, so a name here is kept.</summary>
    public JournalMerge.Side Side() => JournalMergeStore.Read(Store, Header.Name) with { Name = Header.Name, NamedAt = null };

    public void Dispose() => Store.Close();
}
