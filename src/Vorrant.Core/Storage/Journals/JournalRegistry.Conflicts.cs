using System.Globalization;
using System.Text.RegularExpressions;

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

            // a journal of its own beside the one it was a copy of, should that come back from the trash
            JournalInfo.SetIdentity(store, JournalIdentity.New(store.Stamps));
            entry = Add(store, name);
        }
        finally
        {
            store.Close();
        }

        // should the move fail the copy stays where it was; its cards are in the new journal all the same
        TryTrashCopy(path);
        return entry;
    }

    /// <summary>
    /// The journal file a sync tool's conflict copy is a copy of: "Coast.save" for Syncthing's
    /// "Coast.sync-conflict-20261231-120000-ABCDEFG.save", Nextcloud's and ownCloud's "Coast (conflicted copy
    /// 2026-12-31 120000).save" and Dropbox's "Coast (Desk's conflicted copy 2026-12-31).save"; null for any other name.
    /// </summary>
    public static string? OriginalOf(string copyName)
    {
        ArgumentNullException.ThrowIfNull(copyName);
        if (!IsSyncConflictCopy(copyName))
        {
            return null;
        }

        var match = SyncthingCopy().Match(copyName);
        if (!match.Success)
        {
            match = ConflictedCopy().Match(copyName);
        }

        return match.Success && match.Groups["name"].Length > 0 ? match.Groups["name"].Value + JournalNames.Extension : null;
    }

    /// <summary>
    /// Merges the journal in <paramref name="theirBytes"/> into the journal file <paramref name="fileName"/> of this
    /// folder, which is not open, and writes it; answers what the merge took from them.
    /// </summary>
    /// <exception cref="JournalException">Either cannot be read or the journal cannot be written; nothing changed.</exception>
    public MergeCount MergeInto(string fileName, byte[] theirBytes)
    {
        var path = PathOf(fileName);
        var theirs = JournalMergeStore.ReadFile(theirBytes, $"The sync tool's copy of {fileName}", FallbackName(fileName));
        var store = JournalFile.Open(path, out _);
        try
        {
            var ours = JournalMergeStore.Read(store, JournalInfo.GetName(store) ?? FallbackName(fileName));
            var result = JournalMerge.Merge(ours, theirs, _time.GetUtcNow(), NotesBase.Read(StateFolder, fileName));
            if (!result.Same(ours))
            {
                JournalMergeStore.Write(store, result.Merged);
                JournalFile.Write(path, store, replace: true);
            }

            // the file holds the merged notes now, whether written or already so
            NotesBase.Write(StateFolder, fileName, result.Merged.Notes);
            return result.Count;
        }
        finally
        {
            store.Close();
        }
    }

    /// <summary>Moves a sync tool's conflict copy into the trash folder, where it stays as it was; false when it could not be moved.</summary>
    public bool TryTrashCopy(string path)
    {
        try
        {
            Directory.CreateDirectory(TrashFolder);
            File.Move(path, Path.Combine(TrashFolder, _time.GetUtcNow().UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture) + "." + Path.GetFileName(path)), overwrite: false);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^(?<name>.*?)\.sync-conflict-\d{8}-\d{6}-[A-Z0-9]{7}\.save$", RegexOptions.CultureInvariant)]
    private static partial Regex SyncthingCopy();

    [GeneratedRegex(@"^(?<name>.*?) \([^()]*conflicted copy[^()]*\)\.save$", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase)]
    private static partial Regex ConflictedCopy();

    private static bool IsSyncConflictCopy(string fileName) =>
        fileName.EndsWith(JournalNames.Extension, StringComparison.Ordinal)
        && !fileName.StartsWith('.')
        && !fileName.StartsWith('~')
        && (fileName.Contains(".sync-conflict-", StringComparison.Ordinal) || fileName.Contains("conflicted copy", StringComparison.OrdinalIgnoreCase));
}
