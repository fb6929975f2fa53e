using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Services;

namespace Vorrant.Datastore;

/// <summary>
/// Makes its datastore outlast the app: stores the datastore's zipped image as Base64 text in the chosen store
/// and, at start-up, reads it back, upgrades it and stores it again. Lives on the datastore's own object and hands
/// the work to a <see cref="StorePersister"/>, giving it the host's clock, frames, preferences, paths and log.
/// </summary>
public partial class Persister : Component, IPersisterHost
{
    /// <summary>Where the datastore's image is kept.</summary>
    public enum PersistenceType
    {
        /// <summary>Nothing is stored.</summary>
        None = StorePersister.PersistenceType.None,

        /// <summary>A dictionary inside the persister, lost with it.</summary>
        InMemory = StorePersister.PersistenceType.InMemory,

        /// <summary>The platform's preferences, under the save name.</summary>
        Preferences = StorePersister.PersistenceType.Preferences,

        /// <summary>A file at the save path in the app's data directory.</summary>
        AppDataPath = StorePersister.PersistenceType.AppDataPath,

        /// <summary>Whatever the handlers of the custom events do.</summary>
        Custom = StorePersister.PersistenceType.Custom,
    }

    /// <inheritdoc cref="StorePersister.BackupFolderName"/>
    public const string BackupFolderName = StorePersister.BackupFolderName;

    /// <inheritdoc cref="StorePersister.LastWordsShown"/>
    public const int LastWordsShown = StorePersister.LastWordsShown;

    /// <summary>The store used by every <see cref="Save"/> and <see cref="Load"/>; read anew on each call.</summary>
    public PersistenceType Persistence;

    private readonly StorePersister _core;
    private IDatastore _datastore = null!;

    /// <summary>A persister with nothing kept yet; <see cref="Initialize"/> binds it to the datastore beside it.</summary>
    public Persister()
    {
        _core = new StorePersister(this)
        {
            // the delegate is immutable: handlers added or removed meanwhile do not change this call's list
            CustomSave = () => OnCustomSave?.Invoke(_datastore),
            CustomLoad = () => OnCustomLoad?.Invoke(_datastore),
        };
    }

    /// <summary>The persister's work, which needs no scene.</summary>
    public StorePersister Core => _core;

    /// <summary>Called by <see cref="Save"/> in custom mode with the datastore; the handlers store it themselves.</summary>
    public event Action<IDatastore>? OnCustomSave;

    /// <summary>Called by <see cref="Load"/> in custom mode with the datastore; the handlers fill it themselves.</summary>
    public event Action<IDatastore>? OnCustomLoad;

    /// <summary>Finds the datastore on the same object and derives the save name and path from its name.</summary>
    /// <exception cref="InvalidOperationException">The object carries no datastore.</exception>
    public void Initialize()
    {
        _datastore = GetComponent<IDatastore>()
            ?? throw new InvalidOperationException($"The persister on '{GameObject.Name}' has no datastore beside it.");
        _core.Initialize(new PersistedDatastore(_datastore));
    }

    /// <inheritdoc cref="StorePersister.Save"/>
    public void Save() => _core.Save();

    /// <inheritdoc cref="StorePersister.Load"/>
    public bool Load() => _core.Load();

    /// <summary>Writes the change log into the save file once the saves have paused, and settles the start's reading.</summary>
    protected override void Update()
    {
        if (!_core.Frame())
        {
            Enabled = false;
        }
    }

    /// <summary>The first <paramref name="count"/> words of a card's message as the card shows them, markup read, with "…" when there are more.</summary>
    public static string FirstWords(string message, int count) => StorePersister.FirstWordsOf(Shown(message), count);

    private static string Shown(string message) =>
        string.Concat(RichTextMarkup.Parse(message).Select(static s => s.IsLineBreak ? " " : s.Text));

    StorePersister.PersistenceType IPersisterHost.Persistence => (StorePersister.PersistenceType)Persistence;

    Log IPersisterHost.Log => Platform.Log;

    Preferences IPersisterHost.Preferences => Platform.Preferences;

    AppPaths IPersisterHost.Paths => Platform.Paths;

    TimeProvider IPersisterHost.WallClock => Host.WallClock;

    long IPersisterHost.FramesDrawn => GameObject?.Scene?.Host.FramesDrawn ?? 0;

    double? IPersisterHost.FrameTime => GameObject?.Scene?.Host is { } host ? host.Time : null;

    void IPersisterHost.WakeAt(double time) => GameObject?.Scene?.Host.RequestWakeAt(time);

    void IPersisterHost.WantFrames() => Enabled = true;

    string IPersisterHost.ShownText(string message) => Shown(message);

    // what the persister needs of a datastore, from whatever the datastore is: a document datastore gives it all
    private sealed class PersistedDatastore(IDatastore datastore) : IPersistedStore
    {
        public IRecordStore Records => datastore;

        public DocumentStore? Document => (datastore as DocumentDatastore)?.Store;

        public UInt128? ImageFingerprint => (datastore as BaseDatastore)?.ImageFingerprint;

        public UInt128? CurrentFingerprint() => (datastore as BaseDatastore)?.CurrentFingerprint();

        public bool BeforeStore() => (datastore as BaseDatastore)?.BeforeStore() ?? false;

        public string? MissingRecords() => (datastore as BaseDatastore)?.MissingRecords();

        public int TargetVersion => datastore.UpgradePath.TargetVersion;

        public bool StartUpgrade() => datastore.UpgradePath.StartUpgrade();
    }
}
