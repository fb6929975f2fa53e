using Vorrant.Data;
using Vorrant.Datastore;

namespace Vorrant.Journals;

/// <summary>
/// The journals of one data folder. Each journal is a datastore file at the folder's top level; the first is the
/// file earlier versions kept their one chain in, read as it is. Only names <see cref="JournalNames.IsJournalFileName"/>
/// accepts count, so the leftovers of saves and sync tools, and the folders beside (backups, tables, trash), are
/// never taken for journals. Every operation either completes or throws a <see cref="JournalException"/> having
/// changed nothing. Operations on a file name act on the file: the journal open in the app is saved by its
/// persister, so changes to it go through <see cref="Rename(string, string, IRecordStore?)"/> with its datastore.
/// </summary>
public sealed partial class JournalRegistry
{
    /// <summary>The folder deleted journals are moved to, inside the data folder.</summary>
    public const string TrashFolderName = "trash";

    private readonly TimeProvider _time;
    private readonly List<string> _indexProblems = [];

    /// <summary>
    /// The journals of <paramref name="dataFolder"/>, which is made when missing; times come from <paramref name="time"/>.
    /// The index of when each was last played lives in <paramref name="stateFolder"/>, this machine's own folder for
    /// the data folder, where no sync tool carries it; without one it lives in the data folder itself.
    /// </summary>
    public JournalRegistry(string dataFolder, TimeProvider? time = null, string? stateFolder = null)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(DataFolder);
        _time = time ?? TimeProvider.System;
        StateFolder = stateFolder is null ? null : Path.GetFullPath(stateFolder);
    }

    /// <summary>The folder of this machine's own files for the data folder, or null when they live in the data folder.</summary>
    public string? StateFolder { get; }

    /// <summary>The data folder, as a full path.</summary>
    public string DataFolder { get; }

    /// <summary>
    /// True in a copy of the app that only reads the folder (another copy holds it): listing and finding then
    /// never write the index's cache of names and card counts.
    /// </summary>
    public bool KeepsIndexAsIs { get; set; }

    /// <summary>
    /// What went wrong reading the journals' index since the last call, as sentences for the player naming where a
    /// damaged index was kept; empty when nothing did. Safe from any thread.
    /// </summary>
    public IReadOnlyList<string> TakeIndexProblems()
    {
        lock (_indexProblems)
        {
            var problems = _indexProblems.ToList();
            _indexProblems.Clear();
            return problems;
        }
    }

    /// <summary>The trash folder; made on the first delete.</summary>
    public string TrashFolder => Path.Combine(DataFolder, TrashFolderName);

    /// <summary>The path of a journal file of this folder.</summary>
    public string PathOf(string fileName) => Path.Combine(DataFolder, CheckFileName(fileName));

    /// <summary>
    /// Every journal of the folder, by name (ignoring case, then by file name). Names and card counts come from the
    /// index while a file's length and time stamp are the ones recorded, and from the file otherwise. The journal in
    /// <paramref name="leavingOut"/> (the open one, which the caller knows already) is not read, nor listed.
    /// </summary>
    public IReadOnlyList<JournalEntry> List(string? leavingOut = null)
    {
        var index = LoadIndex();
        var entries = new List<JournalEntry>();
        var changed = false;

        // a folder under a journal's file name is a damaged journal, listed as one: it is never hidden
        foreach (var path in FilesOf(DataFolder, withFolders: true))
        {
            var fileName = Path.GetFileName(path);
            if (!JournalNames.IsJournalFileName(fileName) || string.Equals(fileName, leavingOut, StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                entries.Add(Describe(index, fileName, ref changed));
            }
            catch (FileNotFoundException)
            {
                // gone between the listing and the look, as a sync tool may do: it is not there to list
            }
        }

        if (changed && !KeepsIndexAsIs)
        {
            index.Save();
        }

        return entries
            .OrderBy(static e => e.Name, StringComparer.OrdinalIgnoreCase)
            .ThenBy(static e => e.FileName, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The journal in that file, or null when the folder holds no such journal file.</summary>
    public JournalEntry? Find(string fileName)
    {
        if (!JournalNames.IsJournalFileName(fileName) || !IsThere(Path.Combine(DataFolder, fileName)))
        {
            return null;
        }

        var index = LoadIndex();
        var changed = false;
        var entry = Describe(index, fileName, ref changed);
        if (changed && !KeepsIndexAsIs)
        {
            index.Save();
        }

        return entry;
    }

    /// <summary>
    /// The journal file the app opens at start: the journal last played, by its identity, wherever its file is now
    /// (renamed or re-filed on another machine), else the file last played when it still exists, else the most
    /// recently played or written journal, else the first journal's file (which the persister creates when missing).
    /// </summary>
    public string StartupFileName()
    {
        var index = LoadIndex();
        var last = index.Data.LastPlayed is { } file && JournalNames.IsJournalFileName(file) && IsThere(Path.Combine(DataFolder, file)) ? file : null;
        var journal = index.Data.LastPlayedJournal;
        if (last is not null && (journal is null || index.For(last).JournalId is not { } held || string.Equals(held, journal, StringComparison.Ordinal)))
        {
            return last;
        }

        if (journal is not null)
        {
            // the index knows most files' identities; only a journal re-filed on another machine since this one last
            // looked makes the list read the files
            var files = JournalFiles();
            if (files.FirstOrDefault(f => string.Equals(index.For(f).JournalId, journal, StringComparison.Ordinal)) is { } known)
            {
                return known;
            }

            if (List().FirstOrDefault(e => e.Problem is null && string.Equals(e.JournalId, journal, StringComparison.Ordinal)) is { } moved)
            {
                return moved.FileName;
            }
        }

        if (last is not null)
        {
            return last;
        }

        // the choice needs only when each was played or written, as the list gives it: no journal is opened for it,
        // which on a folder the index knows nothing of (moved, or synced to a new machine) cost a read of every one
        var best = JournalFiles()
            .Select(fileName => (FileName: fileName, Played: PlayedOrWritten(index, fileName)))
            .OrderByDescending(static e => e.Played)
            .ThenBy(static e => e.FileName, StringComparer.Ordinal)
            .FirstOrDefault();
        return best.FileName ?? JournalNames.FirstFileName;
    }

    private IEnumerable<string> JournalFiles() =>
        FilesOf(DataFolder, withFolders: true).Select(static path => Path.GetFileName(path)).Where(JournalNames.IsJournalFileName);

    // what the list shows as a journal's last play: the index's time, else the time its file or folder was written
    private DateTimeOffset PlayedOrWritten(JournalIndex index, string fileName)
    {
        if (index.Data.Journals!.TryGetValue(fileName, out var item))
        {
            // a journal re-filed keeps its play under its identity
            if (((item.JournalId is { } id ? index.PlayedAt(id) : null) ?? item.LastPlayed) is { } played)
            {
                return played;
            }
        }

        var path = Path.Combine(DataFolder, fileName);
        var written = Directory.Exists(path) ? Directory.GetLastWriteTimeUtc(path) : File.GetLastWriteTimeUtc(path);
        return new DateTimeOffset(written, TimeSpan.Zero);
    }

    /// <summary>
    /// Remembers that the journal was played now, by its identity (<paramref name="journalId"/>, or the one last read
    /// from its file when not given); it becomes the one <see cref="StartupFileName"/> answers.
    /// </summary>
    public void MarkPlayed(string fileName, string? journalId = null)
    {
        CheckFileName(fileName);
        var index = LoadIndex();
        index.MarkPlayed(fileName, journalId ?? index.For(fileName).JournalId, _time.GetUtcNow());
        index.Save();
    }

    /// <summary>
    /// Opens the journal for play: reads its file once, opens it as a datastore of its own, marks it played, and
    /// hands back the datastore with the hash of the bytes it came from (for <see cref="JournalSyncGuard"/>).
    /// </summary>
    public OpenedJournal Open(string fileName)
    {
        var path = ExistingPath(fileName);
        var store = JournalFile.Open(path, out var bytes);
        MarkPlayed(fileName, JournalInfo.StoredIdentity(store)?.Id);
        return new OpenedJournal(fileName, path, store, JournalInfo.GetName(store) ?? FallbackName(fileName), JournalFile.Hash(bytes));
    }

    /// <summary>Makes a new, empty journal with that name and story mode.</summary>
    /// <exception cref="JournalException">The name is not allowed, another journal has it, or the file cannot be written.</exception>
    public JournalEntry Create(string name, bool storyMode = true)
    {
        var wanted = FreeName(name, exceptFile: null);
        var store = JournalFile.Create(wanted, storyMode);
        try
        {
            return Add(store, wanted);
        }
        finally
        {
            store.Close();
        }
    }

    /// <summary>
    /// Gives the journal a new name. For the journal open in the app pass its datastore as <paramref name="openStore"/>:
    /// the name is set there, and the caller saves it through its persister; otherwise the file is rewritten.
    /// </summary>
    /// <exception cref="JournalException">The name is not allowed or taken, or the file cannot be read or written.</exception>
    public void Rename(string fileName, string newName, IRecordStore? openStore = null)
    {
        var path = ExistingPath(fileName);
        var wanted = FreeName(newName, exceptFile: fileName);
        if (openStore is not null)
        {
            JournalInfo.SetName(openStore, wanted);
            return;
        }

        var store = JournalFile.Open(path, out _);
        try
        {
            JournalInfo.SetName(store, wanted);
            JournalFile.Write(path, store, replace: true);
        }
        finally
        {
            store.Close();
        }
    }

    /// <summary>Copies the journal, every card and setting, into a new journal named <paramref name="newName"/> or "name (copy)".</summary>
    /// <exception cref="JournalException">The name is not allowed or taken, or a file cannot be read or written.</exception>
    public JournalEntry Duplicate(string fileName, string? newName = null)
    {
        var store = JournalFile.Open(ExistingPath(fileName), out _);
        try
        {
            var name = newName is null
                ? JournalNames.Unique(JournalNames.Normalize(CopyName(JournalInfo.GetName(store) ?? FallbackName(fileName))), TakenNames(null))
                : FreeName(newName, exceptFile: null);
            JournalInfo.SetName(store, name);

            // a copy is a journal of its own from now on: an import or a merge never takes it for the original
            JournalInfo.SetIdentity(store, JournalIdentity.New(store.Stamps));
            return Add(store, name);
        }
        finally
        {
            store.Close();
        }
    }

    /// <summary>The journal of the folder with that identity, or null when none has it.</summary>
    public JournalEntry? FindByIdentity(string journalId) =>
        List().Where(e => string.Equals(e.JournalId, journalId, StringComparison.Ordinal)).OrderBy(static e => e.FileName, StringComparer.Ordinal).FirstOrDefault();

    /// <summary>The names of every journal, but for the one in <paramref name="exceptFile"/>.</summary>
    public IReadOnlyList<string> TakenNames(string? exceptFile) =>
        List().Where(e => !string.Equals(e.FileName, exceptFile, StringComparison.Ordinal)).Select(static e => e.Name).ToList();

    // the name a journal without a stored one goes by
    internal static string FallbackName(string fileName) =>
        string.Equals(fileName, JournalNames.FirstFileName, StringComparison.Ordinal) ? JournalNames.FirstJournalName : Path.GetFileNameWithoutExtension(fileName);

    // a new journal's file: a fresh name, written once, never over anything
    internal JournalEntry Add(IRecordStore store, string name, int? cards = null)
    {
        var fileName = JournalNames.NewFileName(name);
        var path = Path.Combine(DataFolder, fileName);
        JournalInfo.SetFiling(store, fileName);
        JournalFile.Write(path, store, replace: false);

        // counting reads every card: a caller that knows how many it put in says so
        var count = cards ?? JournalFile.CountCards(store);
        var identity = JournalInfo.IdentityOf(store, fileName);
        var index = LoadIndex();
        Record(index.For(fileName), path, name, count, identity);
        index.Save();
        return new JournalEntry(fileName, path, name, count, null, null) { JournalId = identity.Id, MadeOn = identity.MadeOn };
    }

    // a copy of the app that only reads leaves a damaged index where it is, and says so all the same
    private JournalIndex LoadIndex()
    {
        var index = JournalIndex.Load(DataFolder, StateFolder, KeepsIndexAsIs ? null : _time, out var problem);
        if (problem is not null)
        {
            lock (_indexProblems)
            {
                _indexProblems.Add(problem);
            }
        }

        return index;
    }

    private string FreeName(string name, string? exceptFile)
    {
        var wanted = JournalNames.Normalize(name);
        if (TakenNames(exceptFile).Contains(wanted, StringComparer.OrdinalIgnoreCase))
        {
            throw new JournalException($"A journal named \"{wanted}\" already exists.");
        }

        return wanted;
    }

    private static string CopyName(string name)
    {
        const string suffix = " (copy)";
        return name.Length + suffix.Length > JournalNames.MaxNameLength ? JournalNames.Cut(name, JournalNames.MaxNameLength - suffix.Length) + suffix : name + suffix;
    }

    private JournalEntry Describe(JournalIndex index, string fileName, ref bool changed)
    {
        var path = Path.Combine(DataFolder, fileName);
        var item = index.For(fileName);
        if (Directory.Exists(path))
        {
            // opening it moves the folder aside and opens the backup, as a start does
            var since = LastPlayedOf(index, item, item.JournalId) ?? new DateTimeOffset(Directory.GetLastWriteTimeUtc(path), TimeSpan.Zero);
            return new JournalEntry(fileName, path, item.Name ?? FallbackName(fileName), 0, since, "A folder stands where the journal's file belongs.");
        }

        var info = new FileInfo(path);
        var fileTime = new DateTimeOffset(info.LastWriteTimeUtc, TimeSpan.Zero);
        if (item.Name is not null && item.Cards is not null && item.JournalId is not null && item.Length == info.Length && item.ModifiedTicks == info.LastWriteTimeUtc.Ticks)
        {
            return new JournalEntry(fileName, path, item.Name, item.Cards.Value, LastPlayedOf(index, item, item.JournalId) ?? fileTime, null) { JournalId = item.JournalId, MadeOn = item.MadeOn };
        }

        DefaultStore? store = null;
        try
        {
            store = JournalFile.Open(path, out _);
            var name = JournalInfo.GetName(store) ?? FallbackName(fileName);
            var cards = JournalFile.CountCards(store);
            var identity = JournalInfo.IdentityOf(store, fileName);
            if (item.JournalId is { } former && !string.Equals(former, identity.Id, StringComparison.Ordinal))
            {
                index.FollowIdentity(former, identity.Id);
            }

            Record(item, path, name, cards, identity);
            changed = true;
            return new JournalEntry(fileName, path, name, cards, LastPlayedOf(index, item, identity.Id) ?? fileTime, null) { JournalId = identity.Id, MadeOn = identity.MadeOn };
        }
        catch (JournalException error)
        {
            return new JournalEntry(fileName, path, FallbackName(fileName), 0, LastPlayedOf(index, item, item.JournalId) ?? fileTime, error.Message);
        }
        finally
        {
            store?.Close();
        }
    }

    // the journal's time wherever it was played, or its file's as an earlier version kept it, whichever is later
    private static DateTimeOffset? LastPlayedOf(JournalIndex index, JournalIndex.Item item, string? journalId) =>
        (journalId is null ? null : index.PlayedAt(journalId)) is { } played && (item.LastPlayed is not { } own || own <= played) ? played : item.LastPlayed;

    private static void Record(JournalIndex.Item item, string path, string name, int cards, JournalIdentity identity)
    {
        var info = new FileInfo(path);
        item.Length = info.Length;
        item.ModifiedTicks = info.LastWriteTimeUtc.Ticks;
        item.Name = name;
        item.Cards = cards;
        item.JournalId = identity.Id;
        item.MadeOn = identity.MadeOn;
    }

    // a journal's file, or a folder that stands in its place
    internal static bool IsThere(string path) => File.Exists(path) || Directory.Exists(path);

    // the folder's files (and folders); a folder taken away (an unmounted drive) is the player's to hear about, not a crash
    internal static List<string> FilesOf(string folder, bool withFolders = false)
    {
        try
        {
            return !Directory.Exists(folder) ? []
                : withFolders ? Directory.EnumerateFileSystemEntries(folder).ToList()
                : Directory.EnumerateFiles(folder).ToList();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new JournalException($"The folder {folder} could not be read ({error.Message.TrimEnd('.')}).", error);
        }
    }

    private string ExistingPath(string fileName)
    {
        var path = PathOf(fileName);
        if (!File.Exists(path))
        {
            throw new JournalException("That journal is no longer in the data folder.");
        }

        return path;
    }

    private static string CheckFileName(string fileName)
    {
        if (!JournalNames.IsJournalFileName(fileName))
        {
            throw new JournalException($"\"{fileName}\" is not the name of a journal file.");
        }

        return fileName;
    }
}
