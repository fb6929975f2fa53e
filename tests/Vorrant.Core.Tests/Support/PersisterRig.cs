using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Services;

namespace Vorrant.Tests.Support;

/// <summary>
/// A <see cref="StorePersister"/> over a real <see cref="DefaultStore"/> and its upgrade path, with no host: a data
/// folder of its own, a log kept in memory, preferences in a file of the folder, and a frame loop the test steps.
/// </summary>
public sealed class PersisterRig : IPersisterHost, IPersistedStore, IDisposable
{
    // the folder, log and preferences belong to the first rig; a restart shares them, as a restarted app does
    private readonly TempFolder? _folder;
    private readonly CountingRecords _records;

    /// <summary>A rig in <paramref name="persistence"/> mode whose store is brought to <paramref name="targetVersion"/>.</summary>
    public PersisterRig(StorePersister.PersistenceType persistence = StorePersister.PersistenceType.AppDataPath, int targetVersion = 1)
        : this(persistence, targetVersion, null)
    {
    }

    private PersisterRig(StorePersister.PersistenceType persistence, int targetVersion, PersisterRig? before)
    {
        Persistence = persistence;
        if (before is null)
        {
            _folder = new TempFolder();
            LogSink = new MemoryLogSink();
            Log = new Log(LogSink);
            Paths = new AppPaths(_folder.File("data"), _folder.File("cache"), _folder.File("state"));
            Preferences = new Preferences(_folder.File("preferences.json"), Log);
        }
        else
        {
            (LogSink, Log, Paths, Preferences, WallClock) = (before.LogSink, before.Log, before.Paths, before.Preferences, before.WallClock);
        }

        Store = new DefaultStore();
        Store.Open("");
        _records = new CountingRecords(this);
        Upgrade = new StoreUpgradePath(Store, StepTo, () => Log) { TargetVersion = targetVersion };
        Persister = new StorePersister(this);
        Persister.Initialize(this);
    }

    public StorePersister.PersistenceType Persistence { get; set; }

    public MemoryLogSink LogSink { get; }

    public Log Log { get; }

    public Preferences Preferences { get; }

    public AppPaths Paths { get; }

    public DefaultStore Store { get; }

    public StoreUpgradePath Upgrade { get; }

    public StorePersister Persister { get; }

    /// <summary>Steps a test puts in place of the app's, by the version they lead to.</summary>
    public Dictionary<int, Func<bool>> Steps { get; } = [];

    /// <summary>How many times the store's image was read in.</summary>
    public int Loads { get; private set; }

    public TimeProvider WallClock { get; set; } = new ManualTimeProvider(new DateTimeOffset(2026, 12, 23, 17, 44, 0, TimeSpan.Zero));

    public long FramesDrawn { get; set; }

    /// <summary>The frame loop's time, which starts at 0 as the app's does; null stands for no frame loop at all.</summary>
    public double? FrameTime { get; set; } = 0;

    public bool WantsFrames { get; private set; }

    public List<double> Wakes { get; } = [];

    public void WakeAt(double time) => Wakes.Add(time);

    public void WantFrames() => WantsFrames = true;

    // these tests' messages carry no markup
    public string ShownText(string message) => message;

    /// <summary>Runs one frame at <paramref name="time"/> as the frame loop does: the frame's update, then its drawing.</summary>
    public void Frame(double time)
    {
        FrameTime = time;
        if (WantsFrames)
        {
            WantsFrames = Persister.Frame();
        }

        FramesDrawn++;
    }

    /// <summary>The save file of the "Default" store.</summary>
    public string SaveFile => Path.Combine(Paths.DataDirectory, "Datastore_Default.save");

    IRecordStore IPersistedStore.Records => _records;

    DocumentStore? IPersistedStore.Document => Store;

    UInt128? IPersistedStore.ImageFingerprint => Store.ImageFingerprint;

    UInt128? IPersistedStore.CurrentFingerprint() => Store.CurrentFingerprint();

    bool IPersistedStore.BeforeStore() => Store.BeforeStore();

    string? IPersistedStore.MissingRecords() => Store.MissingRecords();

    int IPersistedStore.TargetVersion => Upgrade.TargetVersion;

    bool IPersistedStore.StartUpgrade() => Upgrade.StartUpgrade();

    /// <summary>
    /// Closes this store as the app's quit does (its change log written into the save), then starts a new store and
    /// persister on the same folder, log and preferences as the app's start does; <paramref name="hear"/> hears the
    /// new persister's notices from the first, and <paramref name="configure"/> sets the new rig up before it loads. Dispose both.
    /// </summary>
    public PersisterRig Restart(
        StorePersister.PersistenceType? persistence = null, int? targetVersion = null, Action<string>? hear = null, Action<PersisterRig>? configure = null, bool settle = true)
    {
        Quit();
        var next = new PersisterRig(persistence ?? Persistence, targetVersion ?? Upgrade.TargetVersion, this);
        if (hear is not null)
        {
            next.Persister.NoticeRaised += hear;
        }

        configure?.Invoke(next);
        next.Start(settle);
        return next;
    }

    /// <summary>Ends the store as the app's quit does: the change log is written into the save, and the store closes.</summary>
    public void Quit()
    {
        Persister.SaveWhole();
        Store.Close();
    }

    /// <summary>Runs frames, sixty a second, for <paramref name="seconds"/> of the frame loop's time.</summary>
    public void Run(double seconds)
    {
        var start = FrameTime ?? 0;
        for (var frame = 1; frame <= Math.Ceiling(seconds * 60); frame++)
        {
            Frame(start + Math.Min(seconds, frame / 60.0));
        }
    }

    /// <summary>Loads as the app's start does, and unless told otherwise settles the background reading of the documents, as the first frames would.</summary>
    public PersisterRig Start(bool settle = true)
    {
        Persister.LoadAtStart();
        if (settle)
        {
            Persister.SettleDocumentRead();
        }

        return this;
    }

    /// <summary>The messages of the store's story blocks, in Id order.</summary>
    public List<string?> Messages() =>
        [.. Store.GetAll<StoryBlock>("").OrderBy(static b => b.Id).Select(static b => b.Message)];

    /// <summary>Inserts a story block and saves, as the chain does after every change.</summary>
    public void AddBlock(string message)
    {
        Store.Insert(new StoryBlock { Message = message, BlockType = "Player" }, "");
        Persister.Save();
    }

    public void Dispose()
    {
        Persister.WaitAside();
        Store.Close();
        _folder?.Dispose();
    }

    private Func<bool>? StepTo(int version) => Steps.TryGetValue(version, out var step) ? step : StoreUpgrades.StepTo(Store, version);

    // the store as the persister sees it, counting the images read in
    private sealed class CountingRecords(PersisterRig rig) : IRecordStore
    {
        public string DatastoreName => rig.Store.DatastoreName;

        public void Open(string connectionString) => rig.Store.Open(connectionString);

        public bool Insert<T>(T model, string tableName)
            where T : DataModel, new() => rig.Store.Insert(model, tableName);

        public void InOneStep(Action steps) => rig.Store.InOneStep(steps);

        public int InsertAllKeepingId<T>(IReadOnlyList<T> models, string tableName)
            where T : DataModel, new() => rig.Store.InsertAllKeepingId(models, tableName);

        public int DeleteAll<T>(string tableName)
            where T : DataModel, new() => rig.Store.DeleteAll<T>(tableName);

        public List<T> GetAll<T>(string tableName)
            where T : DataModel, new() => rig.Store.GetAll<T>(tableName);

        public bool UpdateRecord<T>(T model, string tableName)
            where T : DataModel, new() => rig.Store.UpdateRecord(model, tableName);

        public bool Delete<T>(T model, string tableName)
            where T : DataModel, new() => rig.Store.Delete(model, tableName);

        public byte[] SaveBytes() => rig.Store.SaveBytes();

        public void LoadBytes(byte[] databaseBytes)
        {
            rig.Loads++;
            rig.Store.LoadBytes(databaseBytes);
        }
    }
}
