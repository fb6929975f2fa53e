using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Managers;

namespace Vorrant.Datastore;

/// <summary>
/// The registry of the scene's datastores: when created it registers every datastore on its object and the active
/// objects below it by name, then initialises, opens and loads each one; afterwards it hands them out by name.
/// </summary>
public sealed class DatastoreController : Component
{
    private readonly OrderedDictionary<string, IDatastore> _datastores = new(StringComparer.Ordinal);
    private readonly List<string> _loadNotices = [];
    private MainController _main = null!;
    private DataFolderLock? _folderLock;

    /// <summary>The datastore registered under exactly that name (case-sensitive), or null; never throws.</summary>
    public IDatastore? this[string key] => key is not null && _datastores.TryGetValue(key, out var datastore) ? datastore : null;

    /// <summary>The main controller, found when the registry was created.</summary>
    public MainController Main => _main;

    /// <summary>
    /// The notices the datastores' loads raised about stored data they could not read, in order; the screen shows
    /// them to the player once it stands. Empty when every load read what it found.
    /// </summary>
    public IReadOnlyList<string> LoadNotices => _loadNotices;

    /// <summary>Raised with each notice as a datastore's load, save or restore raises it.</summary>
    public event Action<string>? NoticeRaised;

    /// <summary>True when nothing here is saved: another copy of the app holds the data folder, or it cannot be written.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>True when the data folder is read-only only because it cannot be written, with no other copy on it.</summary>
    public bool FolderIsReadOnly { get; private set; }

    /// <summary>
    /// Asked once the data folder is claimed, before the first load, for the file a file-kept datastore is to open
    /// (a journal of the data folder); null keeps the file named after the datastore.
    /// </summary>
    public Func<IDatastore, string?>? FileFor { get; set; }

    /// <summary>
    /// Saves the datastore, then makes it keep its image in <paramref name="path"/> and loads it from there, with
    /// the same checks, recovery and backups as at start, and as a start reads it: the image checked at once, every
    /// document read from the next frame on, after which the backup is kept or, when a document proves unreadable,
    /// the file is handled as a damaged one (<see cref="Persister.ContentReplaced"/>). The caller shows what the
    /// store now holds.
    /// </summary>
    public bool OpenFile(IDatastore datastore, string path)
    {
        var persister = datastore.Persister;

        // the file being left is settled first: a reading still running ends in its backup, or finds it damaged
        // while it is still the one open
        persister.SettleDocumentRead();
        persister.Save();
        persister.UseFile(path);
        return persister.LoadAtStart();
    }

    protected override void Awake()
    {
        _main = Helpers.FindMainController();
        InitializeDatastores();
    }

    protected override void OnDestroy()
    {
        // change logs go into their saves while this copy still holds the folder
        foreach (var datastore in _datastores.Values)
        {
            (datastore as BaseDatastore)?.Persister?.SaveWhole();
        }

        _folderLock?.Dispose();
        _folderLock = null;
    }

    // every datastore is registered before any is brought up, so a duplicate name leaves all of them untouched
    private void InitializeDatastores()
    {
        foreach (var datastore in GameObject.GetComponentsInChildren<IDatastore>())
        {
            _datastores.Add(datastore.DatastoreName, datastore);
        }

        // the claim comes before any read: a second copy must not even move a damaged file aside
        ClaimDataFolder();
        foreach (var datastore in _datastores.Values)
        {
            datastore.Initialize();
            if (FileFor?.Invoke(datastore) is { } file)
            {
                datastore.Persister.UseFile(file);
            }

            datastore.Open("");
            datastore.Persister.NoticeRaised += OnNotice;
            datastore.Persister.FolderMadeAgain += ReclaimDataFolder;
            if (IsReadOnly)
            {
                datastore.Persister.HoldReadOnly(heldElsewhere: !FolderIsReadOnly);
            }

            // the stored documents are read while the first frames are shown; nothing is saved until they were
            datastore.Persister.LoadAtStart();
        }

        if (IsReadOnly)
        {
            OnNotice(FolderIsReadOnly ? PersisterNotices.FolderReadOnly(Platform.Paths.DataDirectory) : PersisterNotices.HeldElsewhere);
        }
    }

    // two copies writing one folder keep only the last writer's cards: the first copy to claim it writes, any
    // other runs read-only and says so
    private void ClaimDataFolder()
    {
        // read from the objects, not the datastores: a datastore knows its persister only once initialised
        var durable = _datastores.Values.Any(static d => (d as Component)?.GetComponent<Persister>()?.Persistence
            is Persister.PersistenceType.AppDataPath or Persister.PersistenceType.Preferences);
        if (!durable)
        {
            return;
        }

        var folder = Platform.Paths.DataDirectory;
        try
        {
            _folderLock = DataFolderLock.TryAcquire(folder, Platform.Paths.StateFor(folder));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // a folder no one may write: no other copy can write it either, and each save says it failed
            Platform.Log.Warning($"The data folder {folder} cannot be claimed: {error.GetType().Name}: {error.Message}");
            return;
        }

        if (_folderLock is null)
        {
            IsReadOnly = true;
            Platform.Log.Warning($"Another copy of the app holds {folder}; this one saves nothing.");
        }
        else if (_folderLock.IsReadOnly)
        {
            // not another copy: the folder itself refuses writes, and each save would only fail
            IsReadOnly = true;
            FolderIsReadOnly = true;
            Platform.Log.Warning($"The data folder {folder} cannot be written; this copy saves nothing.");
        }
    }

    // a data folder made again holds no lock file: the claim is taken anew before the save writes into it, so a
    // copy started meanwhile cannot write beside this one
    private void ReclaimDataFolder(string folder)
    {
        if (IsReadOnly || _folderLock is null || !string.Equals(Path.GetFullPath(folder), Path.GetFullPath(Platform.Paths.DataDirectory), StringComparison.Ordinal))
        {
            return;
        }

        _folderLock.Dispose();
        try
        {
            _folderLock = DataFolderLock.TryAcquire(folder, Platform.Paths.StateFor(folder));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _folderLock = null;
            Platform.Log.Warning($"The data folder {folder} could not be claimed again: {error.GetType().Name}: {error.Message}");
            return;
        }

        if (_folderLock is null)
        {
            IsReadOnly = true;
            foreach (var datastore in _datastores.Values)
            {
                datastore.Persister.HoldReadOnly();
            }

            Platform.Log.Warning($"Another copy of the app claimed {folder} once it was made again; this one saves nothing more.");
            OnNotice(PersisterNotices.HeldElsewhere);
        }
    }

    private void OnNotice(string notice)
    {
        _loadNotices.Add(notice);
        NoticeRaised?.Invoke(notice);
    }
}
