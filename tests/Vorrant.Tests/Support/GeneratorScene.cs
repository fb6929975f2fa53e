using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;
using Vorrant.Generators;
using Vorrant.Managers;
using Vorrant.Rollers;
using Vorrant.UI;

namespace Vorrant.Tests.Support;

/// <summary>
/// A small running scene for generator and roller tests: the tagged main controller with a deck, a
/// generator controller object holding the generators a test adds, and the text prompt. The main and
/// generator controllers are present but disabled, so no store is needed; tests set the mode directly.
/// The deck is shuffled from <see cref="Random"/> when the scene starts: queue its 52 picks before.
/// </summary>
public sealed class GeneratorScene : IDisposable
{
    private const string SceneName = "GeneratorFixture";

    public GeneratorScene(Action<GameObject>? addGenerators = null, ScriptedRandom? random = null)
    {
        Random = random ?? new ScriptedRandom();
        Headless = new HeadlessHost(random: Random);
        Headless.Host.Scenes.Register(SceneName, scene => Build(scene, addGenerators));
        Headless.Host.Scenes.LoadScene(SceneName);
        Headless.Frame();
    }

    public HeadlessHost Headless { get; }

    public ScriptedRandom Random { get; }

    public MainController Main { get; private set; } = null!;

    public GameObject GeneratorObject { get; private set; } = null!;

    public GeneratorController Generators { get; private set; } = null!;

    public PopupController Popups { get; private set; } = null!;

    public PopupWindow PromptWindow { get; private set; } = null!;

    public PlayerInputWindow Prompt { get; private set; } = null!;

    public DeckController Deck { get; private set; } = null!;

    /// <summary>Whether the generator controller is in story mode.</summary>
    public bool StoryMode
    {
        get => Generators.StoryMode;
        set => Generators.StoryMode = value;
    }

    /// <summary>Types <paramref name="text"/> into the prompt and presses OK.</summary>
    public void Answer(string text)
    {
        Prompt.InputField.Text = text;
        Prompt.OnOkClicked();
    }

    /// <summary>Runs one frame (waiting runs look at their flags once per frame).</summary>
    public void Frame() => Headless.Frame();

    /// <summary>Runs frames for <paramref name="seconds"/> of engine time.</summary>
    public void Run(double seconds) => Headless.Run(seconds);

    public void Dispose() => Headless.Dispose();

    private void Build(Scene scene, Action<GameObject>? addGenerators)
    {
        var mainObject = scene.CreateObject("MainController");
        mainObject.Tag = MainController.TagName;
        Main = mainObject.AddComponent<MainController>();
        Main.Enabled = false;
        Deck = mainObject.AddComponent<DeckController>();
        Popups = mainObject.AddComponent<PopupController>();
        Main.DeckController = Deck;
        Main.PopupController = Popups;

        GeneratorObject = mainObject.CreateChild("Generators");
        Generators = GeneratorObject.AddComponent<GeneratorController>();
        Generators.Enabled = false;
        Generators.StoryModeText = GeneratorObject.AddComponent<Label>();
        Main.GeneratorController = Generators;
        addGenerators?.Invoke(GeneratorObject);

        var layer = scene.CreateObject("Popups");
        var background = layer.CreateChild("ModalBackground");
        var backgroundImage = background.AddComponent<Image>();
        backgroundImage.Color = new Color(0, 0, 0, 0);
        backgroundImage.RaycastTarget = false;
        var window = layer.CreateChild("SimpleInput");
        window.Transform.LocalScale = System.Numerics.Vector3.Zero;
        PromptWindow = window.AddComponent<PopupWindow>();
        PromptWindow.ModalBackground = backgroundImage;
        PromptWindow.AnimationTime = 0.25f;
        Prompt = window.AddComponent<PlayerInputWindow>();
        Prompt.Title = window.CreateChild("Title").AddComponent<Label>();
        Prompt.Description = window.CreateChild("Description").AddComponent<Label>();
        Prompt.InputField = window.CreateChild("InputField").AddComponent<TextField>();
        Popups.SimpleInput = PromptWindow;
    }
}
