using System.Reflection;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Export;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;

namespace Vorrant.Tests.Support;

/// <summary>The real "MainGame" scene on a headless host, with handles on the story chain's pieces.</summary>
public sealed class StoryScene : IDisposable
{
    private readonly Action<MemoryDatastore>? _seed;

    public StoryScene(Action<MemoryDatastore>? seed = null, IShareTarget? share = null)
    {
        _seed = seed;
        Host = new HeadlessHost(share: share);
        QuendleScenes.Register(Host.Host);
        Host.Host.Scenes.Register(QuendleScenes.MainGame, scene =>
        {
            MainGameScene.Build(scene);
            AddMemoryDatastore(scene);
        });
        Host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        Host.Frame();
        var main = Host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
        Main = main;
    }

    public HeadlessHost Host { get; }

    public MainController Main { get; }

    public StoryController Story => Main.StoryController;

    public ExportController Export => Main.ExportController;

    public IDatastore Datastore => Main.DatastoreController["Default"]!;

    public RecordingShareTarget Share => (RecordingShareTarget)Host.Backend.Share;

    /// <summary>The messages of the chain's views, top to bottom.</summary>
    public IEnumerable<string> ChainMessages => Story.StoryChain.Select(static v => v.Message);

    /// <summary>The messages of the stored story blocks in id order.</summary>
    public IEnumerable<string?> StoredMessages =>
        Datastore.GetAll<StoryBlock>("").OrderBy(static b => b.Id).Select(static b => b.Message);

    public void Dispose() => Host.Dispose();

    private void AddMemoryDatastore(Scene scene)
    {
        var main = scene.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
        if (main.DatastoreController is not null)
        {
            return;
        }

        var registry = main.GameObject.CreateChild("DatastoreController").AddComponent<DatastoreController>();
        var storeObject = registry.GameObject.CreateChild("Default");
        storeObject.AddComponent<Persister>();
        storeObject.AddComponent<UpgradePath>();
        var store = storeObject.AddComponent<MemoryDatastore>();
        _seed?.Invoke(store);
        var map = (Dictionary<string, IDatastore>)typeof(DatastoreController)
            .GetField("_datastores", BindingFlags.NonPublic | BindingFlags.Instance)!
            .GetValue(registry)!;
        map["Default"] = store;
        main.DatastoreController = registry;
    }
}
