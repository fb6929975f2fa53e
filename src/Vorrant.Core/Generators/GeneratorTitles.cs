/*
 * Holds fixed display text as compile-time constants, with no logic or state; the compiler copies
 * each value into the code that uses it, so a changed title reaches another assembly only when
 * that is rebuilt.
 */
namespace Vorrant.Generators;

/// <summary>The built-in generators' titles: each heads its card, its prompts, and its result where another generator adds it.</summary>
public static class GeneratorTitles
{
    /// <summary>
    /// CardRenderer.Message appends a card's title unescaped, so a "&lt;b&gt;" written in a title
    /// would act as markup.
    /// </summary>
    public const string SetTheScene = "Set the Scene";
    public const string PacingMove = "Pacing Move";
    public const string FailureMove = "Failure Move";
    public const string ActionFocus = "Action Focus";
    public const string DetailFocus = "Detail Focus";
    public const string TopicFocus = "Topic Focus";
    public const string RandomEvent = "Random Event";
    public const string HowMuch = "How Much";
    public const string GenericGenerator = "Generic Generator";
    public const string PlotHook = "Plot Hook";
    public const string NPC = "NPC Generator";
    /// <summary>
    /// Only the word in parentheses tells the three yes/no titles apart.
    /// </summary>
    public const string YesNoUnlikely = "Yes/No (Unlikely)";
    public const string YesNoEven = "Yes/No (Even)";
    public const string YesNoLikely = "Yes/No (Likely)";
    public const string DungeonCrawler = "Dungeon Crawler";
    public const string DungeonEntrance = "Dungeon Entrance";
    public const string HexTerrain = "Hex Terrain";
    public const string HexEvent = "Hex Event";
}
