namespace Vorrant.Datastore;

/// <summary>
/// Makes its datastore outlast the app: stores the datastore's zipped image as Base64 text in the chosen store
/// and, at start-up, reads it back, upgrades it and stores it again. A plain object: what it needs of whatever runs
/// it comes through its <see cref="IPersisterHost"/>, and the datastore is handed to <see cref="Initialize"/>.
/// </summary>
public partial class StorePersister
{
    /// <summary>Where the datastore's image is kept.</summary>
    public enum PersistenceType
    {
        /// <summary>Nothing is stored.</summary>
        None = 0,

        /// <summary>A dictionary inside the persister, lost with it.</summary>
        InMemory = 1,

        /// <summary>The platform's preferences, under the save name.</summary>
        Preferences = 2,

        /// <summary>A file at the save path in the app's data directory.</summary>
        AppDataPath = 3,

        /// <summary>Whatever <see cref="CustomSave"/> and <see cref="CustomLoad"/> do.</summary>
        Custom = 4,
    }

    private const string SaveNamePrefix = "Datastore_";
    private const string SaveExtension = ".save";

    private readonly IPersisterHost _host;
    private IPersistedStore? _store;
    private string _saveName = "";
    private string _savePath = "";
    private readonly Dictionary<string, string> _inMemoryStore = new(StringComparer.Ordinal);

    /// <summary>A persister that reaches its host through <paramref name="host"/>; it keeps nothing until <see cref="Initialize"/>.</summary>
    public StorePersister(IPersisterHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
    }

    /// <summary>The store used by every <see cref="Save"/> and <see cref="Load"/>: the host's choice, read anew on each call.</summary>
    public PersistenceType Persistence => _host.Persistence;

    // the datastore, from Initialize on; what needs it before then is a caller's mistake, said plainly
    private IPersistedStore Store => _store ?? throw new InvalidOperationException("The persister has no datastore; call Initialize first.");

    private IRecordStore Datastore => Store.Records;

    // the document store underneath, which logs, reads in the background and summarizes; null before Initialize too
    private DocumentStore? Document => _store?.Document;

    /// <summary>Raised after each save that stored the datastore's content, in any mode but none; not by a save that found nothing new to store.</summary>
    public event Action? Saved;

    /// <summary>
    /// True when another copy of the app holds the data folder: loads read but move nothing aside, and saves
    /// write nothing, so the other copy's data is never touched.
    /// </summary>
    public bool IsReadOnly { get; internal set; }

    /// <summary>Where the times of kept copies and the zip entries come from; the host's wall clock unless another was given first.</summary>
    public TimeProvider Time
    {
        get => _time;
        set
        {
            _time = value;
            _timeGiven = true;
            if (Document is { } document)
            {
                document.ZipTime = value;
            }
        }
    }

    private TimeProvider _time = TimeProvider.System;
    private bool _timeGiven;

    // the fingerprint of what the chosen store holds now; a save of the same content writes nothing
    private UInt128? _storedFingerprint;

    /// <summary>Called by <see cref="Save"/> in custom mode; the owner stores the datastore itself.</summary>
    public Action? CustomSave { get; set; }

    /// <summary>Called by <see cref="Load"/> in custom mode; the owner fills the datastore itself.</summary>
    public Action? CustomLoad { get; set; }

    /// <summary>The name the image is stored under: "Datastore_" and the datastore's name.</summary>
    internal string SaveName => _saveName;

    /// <summary>The save file: the save name with ".save", in the app's data directory, or the file given to <see cref="UseFile"/>.</summary>
    public string SavePath => _savePath;

    /// <summary>
    /// Asked before a file save writes anything new; false leaves the file as it is, the change staying in memory
    /// for the next save. Lets the owner of a file that another machine may change look at it first.
    /// </summary>
    public Func<bool>? BeforeFileSave { get; set; }

    /// <summary>Called with the exact bytes a file save has just put in the file.</summary>
    internal WrittenHandler? FileWritten { get; set; }

    /// <summary>Receives the bytes of a save file just written.</summary>
    internal delegate void WrittenHandler(ReadOnlySpan<byte> content);

    /// <summary>
    /// Keeps the image in <paramref name="path"/> from now on, with its own backup beside it and kept copies in the
    /// backups folder named after the file; the next <see cref="Load"/> reads it. Call after <see cref="Initialize"/>.
    /// </summary>
    public void UseFile(string path)
    {
        WaitAside();
        // the log belongs to the file it follows: written into it before the store moves on
        if (_logLength > 0)
        {
            SaveWhole();
        }

        ForgetLog();
        _writtenStamp = null;
        _savePath = Path.GetFullPath(path);
        _saveName = Path.GetFileNameWithoutExtension(_savePath);
        _storedFingerprint = null;
    }

    /// <summary>Keeps <paramref name="store"/> and derives the save name and path from its name.</summary>
    public void Initialize(IPersistedStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
        _saveName = SaveNamePrefix + store.Records.DatastoreName;
        _savePath = Path.Combine(_host.Paths.DataDirectory, _saveName + SaveExtension);
        // the host's wall clock unless a test gave one of its own
        Time = _timeGiven ? _time : _host.WallClock;
        Saved -= KeepHourlyWhenDue;
        Saved += KeepHourlyWhenDue;
    }

    /// <summary>
    /// Stores the datastore's whole current content in the chosen store; complete when the call returns. In the
    /// preferences and file modes content that is already stored is not written again, and nothing is written
    /// while <see cref="IsReadOnly"/>. A file or preferences write that fails leaves the previous image as it was
    /// and raises a notice instead of an error: the records stay in memory, and the next save writes them all.
    /// </summary>
    public void Save()
    {
        // behind store work on the worker, the save goes there too, after it: the frame does not wait for either
        if (_aside is not null && t_workingAside != this)
        {
            if (!_aside.IsCompleted)
            {
                RunAside(Save);
                return;
            }

            WaitAside();
        }

        switch (Persistence)
        {
            case PersistenceType.InMemory:
                _inMemoryStore[_saveName] = Convert.ToBase64String(Datastore.SaveBytes());
                Tell(RaiseSaved);
                break;
            case PersistenceType.Preferences:
                SaveDurably(bytes => SaveToPreferences(Convert.ToBase64String(bytes)));
                break;
            case PersistenceType.AppDataPath:
                SaveDurably(SaveToFile);
                break;
            case PersistenceType.Custom:
                CustomSave?.Invoke();
                Tell(RaiseSaved);
                break;
            default:
                break;
        }
    }

    private void RaiseSaved() => Saved?.Invoke();

    private void SaveDurably(Action<byte[]> write)
    {
        if (IsReadOnly || TrySaveToLog())
        {
            return;
        }

        // what the log holds is stored, but only the whole file holds it once the log is gone; content already
        // stored is told from the fingerprint before anything is zipped
        if (_logLength == 0 && Document?.RefreshFingerprint() is { } current && current == _storedFingerprint)
        {
            return;
        }

        TidyBeforeStoring();

        var bytes = Datastore.SaveBytes();
        var fingerprint = _store?.ImageFingerprint;
        if (fingerprint is not null && fingerprint == _storedFingerprint && _logLength == 0)
        {
            return;
        }

        if (!MayWriteOverSave())
        {
            return;
        }

        if (UsesFile && BeforeFileSave is { } mayWrite && !mayWrite())
        {
            return;
        }

        if (WriteOrNotify(() => write(bytes)))
        {
            if (_saveFailed)
            {
                RaiseNotice(PersisterNotices.SavedAgain, isLoadNotice: false);
            }

            _saveFailed = false;
            _storedFingerprint = fingerprint;
            if (UsesFile)
            {
                WroteWhole(fingerprint, (bytes.Length + 2L) / 3 * 4);
            }

            Tell(RaiseSaved);
        }
        else
        {
            _saveFailed = true;
            _fileFingerprint = null;
        }
    }

    /// <summary>
    /// Called when a save is about to store a change, never for a save that finds nothing new: the owner may add what
    /// goes with a change (and nothing is written for it alone). True when it changed the store.
    /// </summary>
    internal Func<bool>? BeforeChangeStored { get; set; }

    // what goes with a change: the datastore's tidying and the owner's; true when either changed the store
    private bool TidyBeforeStoring()
    {
        var tidied = _store?.BeforeStore() ?? false;
        return (BeforeChangeStored?.Invoke() ?? false) || tidied;
    }

    // true from a save that could not write until one that could: the store holds changes only memory has
    private bool _saveFailed;

    /// <summary>True while the store holds changes that no save could write yet.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            WaitAsideQuietly();
            return _saveFailed;
        }
    }

    /// <summary>
    /// Fills the datastore from the chosen store, brings it to its target version and saves, whatever the upgrade's
    /// outcome; true when the target version was reached. In the preferences and file modes only an image that
    /// verifies is used; stored data that cannot be loaded, for whatever reason, is kept aside, the store goes on
    /// from the backup or empty, and <see cref="LoadNotice"/> says so. The image that loaded and verified becomes the
    /// backup, and the first of the day a kept copy; a load that changed nothing writes nothing to the save.
    /// </summary>
    /// <exception cref="FormatException">In memory mode only: the stored text is not Base64.</exception>
    public bool Load()
    {
        WaitAside();
        BeginLoad();
        LoadNotice = null;
        _storedFingerprint = null;
        ForgetLog();
        _logApplied = false;
        _saveFailed = false;
        switch (Persistence)
        {
            case PersistenceType.InMemory:
                Datastore.LoadBytes(_inMemoryStore.TryGetValue(_saveName, out var stored) ? Convert.FromBase64String(stored) : []);
                break;
            case PersistenceType.Preferences:
            case PersistenceType.AppDataPath:
                LoadFromDurableStore();
                break;
            case PersistenceType.Custom:
                CustomLoad?.Invoke();
                break;
            default:
                break;
        }

        var result = Store.StartUpgrade();

        // a load that changed nothing writes nothing: telling so from the fingerprint alone spares zipping the
        // whole image at start-up
        if (!UsesDurableStore || _store?.CurrentFingerprint() is not { } current || current != _storedFingerprint)
        {
            Save();
        }

        // the save now holds what its log brought, loaded and verified: that is the backup worth keeping
        if (_logApplied && _logLength == 0 && File.Exists(_savePath))
        {
            _logApplied = false;
            var written = File.ReadAllBytes(_savePath);
            var stored = new StoredText(written, written.Length);
            if (stored.TryDecode())
            {
                KeepVerified(stored);
            }
        }

        return result;
    }

    // the backup is not touched here: it is replaced only by a stored text that loaded and verified
    private void SaveToPreferences(string text)
    {
        var preferences = _host.Preferences;
        preferences.SetString(_saveName, text);
        preferences.Save();
    }

    private bool UsesDurableStore => Persistence is PersistenceType.Preferences or PersistenceType.AppDataPath;

    private static string BackupName(string primary) => primary + ".bak";

    // a full disk or a folder taken away must not end the player's action half done: the change stays in
    // memory, is shown, and goes to disk with the next save that succeeds
    private bool WriteOrNotify(Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warning($"{Describe(PrimarySlot)} could not be written: {error.GetType().Name}: {error.Message}");

            // told once for a run of failed saves: the retries while the folder is away say nothing new
            if (!_saveFailed)
            {
                RaiseNotice(PersisterNotices.SaveFailed(CauseOf(error)), isLoadNotice: false);
            }

            return false;
        }
    }

    // EROFS is 30 on Linux and the BSDs; Windows says ERROR_WRITE_PROTECT
    private static PersisterNotices.SaveFailure CauseOf(Exception error) => error switch
    {
        UnauthorizedAccessException => PersisterNotices.SaveFailure.NotAllowed,
        IOException { HResult: 30 } when !OperatingSystem.IsWindows() => PersisterNotices.SaveFailure.ReadOnly,
        IOException { HResult: var code } when OperatingSystem.IsWindows() && (code & 0xFFFF) == 19 => PersisterNotices.SaveFailure.ReadOnly,
        _ => PersisterNotices.SaveFailure.Unavailable,
    };
}
