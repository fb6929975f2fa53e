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

    /// <summary>The datastore registered under exactly that name (case-sensitive), or null; never throws.</summary>
    public IDatastore? this[string key] => key is not null && _datastores.TryGetValue(key, out var datastore) ? datastore : null;

    /// <summary>The main controller, found when the registry was created.</summary>
    public MainController Main => _main;

    /// <summary>
    /// The notices the datastores' loads raised about stored data they could not read, in order; the screen shows
    /// them to the player once it stands. Empty when every load read what it found.
    /// </summary>
    public IReadOnlyList<string> LoadNotices => _loadNotices;

    /// <summary>Raised with each notice as a datastore's load raises it.</summary>
    public event Action<string>? NoticeRaised;

    protected override void Awake()
    {
        _main = Helpers.FindMainController();
        InitializeDatastores();
    }

    // every datastore is registered before any is brought up, so a duplicate name leaves all of them untouched
    private void InitializeDatastores()
    {
        foreach (var datastore in GameObject.GetComponentsInChildren<IDatastore>())
        {
            _datastores.Add(datastore.DatastoreName, datastore);
        }

        foreach (var datastore in _datastores.Values)
        {
            datastore.Initialize();
            datastore.Open("");
            datastore.Persister.NoticeRaised += OnNotice;
            datastore.Persister.Load();
        }
    }

    private void OnNotice(string notice)
    {
        _loadNotices.Add(notice);
        NoticeRaised?.Invoke(notice);
    }
}
