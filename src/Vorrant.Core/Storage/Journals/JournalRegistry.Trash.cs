using System.Globalization;
using Vorrant.Datastore;

namespace Vorrant.Journals;

public sealed partial class JournalRegistry
{
    // "20261223T101500123Z.name.tag.save": when it was deleted, then the file it was
    private const string StampFormat = "yyyyMMdd'T'HHmmssfff'Z'";

    /// <summary>
    /// Moves the journal's file, with its .bak, into the trash, from where <see cref="Restore"/> brings it back as it
    /// was. The journal open in the app is closed by the caller first.
    /// </summary>
    /// <exception cref="JournalException">The journal is gone, or its file cannot be moved.</exception>
    public TrashedJournal Delete(string fileName)
    {
        var entry = Find(CheckFileName(fileName)) ?? throw new JournalException("That journal is no longer in the data folder.");
        var deletedAt = _time.GetUtcNow();
        var trashName = deletedAt.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture) + "." + fileName;
        try
        {
            Directory.CreateDirectory(TrashFolder);
            var target = Path.Combine(TrashFolder, trashName);
            File.Move(entry.Path, target, overwrite: false);
            MoveIfPresent(entry.Path + ".bak", target + ".bak");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new JournalException($"The journal \"{entry.Name}\" could not be moved to the trash ({error.Message.TrimEnd('.')}).", error);
        }

        ForgetInIndex(fileName);
        return new TrashedJournal(trashName, fileName, entry.Name, entry.Cards, deletedAt);
    }

    /// <summary>
    /// Puts the journal held in <paramref name="store"/> into the trash as a journal deleted now, written from memory:
    /// for a journal whose file went elsewhere while this app held all of it. Its .bak goes with it.
    /// </summary>
    /// <exception cref="JournalException">The trash cannot be written.</exception>
    public TrashedJournal KeepInTrash(string fileName, IRecordStore store)
    {
        CheckFileName(fileName);
        var name = JournalInfo.GetName(store) ?? FallbackName(fileName);
        var deletedAt = _time.GetUtcNow();
        var trashName = deletedAt.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture) + "." + fileName;
        try
        {
            Directory.CreateDirectory(TrashFolder);
            var target = Path.Combine(TrashFolder, trashName);
            JournalFile.Write(target, store, replace: false);
            MoveIfPresent(PathOf(fileName) + ".bak", target + ".bak");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new JournalException($"The journal \"{name}\" could not be put in the trash ({error.Message.TrimEnd('.')}).", error);
        }

        ForgetInIndex(fileName);
        return new TrashedJournal(trashName, fileName, name, JournalFile.CountCards(store), deletedAt);
    }

    private void ForgetInIndex(string fileName)
    {
        var index = LoadIndex();
        // the time it was last played stays with its identity, for the journal should it come back or another file hold it
        index.Data.Journals!.Remove(fileName);
        if (string.Equals(index.Data.LastPlayed, fileName, StringComparison.Ordinal))
        {
            index.Data.LastPlayed = null;
        }

        index.Save();
    }

    /// <summary>The file names the journals in the trash had in the data folder, read from the trash's names alone.</summary>
    public IReadOnlySet<string> TrashedFileNames() =>
        FilesOf(TrashFolder)
            .Select(static path => TryParseTrashName(Path.GetFileName(path), out var original, out _) ? original : null)
            .OfType<string>()
            .ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// The journals in the trash, the most recently deleted first: one entry for each journal and version, so the
    /// copy the deleting machine moved there and the one a machine that learnt of the delete wrote from memory, which
    /// a sync tool brings together, are listed once (the one deleted first; <see cref="TrashedJournal.Copies"/> names
    /// the others). Versions that differ are listed apart.
    /// </summary>
    public IReadOnlyList<TrashedJournal> ListTrash()
    {
        var shown = new List<(TrashFile File, List<string> Copies)>();
        foreach (var file in ReadTrash())
        {
            var same = shown.FindIndex(s => s.File.IsSameVersion(file));
            if (same >= 0)
            {
                shown[same].Copies.Add(file.TrashName);
            }
            else
            {
                shown.Add((file, []));
            }
        }

        return shown
            .Select(static s => new TrashedJournal(s.File.TrashName, s.File.Original, s.File.Name, s.File.Cards, s.File.DeletedAt) { Copies = s.Copies })
            .OrderByDescending(static t => t.DeletedAt)
            .ThenBy(static t => t.TrashFileName, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// Brings a deleted journal back, byte for byte, under its old file name, or under a new one when that is taken
    /// meanwhile (the first journal's file is remade by a start with no journal, for one). When the folder holds the
    /// journal again (another machine added to it after the delete, under any file name) the version deleted is merged
    /// into it instead. The trash's other copies of the same version (another machine's) go with it.
    /// </summary>
    /// <exception cref="JournalException">The trash no longer holds it, or it cannot be moved back.</exception>
    public JournalEntry Restore(TrashedJournal trashed)
    {
        if (!TryParseTrashName(trashed.TrashFileName, out var original, out var deletedAt))
        {
            throw new JournalException("That is not a journal in the trash.");
        }

        var source = Path.Combine(TrashFolder, trashed.TrashFileName);
        if (!File.Exists(source))
        {
            throw new JournalException($"The journal \"{trashed.Name}\" is no longer in the trash.");
        }

        var restoring = ReadTrashFile(source, trashed.TrashFileName, original, deletedAt);
        var copies = ReadTrash().Where(f => !string.Equals(f.TrashName, restoring.TrashName, StringComparison.Ordinal) && restoring.IsSameVersion(f)).ToList();
        var fileName = RestoreFile(trashed, restoring, source);

        // what a copy holds is already in the journal; merged all the same, so nothing a copy alone held is lost
        foreach (var copy in copies)
        {
            var path = Path.Combine(TrashFolder, copy.TrashName);
            try
            {
                MergeInto(fileName, JournalFile.ReadBytes(path));
                JournalFile.TryDelete(path + ".bak");
                JournalFile.TryDelete(path);
            }
            catch (JournalException)
            {
                // it stays in the trash, listed as a journal of its own from now on
            }
        }

        return Find(fileName) ?? throw new JournalException($"The journal \"{trashed.Name}\" could not be restored.");
    }

    // the trash's file back in the data folder, or merged into the journal that came back; the file name it is in
    private string RestoreFile(TrashedJournal trashed, TrashFile restoring, string source)
    {
        var original = restoring.Original;
        if ((restoring.JournalId is { } id ? FindByIdentity(id) : null) is { Problem: null } back)
        {
            MergeInto(back.FileName, JournalFile.ReadBytes(source));
            JournalFile.TryDelete(source + ".bak");
            JournalFile.TryDelete(source);
            return back.FileName;
        }

        var there = Path.Combine(DataFolder, original);
        var fileName = File.Exists(there) ? JournalNames.NewFileName(trashed.Name) : original;
        var target = Path.Combine(DataFolder, fileName);
        try
        {
            File.Move(source, target, overwrite: false);
            MoveIfPresent(source + ".bak", target + ".bak");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new JournalException($"The journal \"{trashed.Name}\" could not be restored ({error.Message.TrimEnd('.')}).", error);
        }

        return fileName;
    }

    /// <summary>Deletes for good the journal files that have been in the trash longer than <paramref name="age"/>; answers how many.</summary>
    public int EmptyTrash(TimeSpan age)
    {
        var cutoff = _time.GetUtcNow() - age;
        var removed = 0;
        foreach (var path in FilesOf(TrashFolder))
        {
            if (!TryParseTrashName(Path.GetFileName(path), out _, out var deletedAt) || deletedAt >= cutoff)
            {
                continue;
            }

            try
            {
                File.Delete(path);
                JournalFile.TryDelete(path + ".bak");
                removed++;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // it stays in the trash and goes with a later emptying
            }
        }

        return removed;
    }

    private static bool TryParseTrashName(string trashName, out string original, out DateTimeOffset deletedAt)
    {
        original = "";
        deletedAt = default;
        var dot = trashName.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0)
        {
            return false;
        }

        original = trashName[(dot + 1)..];
        if (!JournalNames.IsJournalFileName(original)
            || !DateTime.TryParseExact(trashName[..dot], StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var stamp))
        {
            return false;
        }

        deletedAt = new DateTimeOffset(stamp, TimeSpan.Zero);
        return true;
    }

    // the journals of the trash, each read once, the first deleted first
    private List<TrashFile> ReadTrash()
    {
        var files = new List<TrashFile>();
        foreach (var path in FilesOf(TrashFolder))
        {
            var trashName = Path.GetFileName(path);
            if (TryParseTrashName(trashName, out var original, out var deletedAt))
            {
                files.Add(ReadTrashFile(path, trashName, original, deletedAt));
            }
        }

        return files.OrderBy(static f => f.DeletedAt).ThenBy(static f => f.TrashName, StringComparer.Ordinal).ToList();
    }

    private static TrashFile ReadTrashFile(string path, string trashName, string original, DateTimeOffset deletedAt)
    {
        try
        {
            var store = JournalFile.Open(JournalFile.ReadBytes(path), $"The journal {trashName} in the trash", out var version);
            try
            {
                var name = JournalInfo.GetName(store) ?? FallbackName(original);

                // a journal written before cards had identities is given fresh ones at each reading: its cards are told by their text
                var side = JournalMergeStore.Read(store, name, hasIdentities: version >= 2);
                return new TrashFile(trashName, original, deletedAt, name, side.Cards.Count, JournalInfo.IdentityOf(store, original).Id, side);
            }
            finally
            {
                store.Close();
            }
        }
        catch (JournalException)
        {
            // a file that cannot be read is listed on its own, by its name alone
            return new TrashFile(trashName, original, deletedAt, FallbackName(original), 0, null, null);
        }
    }

    // a journal in the trash as read: who it is and the version it holds; null for a file that cannot be read
    private sealed record TrashFile(string TrashName, string Original, DateTimeOffset DeletedAt, string Name, int Cards, string? JournalId, JournalMerge.Side? Version)
    {
        // two files of one journal holding the same, card for card
        public bool IsSameVersion(TrashFile other) =>
            JournalId is not null && Version is not null && other.Version is not null
            && string.Equals(JournalId, other.JournalId, StringComparison.Ordinal) && JournalMerge.SameAs(Version, other.Version);
    }

    private static void MoveIfPresent(string source, string target)
    {
        if (File.Exists(source))
        {
            File.Move(source, target, overwrite: false);
        }
    }
}
