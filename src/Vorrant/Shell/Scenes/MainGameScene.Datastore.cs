using Vorrant.Data;
using Vorrant.Datastore;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the datastore registry's object.</summary>
    public const string DatastoresName = "Datastores";

    // the registry sits under the main controller's object, so it is created before the controllers that read
    // the store at scene start; the "Default" datastore below it keeps the story chain in the data directory
    static partial void BuildDatastore(MainGameContext context)
    {
        var registry = context.MainObject.CreateChild(DatastoresName);
        var controller = registry.AddComponent<DatastoreController>();

        var store = registry.CreateChild("Default");
        store.AddComponent<DefaultDatastore>();
        store.AddComponent<Persister>().Persistence = Persister.PersistenceType.AppDataPath;
        var upgrades = store.AddComponent<UpgradePath>();
        upgrades.TargetVersion = DefaultDatastore.CurrentVersion;
        upgrades.LogUpgradeSteps = true;

        context.Main.DatastoreController = controller;
    }
}
