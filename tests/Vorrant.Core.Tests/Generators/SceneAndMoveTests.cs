/*
 * Tests the scene set-up, the pacing and failure moves and the random event, including the results
 * they pull in from one another. An altered scene can add a second complication, a pacing move or
 * a random event, and a pacing move can itself add a random event. Each row lists the dice and
 * cards in the order that chain uses them, and RollAssert.RollsTo compares the complete message.
 */
using Vorrant.Generators;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators;

/// <summary>The scene set-up, the pacing and failure moves and the random event, with the results they nest.</summary>
public sealed class SceneAndMoveTests
{
    /// <summary>
    /// Complication has no leading line break because it opens the message; where a second one is
    /// nested, the row supplies the break itself. The other two labels carry their own.
    /// </summary>
    private const string Complication = "<u>Complication:</u> ";
    private const string AlteredScene = "<br><u>Altered Scene:</u> ";
    private const string Alteration = "<br><u>Alteration:</u> ";

    /// <summary>
    /// In the draws, the entry starting with s is the scene die, which follows the complication
    /// die. On 5 or 6 a further die picks the alteration, and its face decides what else is drawn.
    /// In the deepest row 2 gives the complication, 5 alters the scene, 5 calls for a pacing move,
    /// that move's 6 calls for a random event, and 9S and 2H fill it.
    /// </summary>
    [Theory]
    // scene die 1 to 4: the scene is as envisioned and nothing more is rolled
    [InlineData("", "d2 s3", Complication + "[2] An obstacle blocks your way" + AlteredScene + "[3] Normal")]
    [InlineData("", "d6 s1", Complication + "[6] Things actually go as planned" + AlteredScene + "[1] Normal")]
    [InlineData("", "d1 s4", Complication + "[1] Hostile forces oppose you" + AlteredScene + "[4] Normal")]
    // alteration faces 1 to 3 end with the alteration line
    [InlineData("", "d3 s5 d1",
        Complication + "[3] Wouldn't it suck if..." + AlteredScene + "[5] Altered"
        + Alteration + "[1] A major detail of the scene is enhanced or somehow worse")]
    [InlineData("", "d4 s6 d2",
        Complication + "[4] An NPC acts suddenly" + AlteredScene + "[6] Altered" + Alteration + "[2] The environment is different")]
    [InlineData("", "d5 s5 d3",
        Complication + "[5] All is not as it seems" + AlteredScene + "[5] Altered" + Alteration + "[3] Unexpected NPCs are present")]
    // alteration face 4: a second, independent complication, which may repeat the first
    [InlineData("", "d1 s6 d4 d5",
        Complication + "[1] Hostile forces oppose you" + AlteredScene + "[6] Altered"
        + Alteration + "[4] Add a <b>Scene Complication</b><br>" + Complication + "[5] All is not as it seems")]
    [InlineData("", "d1 s5 d4 d1",
        Complication + "[1] Hostile forces oppose you" + AlteredScene + "[5] Altered"
        + Alteration + "[4] Add a <b>Scene Complication</b><br>" + Complication + "[1] Hostile forces oppose you")]
    // alteration face 5: a pacing move after a blank
    [InlineData("", "d2 s5 d5 d3",
        Complication + "[2] An obstacle blocks your way" + AlteredScene + "[5] Altered"
        + Alteration + "[5] Add a <b>Pacing Move</b><br><u>Pacing Move:</u> [3] An NPC Takes Action")]
    // the deepest nesting: a pacing move whose face 6 adds a random event of two cards
    [InlineData("9S 2H", "d2 s5 d5 d6",
        Complication + "[2] An obstacle blocks your way" + AlteredScene + "[5] Altered"
        + Alteration + "[5] Add a <b>Pacing Move</b><br><u>Pacing Move:</u> [6] Add a <b>Random Event</b>"
        + "<br><u>Random Event:</u><br>What happens: [9S] Command (mystical)<br>Involving: [2H] Current Need (social)")]
    // alteration face 6: a random event after a line break
    [InlineData("JC QD", "d6 s6 d6",
        Complication + "[6] Things actually go as planned" + AlteredScene + "[6] Altered"
        + Alteration + "[6] Add a <b>Random Event</b>"
        + "<br><u>Random Event:</u><br>What happens: [JC] Protect (physical)<br>Involving: [QD] Equipment (technical)")]
    public void SetTheScene_RollsComplicationAndSceneDie_AndCarriesOutTheAlteration(string cards, string draws, string result) =>
        RollAssert.RollsTo(GeneratorTitles.SetTheScene, cards, draws, result);

    /// <summary>
    /// Faces 1 to 5 end with their own line and draw no card. Face 6 continues with the event's
    /// heading and two cards, the first for what happens and the second for whom or what it
    /// involves.
    /// </summary>
    [Theory]
    [InlineData("", "d1", "[1] Foreshadow Trouble")]
    [InlineData("", "d2", "[2] Reveal a New Detail")]
    [InlineData("", "d3", "[3] An NPC Takes Action")]
    [InlineData("", "d4", "[4] Advance a Threat")]
    [InlineData("", "d5", "[5] Advance a Plot")]
    [InlineData("AS KH", "d6",
        "[6] Add a <b>Random Event</b><br><u>Random Event:</u><br>What happens: [AS] Deceive (mystical)<br>Involving: [KH] A Faction (social)")]
    public void PacingMove_RollsOneDie_AndFaceSixAddsARandomEvent(string cards, string draws, string result) =>
        RollAssert.RollsTo(GeneratorTitles.PacingMove, cards, draws, result);

    /// <summary>
    /// Some texts also occur among the pacing moves, but here face 6 is an ordinary result: nothing
    /// is nested, so one die is the whole script.
    /// </summary>
    [Theory]
    [InlineData("d1", "[1] Cause Harm")]
    [InlineData("d2", "[2] Put Someone in a Spot")]
    [InlineData("d3", "[3] Offer a Choice")]
    [InlineData("d4", "[4] Advance a Threat")]
    [InlineData("d5", "[5] Reveal an Unwelcome Truth")]
    [InlineData("d6", "[6] Foreshadow Trouble")]
    public void FailureMove_RollsOneDie_AndAddsNothing(string draws, string result) =>
        RollAssert.RollsTo(GeneratorTitles.FailureMove, "", draws, result);

    /// <summary>
    /// Rolled on its own, the event has no heading; the "Random Event:" line seen in nested results
    /// is added around it. The two cards are read from different tables, so swapping them changes
    /// the text: 9 is Command as an action, and 2 is Current Need as a topic.
    /// </summary>
    [Theory]
    [InlineData("9S 2H", "What happens: [9S] Command (mystical)<br>Involving: [2H] Current Need (social)")]
    [InlineData("KC AD", "What happens: [KC] Transform (physical)<br>Involving: [AD] The PCs (technical)")]
    public void RandomEvent_DrawsTheActionCardThenTheTopicCard(string cards, string result) =>
        RollAssert.RollsTo(GeneratorTitles.RandomEvent, cards, "", result);
}
