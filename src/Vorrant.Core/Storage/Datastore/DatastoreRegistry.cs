using Vorrant.Services;

namespace Vorrant.Datastore;

/// <summary>
/// The datastores of one data folder by name: registers them all, claims the folder for this copy of the app, then
/// brings each up (initialised, opened, loaded) and hands them out by exact name. Collects what the persisters tell
/// the player. A plain object: the datastores' own setup and their persisters are handed to it.
/// </summary>
/// <typeparam name="T">What the registry holds of a datastore.</typeparam>
public sealed class DatastoreRegistry<T>
    where T : class, IRecordStore
{
    private readonly OrderedDictionary<string, T> _datastores = new(StringComparer.Ordinal);
    private readonly List<string> _loadNotices = [];
    private readonly Func<T, StorePersister?> _persisterOf;
    private readonly Func<Log> _log;
    private readonly Func<AppPaths> _paths;
    private DataFolderLock? _folderLock;

    /// <summary>
    /// A registry whose datastores keep their images through the persister <paramref name="persisterOf"/> answers
    /// (null before a datastore was initialised), warning to the log and claiming the data folder of the paths
    /// answered at the time.
    /// </summary>
    public DatastoreRegistry(Func<T, StorePersister?> persisterOf, Func<Log> log, Func<AppPaths> paths)
    {
        ArgumentNullException.ThrowIfNull(persisterOf);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(paths);
        _persisterOf = persisterOf;
        _log = log;
        _paths = paths;
    }

    /// <summary>The datastore registered under exactly that name (case-sensitive), or null; never throws.</summary>
    public T? this[string key] => key is not null && _datastores.TryGetValue(key, out var datastore) ? datastore : null;

    /// <summary>The registered datastores, in the order of registration.</summary>
    public IEnumerable<T> Datastores => _datastores.Values;

    /// <summary>The notices the datastores raised, in order; empty when every load read what it found.</summary>
    public IReadOnlyList<string> LoadNotices => _loadNotices;

    /// <summary>Raised with each notice as a datastore's load, save or restore raises it.</summary>
    public event Action<string>? NoticeRaised;

    /// <summary>True when nothing here is saved: another copy of the app holds the data folder, or it cannot be written.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>True when the data folder is read-only only because it cannot be written, with no other copy on it.</summary>
    public bool FolderIsReadOnly { get; private set; }

    /// <summary>
    /// Registers every datastore under its name, then claims the data folder when <paramref name="durable"/> (a
    /// datastore keeps its image in the folder), then brings each up in order: <paramref name="initialize"/>, the file
    /// <paramref name="fileFor"/> names if any, <paramref name="open"/>, then the start's load. Every name is registered
    /// before any datastore is touched, so a duplicate name (an <see cref="ArgumentException"/>) leaves all of them as
    /// they were.
    /// </summary>
    public void BringUp(IEnumerable<T> datastores, bool durable, Action<T> initialize, Action<T> open, Func<T, string?>? fileFor = null)
    {
        ArgumentNullException.ThrowIfNull(datastores);
        ArgumentNullException.ThrowIfNull(initialize);
        ArgumentNullException.ThrowIfNull(open);
        foreach (var datastore in datastores)
        {
            _datastores.Add(datastore.DatastoreName, datastore);
        }

        // the claim comes before any read: a second copy must not even move a damaged file aside
        if (durable)
        {
            ClaimDataFolder();
        }

        foreach (var datastore in _datastores.Values)
        {
            initialize(datastore);
            var persister = PersisterOf(datastore);
            if (fileFor?.Invoke(datastore) is { } file)
            {
                persister.UseFile(file);
            }

            open(datastore);
            persister.NoticeRaised += OnNotice;
            persister.FolderMadeAgain += ReclaimDataFolder;
            if (IsReadOnly)
            {
                persister.HoldReadOnly(heldElsewhere: !FolderIsReadOnly);
            }

            // the stored documents are read while the first frames are shown; nothing is saved until they were
            persister.LoadAtStart();
        }

        if (IsReadOnly)
        {
            OnNotice(FolderIsReadOnly ? PersisterNotices.FolderReadOnly(_paths().DataDirectory) : PersisterNotices.HeldElsewhere);
        }
    }

    /// <summary>
    /// Saves the datastore, then makes it keep its image in <paramref name="path"/> and loads it from there, with the
    /// same checks, recovery and backups as at start, and as a start reads it: the image checked at once, every
    /// document read after, once the reading is started or from the next frame on, after which the backup is kept
    /// or, when a document proves unreadable, the file is handled as a damaged one (<see cref="StorePersister.ContentReplaced"/>).
    /// </summary>
    public bool OpenFile(T datastore, string path)
    {
        var persister = PersisterOf(datastore);

        // the file being left is settled first: a reading still running ends in its backup, or finds it damaged
        // while it is still the one open
        persister.SettleDocumentRead();
        persister.Save();
        persister.UseFile(path);
        return persister.LoadAtStart();
    }

    /// <summary>Writes every change log into its save, then lets the data folder go.</summary>
    public void Close()
    {
        // change logs go into their saves while this copy still holds the folder
        foreach (var datastore in _datastores.Values)
        {
            _persisterOf(datastore)?.SaveWhole();
        }

        _folderLock?.Dispose();
        _folderLock = null;
    }

    // two copies writing one folder keep only the last writer's cards: the first copy to claim it writes, any
    // other runs read-only and says so
    private void ClaimDataFolder()
    {
        var folder = _paths().DataDirectory;
        try
        {
            _folderLock = DataFolderLock.TryAcquire(folder, _paths().StateFor(folder));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // a folder no one may write: no other copy can write it either, and each save says it failed
            _log().Warning($"The data folder {folder} cannot be claimed: {error.GetType().Name}: {error.Message}");
            return;
        }

        if (_folderLock is null)
        {
            IsReadOnly = true;
            _log().Warning($"Another copy of the app holds {folder}; this one saves nothing.");
        }
        else if (_folderLock.IsReadOnly)
        {
            // not another copy: the folder itself refuses writes, and each save would only fail
            IsReadOnly = true;
            FolderIsReadOnly = true;
            _log().Warning($"The data folder {folder} cannot be written; this copy saves nothing.");
        }
    }

    // a data folder made again holds no lock file: the claim is taken anew before the save writes into it, so a
    // copy started meanwhile cannot write beside this one
    private void ReclaimDataFolder(string folder)
    {
        if (IsReadOnly || _folderLock is null || !string.Equals(Path.GetFullPath(folder), Path.GetFullPath(_paths().DataDirectory), StringComparison.Ordinal))
        {
            return;
        }

        _folderLock.Dispose();
        try
        {
            _folderLock = DataFolderLock.TryAcquire(folder, _paths().StateFor(folder));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _folderLock = null;
            _log().Warning($"The data folder {folder} could not be claimed again: {error.GetType().Name}: {error.Message}");
            return;
        }

        if (_folderLock is null)
        {
            IsReadOnly = true;
            foreach (var datastore in _datastores.Values)
            {
                PersisterOf(datastore).HoldReadOnly();
            }

            _log().Warning($"Another copy of the app claimed {folder} once it was made again; this one saves nothing more.");
            OnNotice(PersisterNotices.HeldElsewhere);
        }
    }

    private StorePersister PersisterOf(T datastore) =>
        _persisterOf(datastore) ?? throw new InvalidOperationException($"The datastore '{datastore.DatastoreName}' has no persister.");

    private void OnNotice(string notice)
    {
        _loadNotices.Add(notice);
        NoticeRaised?.Invoke(notice);
    }
}
