using Vorrant.Datastore;
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Managers;

namespace Vorrant.Tests.Support;

/// <summary>
/// A small headless scene shaped like the app's: an object tagged "MainController" with a main controller, a
/// "Datastores" object below it with the registry, and one datastore object (datastore, persister, upgrade path)
/// below that. Every <see cref="Load"/> builds the scene afresh, as a restart of the app would.
/// </summary>
public sealed class StoreScene<TStore>
    where TStore : BaseDatastore, new()
{
    public const string SceneName = "StoreTest";

    public Persister.PersistenceType Persistence { get; set; } = Persister.PersistenceType.AppDataPath;

    public int TargetVersion { get; set; } = 1;

    public bool LogUpgradeSteps { get; set; } = true;

    /// <summary>
    /// When true (the default), <see cref="Load"/> returns once the start's background reading of the stored
    /// documents has been settled, as it is a few frames into a session; false leaves it running.
    /// </summary>
    public bool SettlesDocumentRead { get; set; } = true;

    /// <summary>Runs while the scene is built, before any component is created: set names, steps, handlers.</summary>
    public Action<TStore, Persister, UpgradePath>? Configure { get; set; }

    /// <summary>Adds more objects below the registry's object, after the datastore object.</summary>
    public Action<GameObject>? Extra { get; set; }

    public MainController Main { get; private set; } = null!;

    public DatastoreController Controller { get; private set; } = null!;

    public TStore Store { get; private set; } = null!;

    public Persister Persister { get; private set; } = null!;

    public UpgradePath UpgradePath { get; private set; } = null!;

    /// <summary>Builds and loads the scene on the host: the registry brings the datastore up while the scene is created.</summary>
    public StoreScene<TStore> Load(HeadlessHost host)
    {
        host.Host.Scenes.Register(SceneName, Build);
        host.Host.Scenes.LoadScene(SceneName);
        if (SettlesDocumentRead)
        {
            Persister.SettleDocumentRead();
        }

        return this;
    }

    private void Build(Scene scene)
    {
        var mainObject = scene.CreateObject("Main");
        mainObject.Tag = MainController.TagName;
        Main = mainObject.AddComponent<MainController>();

        var registry = mainObject.CreateChild("Datastores");
        Controller = registry.AddComponent<DatastoreController>();
        Main.DatastoreController = Controller;

        var storeObject = registry.CreateChild("Store");
        Store = storeObject.AddComponent<TStore>();
        Persister = storeObject.AddComponent<Persister>();
        Persister.Persistence = Persistence;
        UpgradePath = storeObject.AddComponent<UpgradePath>();
        UpgradePath.TargetVersion = TargetVersion;
        UpgradePath.LogUpgradeSteps = LogUpgradeSteps;
        Configure?.Invoke(Store, Persister, UpgradePath);
        Extra?.Invoke(registry);
    }
}
