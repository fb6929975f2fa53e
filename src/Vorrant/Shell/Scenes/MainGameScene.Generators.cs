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
        // the controller looks its generators up among the components of its own object
        AddGenerators(generators);

        controller.StoryModeText = context.ModeSwitch.GetComponent<Label>()!;
        context.ModeSwitch.AddListener(controller.ToggleStoryMode);
        controller.StoryMode = true;

        context.Main.GeneratorController = controller;
    }

    /// <summary>Adds the eighteen generators to the generator controller's object, in the controller's field order.</summary>
    public static void AddGenerators(GameObject generators)
    {
        generators.AddComponent<SetTheScene>();
        generators.AddComponent<PacingMove>();
        generators.AddComponent<FailureMove>();
        generators.AddComponent<ActionFocus>();
        generators.AddComponent<DetailFocus>();
        generators.AddComponent<TopicFocus>();
        generators.AddComponent<RandomEvent>();
        generators.AddComponent<OracleHow>();
        generators.AddComponent<GenericGenerator>();
        generators.AddComponent<PlotHook>();
        generators.AddComponent<NPC>();
        generators.AddComponent<OracleYesNoUnlikely>();
        generators.AddComponent<OracleYesNoEven>();
        generators.AddComponent<OracleYesNoLikely>();
        generators.AddComponent<DungeonCrawler>();
        generators.AddComponent<DungeonEntrance>();
        generators.AddComponent<HexTerrain>();
        generators.AddComponent<HexEvent>();
    }
}
