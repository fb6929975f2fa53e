using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Managers;

namespace Vorrant.Datastore;

/// <summary>
/// The registry of the scene's datastores: when created it registers every datastore on its object and the active
/// objects below it by name, then initialises, opens and loads each one; afterwards it hands them out by name. The
/// work is a <see cref="DatastoreRegistry{T}"/>'s; this component finds the datastores and gives it the host's log and paths.
/// </summary>
public sealed class DatastoreController : Component
{
    private readonly DatastoreRegistry<IDatastore> _datastores = new(static d => d.Persister?.Core, static () => Platform.Log, static () => Platform.Paths);
    private MainController _main = null!;

    /// <summary>The datastore registered under exactly that name (case-sensitive), or null; never throws.</summary>
    public IDatastore? this[string key] => _datastores[key];

    /// <summary>The main controller, found when the registry was created.</summary>
    public MainController Main => _main;

    /// <summary>
    /// The notices the datastores' loads raised about stored data they could not read, in order; the screen shows
    /// them to the player once it stands. Empty when every load read what it found.
    /// </summary>
    public IReadOnlyList<string> LoadNotices => _datastores.LoadNotices;

    /// <summary>Raised with each notice as a datastore's load, save or restore raises it.</summary>
    public event Action<string>? NoticeRaised
    {
        add => _datastores.NoticeRaised += value;
        remove => _datastores.NoticeRaised -= value;
    }

    /// <summary>True when nothing here is saved: another copy of the app holds the data folder, or it cannot be written.</summary>
    public bool IsReadOnly => _datastores.IsReadOnly;

    /// <summary>True when the data folder is read-only only because it cannot be written, with no other copy on it.</summary>
    public bool FolderIsReadOnly => _datastores.FolderIsReadOnly;

    /// <summary>
    /// Asked once the data folder is claimed, before the first load, for the file a file-kept datastore is to open
    /// (a journal of the data folder); null keeps the file named after the datastore.
    /// </summary>
    public Func<IDatastore, string?>? FileFor { get; set; }

    /// <summary>
    /// Saves the datastore, then makes it keep its image in <paramref name="path"/> and loads it from there, with
    /// the same checks, recovery and backups as at start, and as a start reads it: the image checked at once, every
    /// document read after (<see cref="DatastoreRegistry{T}.OpenFile"/>). The caller shows what the store now holds.
    /// </summary>
    public bool OpenFile(IDatastore datastore, string path) => _datastores.OpenFile(datastore, path);

    protected override void Awake()
    {
        _main = Helpers.FindMainController();
        InitializeDatastores();
    }

    protected override void OnDestroy() => _datastores.Close();

    // every datastore is registered before any is brought up, so a duplicate name leaves all of them untouched
    private void InitializeDatastores()
    {
        var datastores = GameObject.GetComponentsInChildren<IDatastore>();

        // read from the objects, not the datastores: a datastore knows its persister only once initialised
        var durable = datastores.Any(static d => (d as Component)?.GetComponent<Persister>()?.Persistence
            is Persister.PersistenceType.AppDataPath or Persister.PersistenceType.Preferences);
        _datastores.BringUp(datastores, durable, static d => d.Initialize(), static d => d.Open(""), d => FileFor?.Invoke(d));
    }
}
