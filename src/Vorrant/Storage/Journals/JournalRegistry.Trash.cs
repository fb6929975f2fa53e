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
    public TrashedJournal KeepInTrash(string fileName, IDatastore store)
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

    /// <summary>The journals in the trash, the most recently deleted first.</summary>
    public IReadOnlyList<TrashedJournal> ListTrash()
    {
        if (!Directory.Exists(TrashFolder))
        {
            return [];
        }

        var result = new List<TrashedJournal>();
        foreach (var path in FilesOf(TrashFolder))
        {
            var trashName = Path.GetFileName(path);
            if (!TryParseTrashName(trashName, out var original, out var deletedAt))
            {
                continue;
            }

            var (name, cards) = ReadNameAndCards(path, original);
            result.Add(new TrashedJournal(trashName, original, name, cards, deletedAt));
        }

        return result.OrderByDescending(static t => t.DeletedAt).ToList();
    }

    /// <summary>
    /// Brings a deleted journal back, byte for byte, under its old file name, or under a new one when that is taken
    /// meanwhile (the first journal's file is remade by a start with no journal, for one).
    /// </summary>
    /// <exception cref="JournalException">The trash no longer holds it, or it cannot be moved back.</exception>
    public JournalEntry Restore(TrashedJournal trashed)
    {
        if (!TryParseTrashName(trashed.TrashFileName, out var original, out _))
        {
            throw new JournalException("That is not a journal in the trash.");
        }

        var source = Path.Combine(TrashFolder, trashed.TrashFileName);
        if (!File.Exists(source))
        {
            throw new JournalException($"The journal \"{trashed.Name}\" is no longer in the trash.");
        }

        // the journal came back meanwhile (another machine added to it after the delete): the version deleted here
        // is merged into it, so the folder never holds one journal twice
        var there = Path.Combine(DataFolder, original);
        if (File.Exists(there) && IsSameJournal(there, source, original))
        {
            MergeInto(original, JournalFile.ReadBytes(source));
            JournalFile.TryDelete(source + ".bak");
            JournalFile.TryDelete(source);
            return Find(original) ?? throw new JournalException($"The journal \"{trashed.Name}\" could not be restored.");
        }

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

        return Find(fileName) ?? throw new JournalException($"The journal \"{trashed.Name}\" could not be restored.");
    }

    /// <summary>Deletes for good the journals that have been in the trash longer than <paramref name="age"/>; answers how many.</summary>
    public int EmptyTrash(TimeSpan age)
    {
        var cutoff = _time.GetUtcNow() - age;
        var removed = 0;
        foreach (var trashed in ListTrash().Where(t => t.DeletedAt < cutoff))
        {
            var path = Path.Combine(TrashFolder, trashed.TrashFileName);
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

    private static (string Name, int Cards) ReadNameAndCards(string path, string originalFileName)
    {
        try
        {
            var store = JournalFile.Open(path, out _);
            try
            {
                return (JournalInfo.GetName(store) ?? FallbackName(originalFileName), JournalFile.CountCards(store));
            }
            finally
            {
                store.Close();
            }
        }
        catch (JournalException)
        {
            return (FallbackName(originalFileName), 0);
        }
    }

    // two journal files of one journal, by the identity each holds or follows from its file
    private static bool IsSameJournal(string path, string other, string fileName)
    {
        try
        {
            return string.Equals(IdentityIn(path, fileName), IdentityIn(other, fileName), StringComparison.Ordinal);
        }
        catch (JournalException)
        {
            return false;
        }

        static string IdentityIn(string path, string fileName)
        {
            var store = JournalFile.Open(path, out _);
            try
            {
                return JournalInfo.IdentityOf(store, fileName).Id;
            }
            finally
            {
                store.Close();
            }
        }
    }

    private static void MoveIfPresent(string source, string target)
    {
        if (File.Exists(source))
        {
            File.Move(source, target, overwrite: false);
        }
    }
}
