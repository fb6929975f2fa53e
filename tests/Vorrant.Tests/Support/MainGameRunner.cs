using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Services;
using Vorrant.Generators;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.UI;

namespace Vorrant.Tests.Support;

/// <summary>
/// The real "MainGame" on a headless host whose data folder outlives <see cref="Restart"/>, so a test can
/// close the app and start it again on what it stored. The folder is deleted on dispose.
/// </summary>
public sealed class MainGameRunner : IDisposable
{
    private readonly string _folder;
    private readonly bool _ownsFolder;
    private readonly IRandomSource? _random;
    private readonly bool _keepTutorial;

    /// <summary>
    /// Starts the app. Unless <paramref name="keepTutorial"/>, the start waits for the first-run tutorial and
    /// closes it, so that its modal background does not catch the test's clicks.
    /// </summary>
    public MainGameRunner(IRandomSource? random = null, bool keepTutorial = false, string? folder = null)
    {
        // two runners given one folder are two copies of the app on one data folder
        _ownsFolder = folder is null;
        _folder = folder ?? Path.Combine(Path.GetTempPath(), "quendle-maingame-" + Guid.NewGuid().ToString("N"));
        _random = random;
        _keepTutorial = keepTutorial;
        Host = Start();
    }

    /// <summary>How many times the datastore was saved since this start (or since <see cref="CountSavesFromNow"/>).</summary>
    public int Saves { get; private set; }

    /// <summary>Restarts the count of saves.</summary>
    public void CountSavesFromNow() => Saves = 0;

    public HeadlessHost Host { get; private set; }

    /// <summary>The data folder the app runs on.</summary>
    public string Folder => _folder;

    public MainController Main => Host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;

    public GeneratorController Generators => Main.GeneratorController;

    public StoryController Story => Main.StoryController;

    public PopupController Popups => Main.PopupController;

    public PlayerInputWindow Prompt => Popups.SimpleInput.GetComponent<PlayerInputWindow>()!;

    public IDatastore Datastore => Main.DatastoreController["Default"]!;

    /// <summary>The stored story blocks in id order.</summary>
    public List<StoryBlock> StoredBlocks => [.. Datastore.GetAll<StoryBlock>("").OrderBy(static b => b.Id)];

    /// <summary>Closes the app and starts it again on the same data folder.</summary>
    public void Restart()
    {
        Host.Dispose();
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
        Host.Run(0.3);
        Host.Click(Find(window, buttonName));
    }

    /// <summary>The first descendant of <paramref name="root"/> with that name.</summary>
    public static GameObject Find(GameObject root, string name) =>
        FindOrNull(root, name) ?? throw new InvalidOperationException($"'{root.Name}' has no descendant '{name}'.");

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsFolder)
        {
            return;
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static GameObject? FindOrNull(GameObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (FindOrNull(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(folder: _folder, random: _random);
        QuendleScenes.Register(host.Host);
        host.Host.Scenes.Register(QuendleScenes.MainGame, scene =>
        {
            MainGameScene.Build(scene);
            CountSaves(scene);
        });
        Saves = 0;
        host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        host.Frame();

        if (!_keepTutorial)
        {
            // let the first-run tutorial come up and close it again, as a player would
            host.Run(0.6);
            var tutorial = host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!.PopupController.Tutorial;
            tutorial.Show(false);
            host.Run(0.3);
        }

        return host;
    }

    // every save that reaches the data folder is counted, from the one that ends the load on
    private void CountSaves(Scene scene) =>
        scene.FindComponent<Persister>(includeInactive: true)!.Saved += () => Saves++;
}
