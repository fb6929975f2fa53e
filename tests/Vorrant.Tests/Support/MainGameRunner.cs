using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Services;
using Vorrant.Export;
using Vorrant.Generators;
using Vorrant.Journals;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.UI;

namespace Vorrant.Tests.Support;

/// <summary>
/// The real "MainGame" on a headless host whose data and cache folders outlive <see cref="Restart"/>, so a test
/// can close the app and start it again on what it stored. The folder is deleted on dispose.
/// </summary>
public sealed class MainGameRunner : IDisposable
{
    private readonly bool _ownsFolder;
    private readonly IRandomSource? _random;
    private readonly TimeProvider? _time;
    private readonly bool _keepTutorial;
    private readonly IShareTarget? _share;
    private readonly Action<Scene>? _alterScene;
    private Action? _onSave;
    private readonly JournalServices _journals;

    /// <summary>
    /// Starts the app; <paramref name="alterScene"/> may change the scene after it is built and before it starts.
    /// Unless <paramref name="keepTutorial"/>, the start waits for the first-run tutorial and closes it, so that
    /// its modal background does not catch the test's clicks. Two runners given one <paramref name="folder"/> are
    /// two copies of the app on one data folder; a given folder is left in place on dispose.
    /// </summary>
    public MainGameRunner(IRandomSource? random = null, bool keepTutorial = false, IShareTarget? share = null, Action<Scene>? alterScene = null, string? folder = null, JournalServices? journals = null, TimeProvider? time = null)
    {
        _ownsFolder = folder is null;
        _random = random;
        _time = time;
        _keepTutorial = keepTutorial;
        _share = share;
        _alterScene = alterScene;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "quendle-maingame-" + Guid.NewGuid().ToString("N"));
        // exports stay inside the test's folder unless a test names another
        _journals = journals ?? new JournalServices { ExportFolder = Path.Combine(Folder, "exports") };
        Host = Start();
    }

    /// <summary>The folder holding data/ and cache/.</summary>
    public string Folder { get; }

    /// <summary>Where the first journal keeps its image.</summary>
    public string SaveFile => Path.Combine(Folder, "data", "Datastore_Default.save");

    /// <summary>The data folder.</summary>
    public string DataFolder => Path.Combine(Folder, "data");

    /// <summary>Where the journals are exported to and imported from.</summary>
    public string ExportFolder => _journals.ExportFolder!;

    public JournalController Journals => Main.JournalController!;

    /// <summary>Waits for an import running off the frame's thread and runs the frame that takes its outcome in.</summary>
    public void FinishImport()
    {
        Assert.True(Journals.FinishImport(TimeSpan.FromSeconds(60)), "the import did not end");
        Host.Frame();
    }

    public JournalsWindow JournalsWindow => Main.JournalsWindow!;

    public NoticeArea Notices => Host.Scene!.FindComponent<NoticeArea>()!;

    public HeadlessHost Host { get; private set; }

    public MainController Main => Host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;

    public GeneratorController Generators => Main.GeneratorController;

    public StoryController Story => Main.StoryController;

    public ExportController Export => Main.ExportController;

    public PopupController Popups => Main.PopupController;

    public PlayerInputWindow Prompt => Popups.SimpleInput.GetComponent<PlayerInputWindow>()!;

    public IDatastore Datastore => Main.DatastoreController["Default"]!;

    public RecordingShareTarget Share => (RecordingShareTarget)Host.Backend.Share;

    /// <summary>How many times the datastore was saved since this start (or since the count was restarted).</summary>
    public int Saves { get; private set; }

    /// <summary>The stored story blocks in id order.</summary>
    public List<StoryBlock> StoredBlocks => [.. Datastore.GetAll<StoryBlock>("").OrderBy(static b => b.Id)];

    /// <summary>The messages of the chain's views, top to bottom.</summary>
    public IEnumerable<string> ChainMessages => Story.StoryChain.Select(static v => v.Message);

    /// <summary>The messages of the stored story blocks in id order.</summary>
    public IEnumerable<string?> StoredMessages => StoredBlocks.Select(static b => b.Message);

    /// <summary>Waits until the store's work on its worker (a clear's, an undo's) has ended, and what it told is told.</summary>
    public void WaitForStore() => Datastore.Persister.WaitAside();

    /// <summary>Restarts the count of saves.</summary>
    public void CountSavesFromNow() => Saves = 0;

    /// <summary>Restarts the count of saves; <paramref name="onSave"/> runs at each before it is written as usual.</summary>
    public void CountSaves(Action? onSave = null)
    {
        Saves = 0;
        _onSave = onSave;
    }

    /// <summary>
    /// A second copy of the app on <paramref name="folder"/> while this flow runs one already, as another process
    /// would be. Each flow has one live host, so the copy is started in a flow of its own.
    /// </summary>
    public static MainGameRunner SecondCopy(string folder)
    {
        // a thread of its own, started without this flow's context (a task could run inline in this very flow)
        MainGameRunner? copy = null;
        Exception? failure = null;
        Thread thread;
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() =>
            {
                try
                {
                    copy = new MainGameRunner(folder: folder);
                }
                catch (Exception e)
                {
                    failure = e;
                }
            });
            thread.Start();
        }

        thread.Join();
        return failure is null ? copy! : throw new InvalidOperationException("The second copy did not start.", failure);
    }

    /// <summary>Closes the app and starts it again on the same folders; <paramref name="betweenRuns"/> runs while it is down.</summary>
    public void Restart(Action? betweenRuns = null)
    {
        Host.Dispose();
        betweenRuns?.Invoke();
        Host = Start();
    }

    /// <summary>Types into the prompt and clicks its OK button where it is on screen.</summary>
    public void Answer(string text)
    {
        Prompt.InputField.Text = text;
        Click(Popups.SimpleInput.GameObject, MainGameScene.OkButtonName);
    }

    /// <summary>Clicks the named button inside a window once its show animation has finished.</summary>
    public void Click(GameObject window, string buttonName)
    {
        Host.RunUntilIdle();
        Host.Click(Find(window, buttonName));
    }

    /// <summary>The first descendant of <paramref name="root"/> with that name.</summary>
    public static GameObject Find(GameObject root, string name) =>
        root.FindDescendant(name) ?? throw new InvalidOperationException($"'{root.Name}' has no descendant '{name}'.");

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsFolder)
        {
            return;
        }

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
        var host = new HeadlessHost(folder: Folder, random: _random, share: _share, time: _time);
        QuendleScenes.Register(host.Host);
        host.Host.Scenes.Register(QuendleScenes.MainGame, scene =>
        {
            MainGameScene.Build(scene, _journals);
            _alterScene?.Invoke(scene);
            CountSaves(scene);
        });
        Saves = 0;
        _onSave = null;
        host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        host.Frame();

        // the start's reading of the stored documents is settled as it is a few frames in: the backup kept, or a
        // damaged save kept aside and the backup loaded
        var main = host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
        main.DatastoreController["Default"]?.Persister.SettleDocumentRead();

        // so is the tables folder's, read off the frame's thread: the palette's commands of its tables come in at the
        // next frame, not in the middle of a test on a slow machine
        main.TablesController.Catalog?.Refresh();

        // an empty chain is a first run: let the tutorial come up and close it again, as a player would
        if (!_keepTutorial && main.StoryController.IsEmpty)
        {
            host.RunUntilIdle();
            main.PopupController.Tutorial.Show(false);
            host.RunUntilIdle();
        }

        return host;
    }

    // every save that reaches the data folder is counted, from the one that ends the load on
    private void CountSaves(Scene scene)
    {
        if (scene.FindComponent<Persister>(includeInactive: true) is not { } persister)
        {
            return;
        }

        persister.Saved += () =>
        {
            Saves++;
            _onSave?.Invoke();
        };
    }
}
