using Vorrant.Datastore;
using Vorrant.Engine.Headless;

namespace Vorrant.Tests.Support;

/// <summary>A datastore object in a scene of its own, with no registry: the test brings it up step by step.</summary>
public static class BareStore
{
    /// <summary>Makes a scene with one datastore object (datastore, persister, upgrade path), initialised and opened empty.</summary>
    public static TStore Open<TStore>(HeadlessHost host, Persister.PersistenceType persistence = Persister.PersistenceType.None, int targetVersion = 1)
        where TStore : BaseDatastore, new()
    {
        TStore store = null!;
        host.Host.Scenes.Register("Bare", scene =>
        {
            var storeObject = scene.CreateObject("Store");
            store = storeObject.AddComponent<TStore>();
            storeObject.AddComponent<Persister>().Persistence = persistence;
            storeObject.AddComponent<UpgradePath>().TargetVersion = targetVersion;
        });
        host.Host.Scenes.LoadScene("Bare");
        store.Initialize();
        store.Open("");
        return store;
    }
}
