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

/// <summary>
/// The real "MainGame" scene on a headless host whose data and cache folders outlive a restart; the folder is
/// deleted when the scene is disposed.
/// </summary>
public sealed class StoryScene : IDisposable
{
    private readonly IShareTarget? _share;
    private readonly Action<Scene>? _alterScene;
    private int _saves;

    /// <summary>Builds and starts the scene; <paramref name="alterScene"/> may change it after it is built and before it starts.</summary>
    public StoryScene(IShareTarget? share = null, Action<Scene>? alterScene = null)
    {
        _share = share;
        _alterScene = alterScene;
        Folder = Path.Combine(Path.GetTempPath(), "quendle-story-" + Guid.NewGuid().ToString("N"));
        Host = Start();
    }

    /// <summary>The folder holding data/ and cache/.</summary>
    public string Folder { get; }

    /// <summary>Where the "Default" datastore keeps its image.</summary>
    public string SaveFile => Path.Combine(Folder, "data", "Datastore_Default.save");

    public HeadlessHost Host { get; private set; }

    public MainController Main => Host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;

    public StoryController Story => Main.StoryController;

    public ExportController Export => Main.ExportController;

    public IDatastore Datastore => Main.DatastoreController["Default"]!;

    public RecordingShareTarget Share => (RecordingShareTarget)Host.Backend.Share;

    /// <summary>How many saves the datastore made since <see cref="CountSaves"/>.</summary>
    public int Saves => _saves;

    /// <summary>The messages of the chain's views, top to bottom.</summary>
    public IEnumerable<string> ChainMessages => Story.StoryChain.Select(static v => v.Message);

    /// <summary>The messages of the stored story blocks in id order.</summary>
    public IEnumerable<string?> StoredMessages =>
        Datastore.GetAll<StoryBlock>("").OrderBy(static b => b.Id).Select(static b => b.Message);

    /// <summary>From now on the datastore's saves to the file are counted, and <paramref name="onSave"/> runs after each.</summary>
    public void CountSaves(Action? onSave = null) =>
        Datastore.Persister.Saved += () =>
        {
            _saves++;
            onSave?.Invoke();
        };

    /// <summary>Ends the app and starts it again on the same folders; <paramref name="betweenRuns"/> runs while it is down.</summary>
    public void Restart(Action? betweenRuns = null)
    {
        Host.Dispose();
        betweenRuns?.Invoke();
        Host = Start();
        _saves = 0;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(folder: Folder, share: _share);
        QuendleScenes.Register(host.Host);
        if (_alterScene is not null)
        {
            host.Host.Scenes.Register(QuendleScenes.MainGame, scene =>
            {
                MainGameScene.Build(scene);
                _alterScene(scene);
            });
        }

        host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        host.Frame();

        // a first start opens the tutorial, whose modal background would catch the clicks made on the chain
        var tutorial = host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!.PopupController.Tutorial;
        tutorial.OnVisibilityChanged += () =>
        {
            if (tutorial.IsVisible)
            {
                tutorial.Show(false);
            }
        };
        return host;
    }
}
