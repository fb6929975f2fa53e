using System.Globalization;

namespace Vorrant.Journals;

public sealed partial class JournalRegistry
{
    /// <summary>
    /// The conflict copies a sync tool left of journal files (Syncthing's ".sync-conflict-", Nextcloud's and
    /// Dropbox's "conflicted copy"): never journals themselves, but they hold another machine's cards, so the app
    /// offers to take each in with <see cref="AdoptSyncConflictCopy"/>. Full paths, oldest first.
    /// </summary>
    public IReadOnlyList<string> ListSyncConflictCopies() =>
        FilesOf(DataFolder)
            .Where(static path => IsSyncConflictCopy(Path.GetFileName(path)))
            .OrderBy(static path => File.GetLastWriteTimeUtc(path))
            .ToList();

    /// <summary>
    /// Makes a sync tool's conflict copy a journal of its own, "name (conflict date)" after the copy's time, with
    /// every card as it is, and moves the copy into the trash folder, where it stays as it was.
    /// </summary>
    /// <exception cref="JournalException">The copy is not a journal or cannot be read or moved; nothing changed.</exception>
    public JournalEntry AdoptSyncConflictCopy(string path)
    {
        var fileName = Path.GetFileName(path);
        if (!IsSyncConflictCopy(fileName) || !string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), DataFolder, StringComparison.Ordinal))
        {
            throw new JournalException($"{fileName} is not a sync tool's copy of a journal in the data folder.");
        }

        var bytes = JournalFile.ReadBytes(path);
        var store = JournalFile.Open(bytes, $"The sync tool's copy {fileName}");
        JournalEntry entry;
        try
        {
            var date = File.GetLastWriteTime(path).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            var name = JournalNames.Unique(JournalSyncGuard.ConflictName(JournalInfo.GetName(store) ?? JournalNames.FirstJournalName, date), TakenNames(null));
            JournalInfo.SetName(store, name);
            entry = Add(store, name);
        }
        finally
        {
            store.Close();
        }

        try
        {
            Directory.CreateDirectory(TrashFolder);
            File.Move(path, Path.Combine(TrashFolder, _time.GetUtcNow().UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture) + "." + fileName), overwrite: false);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // the copy stays where it was; its cards are in the new journal all the same
        }

        return entry;
    }

    private static bool IsSyncConflictCopy(string fileName) =>
        fileName.EndsWith(JournalNames.Extension, StringComparison.Ordinal)
        && !fileName.StartsWith('.')
        && !fileName.StartsWith('~')
        && (fileName.Contains(".sync-conflict-", StringComparison.Ordinal) || fileName.Contains("conflicted copy", StringComparison.OrdinalIgnoreCase));
}
