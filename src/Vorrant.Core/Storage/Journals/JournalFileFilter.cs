namespace Vorrant.Journals;

/// <summary>Recognises the files sync tools and editors leave beside the ones they carry.</summary>
public static class JournalFileFilter
{
    /// <summary>
    /// True for a temporary, partial, lock or conflict file of Syncthing, Nextcloud, ownCloud, Dropbox or an
    /// editor, or a hidden file; such a file is never offered or taken as a journal.
    /// </summary>
    public static bool IsLeftover(string fileName) =>
        fileName.StartsWith('.')
        || fileName.StartsWith('~')
        || fileName.Contains(".sync-conflict-", StringComparison.OrdinalIgnoreCase)
        || fileName.Contains("conflicted copy", StringComparison.OrdinalIgnoreCase)
        || fileName.EndsWith(".part", StringComparison.OrdinalIgnoreCase)
        || fileName.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase);
}
