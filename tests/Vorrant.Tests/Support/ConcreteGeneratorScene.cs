using Vorrant.Engine;
using Vorrant.Generators;

namespace Vorrant.Tests.Support;

/// <summary>
/// A <see cref="GeneratorScene"/> holding all eighteen generators beside the generator controller, with chosen
/// cards on top of the deck and dice queued behind the shuffle. Requests made while the scene started are
/// forgotten, so <see cref="ScriptedRandom.Calls"/> shows only what the test's generator asks.
/// </summary>
public static class ConcreteGeneratorScene
{
    /// <summary>The title each generator must show, by its class.</summary>
    public static readonly IReadOnlyDictionary<Type, string> Titles = new Dictionary<Type, string>
    {
        [typeof(SetTheScene)] = "Set the Scene",
        [typeof(PacingMove)] = "Pacing Move",
        [typeof(FailureMove)] = "Failure Move",
        [typeof(ActionFocus)] = "Action Focus",
        [typeof(DetailFocus)] = "Detail Focus",
        [typeof(TopicFocus)] = "Topic Focus",
        [typeof(RandomEvent)] = "Random Event",
        [typeof(OracleHow)] = "How Much",
        [typeof(GenericGenerator)] = "Generic Generator",
        [typeof(PlotHook)] = "Plot Hook",
        [typeof(NPC)] = "NPC Generator",
        [typeof(OracleYesNoUnlikely)] = "Yes/No (Unlikely)",
        [typeof(OracleYesNoEven)] = "Yes/No (Even)",
        [typeof(OracleYesNoLikely)] = "Yes/No (Likely)",
        [typeof(DungeonCrawler)] = "Dungeon Crawler",
        [typeof(DungeonEntrance)] = "Dungeon Entrance",
        [typeof(HexTerrain)] = "Hex Terrain",
        [typeof(HexEvent)] = "Hex Event",
    };

    /// <summary>
    /// Starts the scene with <paramref name="cards"/> (blank-separated card names) drawn first, in order, and
    /// the dice of <paramref name="draws"/> queued.
    /// </summary>
    public static GeneratorScene Create(string cards, DrawScript draws)
    {
        var random = new ScriptedRandom(DeckScript.ShuffleDraws(Cards(cards))).Enqueue(draws.Values);
        var scene = new GeneratorScene(AddAll, random);
        random.ClearCalls();
        return scene;
    }

    /// <summary>The blank-separated card names as a list.</summary>
    public static string[] Cards(string cards) => cards.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The scene's generator of the given class.</summary>
    public static BaseGenerator Generator(this GeneratorScene scene, Type type) =>
        scene.GeneratorObject.GetComponents<BaseGenerator>().Single(generator => generator.GetType() == type);

    /// <summary>Runs the generator once, in whatever mode the scene is in, and returns the message it delivered at once (null if none yet).</summary>
    public static string? BuildNow(this BaseGenerator generator)
    {
        string? message = null;
        generator.BuildResult(delivered => message = delivered);
        return message;
    }

    /// <summary>The bold, enlarged heading every message starts with.</summary>
    public static string Heading(Type type) => "<b><size=110%>" + Titles[type] + "</size></b>";

    private static void AddAll(GameObject generators) => Vorrant.Scenes.MainGameScene.AddGenerators(generators);
}
