/*
 * Tests the dungeon crawler, the dungeon entrance, the hex terrain and the hex event with scripted
 * cards and dice. The four build on each other's results: a hex whose contents and features both
 * come up 6 includes a whole dungeon entrance, and a hex event of 5 or 6 includes a random event.
 * Each row gives the draws in the order they are used, nested ones last, and RollAssert.RollsTo
 * compares the complete message.
 */
using Vorrant.Generators;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators;

/// <summary>The dungeon crawler and entrance, the hex terrain and the hex event.</summary>
public sealed class ExplorationTests
{
    /// <summary>
    /// Fits only rows that draw 9S and then 2H: the 9 is read from the action table and the 2 from
    /// the topic table. It opens with a line break because it is appended straight to the event
    /// line.
    /// </summary>
    private const string RandomEventOfNineAndTwo =
        "<br><u>Random Event:</u><br>What happens: [9S] Command (mystical)<br>Involving: [2H] Current Need (social)";

    /// <summary>
    /// One die each for location, encounter, objects and exits, with no card. Some neighbouring
    /// faces share a text, such as exits 3 and 4, so the number in brackets is what tells them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("d1 d1 d1 d1", "[1] Typical area", "[1] None", "[1] Nothing, or mundane objects", "[1] Dead end")]
    [InlineData("d2 d2 d2 d2", "[2] Transitional area", "[2] None", "[2] Nothing, or mundane objects", "[2] Dead end")]
    [InlineData("d3 d3 d3 d3", "[3] Living area or meeting place", "[3] Hostile enemies", "[3] An interesting item or clue", "[3] 1 additional exit")]
    [InlineData("d4 d4 d4 d4", "[4] Working or utility area", "[4] Hostile enemies", "[4] A useful tool, key, or device", "[4] 1 additional exit")]
    [InlineData("d5 d5 d5 d5", "[5] Area with a special feature", "[5] An obstacle blocks the way", "[5] Something valuable", "[5] 2 additional exits")]
    [InlineData("d6 d6 d6 d6", "[6] Location for a specialized purpose", "[6] Unique NPC or adversary", "[6] Rare or special item", "[6] 2 additional exits")]
    public void DungeonCrawler_RollsLocationEncounterObjectsAndExits(string draws, string location, string encounter, string objects, string exits) =>
        RollAssert.RollsTo(GeneratorTitles.DungeonCrawler, "", draws,
            "<u>Location</u>: " + location + "<br><u>Encounter</u>: " + encounter + "<br><u>Objects</u>: " + objects
            + "<br><u>Exits</u>: " + exits);

    /// <summary>
    /// The first card is read as a detail for the look and the second as an action for the use;
    /// three dice then give location, encounter and objects. In the first row AD gives Unique, 9C
    /// gives Command, and 2, 1 and 4 fill the three lines. The exits line is fixed text without a
    /// number in brackets, since no die is rolled for it.
    /// </summary>
    [Theory]
    [InlineData("AD 9C", "d2 d1 d4", "[AD] Unique (technical)", "[9C] Command (physical)",
        "[2] Transitional area", "[1] None", "[4] A useful tool, key, or device")]
    [InlineData("KS 3H", "d1 d3 d1", "[KS] Dignified (mystical)", "[3H] Oppose (social)",
        "[1] Typical area", "[3] Hostile enemies", "[1] Nothing, or mundane objects")]
    [InlineData("5C 6D", "d3 d5 d3", "[5C] New (physical)", "[6D] Harm (technical)",
        "[3] Living area or meeting place", "[5] An obstacle blocks the way", "[3] An interesting item or clue")]
    [InlineData("7S 8H", "d4 d6 d5", "[7S] Simple (mystical)", "[8H] Reveal (social)",
        "[4] Working or utility area", "[6] Unique NPC or adversary", "[5] Something valuable")]
    [InlineData("TC JD", "d5 d2 d6", "[TC] Specialized (physical)", "[JD] Protect (technical)",
        "[5] Area with a special feature", "[2] None", "[6] Rare or special item")]
    [InlineData("QS AH", "d6 d4 d2", "[QS] Exotic (mystical)", "[AH] Deceive (social)",
        "[6] Location for a specialized purpose", "[4] Hostile enemies", "[2] Nothing, or mundane objects")]
    public void DungeonEntrance_ShowsTheThemeFirst_AndAlwaysEndsWithTwoExits(
        string cards, string draws, string looks, string use, string location, string encounter, string objects) =>
        RollAssert.RollsTo(GeneratorTitles.DungeonEntrance, cards, draws,
            "<u>Dungeon Theme</u>:<br>How it looks: " + looks + "<br>How it is used: " + use
            + "<br><br><u>Location</u>: " + location + "<br><u>Encounter</u>: " + encounter + "<br><u>Objects</u>: " + objects
            + "<br><u>Exits</u>: 2 additional exits");

    /// <summary>
    /// The dice are terrain, contents and features, in that order, and all three are rolled before
    /// it is known whether the features line is shown. A row such as 1, 1, 6 therefore shows no
    /// entrance: the features 6 counts only when contents is 6 too. In the last row 5, 6, 6 leads
    /// to the entrance, which then takes the cards AD and 9C and the dice 2, 1 and 4, the same
    /// draws as the first row of the entrance test.
    /// </summary>
    [Theory]
    // contents 1 to 5: terrain and contents only, though the features die is rolled as well
    [InlineData("", "d1 d1 d6", "<u>Terrain</u>: [1] Same as current hex<br><u>Contents</u>: [1] Nothing notable")]
    [InlineData("", "d2 d5 d6", "<u>Terrain</u>: [2] Same as current hex<br><u>Contents</u>: [5] Nothing notable")]
    [InlineData("", "d3 d2 d1", "<u>Terrain</u>: [3] Common terrain<br><u>Contents</u>: [2] Nothing notable")]
    [InlineData("", "d4 d3 d2", "<u>Terrain</u>: [4] Common terrain<br><u>Contents</u>: [3] Nothing notable")]
    // contents 6: a features line, and no card unless the feature is a dungeon entrance
    [InlineData("", "d5 d6 d1",
        "<u>Terrain</u>: [5] Uncommon terrain<br><u>Contents</u>: [6] Roll a <b>Feature</b><br><u>Features</u>: [1] Notable structure")]
    [InlineData("", "d6 d6 d2",
        "<u>Terrain</u>: [6] Rare terrain<br><u>Contents</u>: [6] Roll a <b>Feature</b><br><u>Features</u>: [2] Dangerous hazard")]
    [InlineData("", "d1 d6 d3",
        "<u>Terrain</u>: [1] Same as current hex<br><u>Contents</u>: [6] Roll a <b>Feature</b><br><u>Features</u>: [3] A settlement")]
    [InlineData("", "d3 d6 d4",
        "<u>Terrain</u>: [3] Common terrain<br><u>Contents</u>: [6] Roll a <b>Feature</b><br><u>Features</u>: [4] Strange natural feature")]
    [InlineData("", "d5 d6 d5",
        "<u>Terrain</u>: [5] Uncommon terrain<br><u>Contents</u>: [6] Roll a <b>Feature</b><br><u>Features</u>: [5] New region (set new terrain types)")]
    // contents and features both 6: a whole dungeon entrance under its heading
    [InlineData("AD 9C", "d5 d6 d6 d2 d1 d4",
        "<u>Terrain</u>: [5] Uncommon terrain<br><u>Contents</u>: [6] Roll a <b>Feature</b><br><u>Features</u>: [6] <b>Dungeon Crawler</b> entrance"
        + "<br><u>Dungeon Entrance:</u><br><u>Dungeon Theme</u>:<br>How it looks: [AD] Unique (technical)<br>How it is used: [9C] Command (physical)"
        + "<br><br><u>Location</u>: [2] Transitional area<br><u>Encounter</u>: [1] None<br><u>Objects</u>: [4] A useful tool, key, or device"
        + "<br><u>Exits</u>: 2 additional exits")]
    public void HexTerrain_RollsThreeDice_AndShowsFeaturesOnlyOnContentsSix(string cards, string draws, string result) =>
        RollAssert.RollsTo(GeneratorTitles.HexTerrain, cards, draws, result);

    /// <summary>
    /// One die decides, and only 5 and 6 go on to draw two cards. The message also names Set the
    /// Scene, but that is an instruction to the player: no scene dice are scripted and no scene
    /// text is expected.
    /// </summary>
    [Theory]
    [InlineData("", "d1", "[1] None")]
    [InlineData("", "d3", "[3] None")]
    [InlineData("", "d4", "[4] None")]
    [InlineData("9S 2H", "d5", "[5] <b>Random Event</b> then <b>Set the Scene</b>" + RandomEventOfNineAndTwo)]
    [InlineData("9S 2H", "d6", "[6] <b>Random Event</b> then <b>Set the Scene</b>" + RandomEventOfNineAndTwo)]
    public void HexEvent_FacesFiveAndSixAddARandomEventOnly(string cards, string draws, string result) =>
        RollAssert.RollsTo(GeneratorTitles.HexEvent, cards, draws, result);
}
