using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Generators;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the object that carries the generator controller and its eighteen generators.</summary>
    public const string GeneratorsName = "Generators";

    /// <summary>Name of the title bar's mode label object.</summary>
    public const string StoryModeTextName = "StoryModeText";

    static partial void BuildGenerators(MainGameContext context)
    {
        var generators = context.MainObject.CreateChild(GeneratorsName);
        var controller = generators.AddComponent<GeneratorController>();
        // the controller looks its generators up among the components of its own object; the commands say which
        AddGenerators(generators);

        controller.StoryModeText = context.ModeSwitch.GetComponent<Label>()!;
        context.ModeSwitch.AddListener(controller.ToggleStoryMode);
        controller.StoryMode = true;

        context.Main.GeneratorController = controller;
    }
}
