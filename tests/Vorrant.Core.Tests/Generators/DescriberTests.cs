/*
 * Tests the generic generator, the NPC generator and the plot hook against fixed cards and dice.
 * Each row lists the cards and the die faces in the order they are drawn, and RollAssert.RollsTo
 * compares the whole message, so a change in the order of draws or in the wording fails. One test
 * calls BuiltInRolls directly instead, because it checks only the start of the message.
 */
using Vorrant.Generators;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators;

/// <summary>The generic generator, the NPC generator and the plot hook.</summary>
public sealed class DescriberTests
{
    /// <summary>
    /// The first card is read from the action table and the second from the detail table, with the
    /// suit giving the domain in brackets. In the first row JD gives Protect (technical), 3S gives
    /// Large (mystical) and the die's 6 gives Extraordinary.
    /// </summary>
    [Theory]
    [InlineData("JD 3S", "d6", "What it does: [JD] Protect (technical)<br>How it looks: [3S] Large (mystical)<br>How significant: [6] Extraordinary")]
    [InlineData("2C KH", "d3", "What it does: [2C] Seek (physical)<br>How it looks: [KH] Dignified (social)<br>How significant: [3] About average")]
    public void GenericGenerator_DrawsActionThenDetailThenRollsHowMuch(string cards, string draws, string result) =>
        RollAssert.RollsTo(GeneratorTitles.GenericGenerator, cards, draws, result);

    /// <summary>
    /// Cards go to identity, goal, detail and conversation, in that order; the dice go to features,
    /// then attitude. In the first row 8C, KH, 5D and TS fill the four card lines, 4 picks the
    /// feature and 2 the attitude. Since the detail card is used up even when its line is hidden,
    /// the conversation always comes from the fourth card.
    /// </summary>
    [Theory]
    // features other than "Unremarkable" add the detail line, which starts with two blanks
    [InlineData("8C KH 5D TS", "d4 d2",
        "<u>Identity</u>: [8C] Specialist (physical)<br><u>Goal</u>: [KH] Create (social)<br><u>Features</u>: [4] Quirk or mannerism"
        + "<br>  - [5D] New (technical)<br><u>Attitude to PCs</u>: [2] Less than expected<br><u>Conversation</u>: [TS] A Plot Arc (mystical)")]
    [InlineData("2D 3S 7C QH", "d2 d1",
        "<u>Identity</u>: [2D] Outlaw (technical)<br><u>Goal</u>: [3S] Learn (mystical)<br><u>Features</u>: [2] Notable nature"
        + "<br>  - [7C] Simple (physical)<br><u>Attitude to PCs</u>: [1] Surprisingly lacking<br><u>Conversation</u>: [QH] Equipment (social)")]
    [InlineData("4H 5C 9D AS", "d3 d5",
        "<u>Identity</u>: [4H] Tradesman (social)<br><u>Goal</u>: [5C] Restore (physical)<br><u>Features</u>: [3] Obvious physical trait"
        + "<br>  - [9D] Unsavory (technical)<br><u>Attitude to PCs</u>: [5] More than expected<br><u>Conversation</u>: [AS] The PCs (mystical)")]
    [InlineData("6S 7H JD 2C", "d5 d4",
        "<u>Identity</u>: [6S] Soldier (mystical)<br><u>Goal</u>: [7H] Travel (social)<br><u>Features</u>: [5] Unusual equipment"
        + "<br>  - [JD] Unexpected (technical)<br><u>Attitude to PCs</u>: [4] About average<br><u>Conversation</u>: [2C] Current Need (physical)")]
    [InlineData("TC 9H QS 3D", "d6 d6",
        "<u>Identity</u>: [TC] Adherent (physical)<br><u>Goal</u>: [9H] Enrich Self (social)<br><u>Features</u>: [6] Unexpected age or origin"
        + "<br>  - [QS] Exotic (mystical)<br><u>Attitude to PCs</u>: [6] Extraordinary<br><u>Conversation</u>: [3D] Allies (technical)")]
    // an unremarkable NPC shows no detail line, though its detail card (3H) is still drawn
    [InlineData("AD 2S 3H 4C", "d1 d3",
        "<u>Identity</u>: [AD] Lord (technical)<br><u>Goal</u>: [2S] Obtain (mystical)<br><u>Features</u>: [1] Unremarkable"
        + "<br><u>Attitude to PCs</u>: [3] About average<br><u>Conversation</u>: [4C] Community (physical)")]
    public void NPC_DrawsFourCardsAndRollsTwoDice_AndShowsTheDetailUnlessUnremarkable(string cards, string draws, string result) =>
        RollAssert.RollsTo(GeneratorTitles.NPC, cards, draws, result);

    [Theory]
    [InlineData("A", "Lord", "Serve")]
    [InlineData("2", "Outlaw", "Obtain")]
    [InlineData("3", "Drifter", "Learn")]
    [InlineData("4", "Tradesman", "Harm")]
    [InlineData("5", "Commoner", "Restore")]
    [InlineData("6", "Soldier", "Find")]
    [InlineData("7", "Merchant", "Travel")]
    [InlineData("8", "Specialist", "Protect")]
    [InlineData("9", "Entertainer", "Enrich Self")]
    [InlineData("T", "Adherent", "Avenge")]
    [InlineData("J", "Leader", "Fulfill Duty")]
    [InlineData("Q", "Mystic", "Escape")]
    [InlineData("K", "Adventurer", "Create")]
    public void NPC_IdentityAndGoal_FollowTheRankOfTheirCards(string rank, string identity, string goal)
    {
        // All four cards share the rank under test and differ in suit, so identity is read from
        // the club and goal from the heart.
        var cards = $"{rank}C {rank}H {rank}D {rank}S";
        var detailless = "<u>Identity</u>: [" + rank + "C] " + identity + " (physical)<br><u>Goal</u>: [" + rank + "H] " + goal + " (social)";

        // A features roll of 1 gives Unremarkable, which keeps the detail line out of the message.
        var result = BuiltInRolls.Scripted(cards, DrawScript.Parse("d1 d1")).Roll(GeneratorTitles.NPC);

        // The comparison stops after the features line, so the attitude and conversation that
        // follow do not have to be spelled out for every rank.
        Assert.StartsWith(detailless + "<br><u>Features</u>: [1] Unremarkable<br>", result);
    }

    /// <summary>
    /// Three dice are rolled and no card is drawn. The first six rows walk through the faces of all
    /// three tables at once; the last uses 6, 1 and 3, so dice handed to the wrong table would
    /// show. Rewards has the same text for 1 and 2, told apart only by the number in brackets.
    /// </summary>
    [Theory]
    [InlineData("d1 d1 d1", "[1] Eliminate a threat", "[1] A powerful organization", "[1] Money or valuables")]
    [InlineData("d2 d2 d2", "[2] Learn the truth", "[2] Outlaws", "[2] Money or valuables")]
    [InlineData("d3 d3 d3", "[3] Recover something valuable", "[3] Guardians", "[3] Knowledge and secrets")]
    [InlineData("d4 d4 d4", "[4] Escort or deliver to safety", "[4] Local inhabitants", "[4] Support of an ally")]
    [InlineData("d5 d5 d5", "[5] Restore something broken", "[5] Enemy horde or force", "[5] Advance a plot arc")]
    [InlineData("d6 d6 d6", "[6] Save an ally in peril", "[6] A new or recurring villain", "[6] A unique item of power")]
    [InlineData("d6 d1 d3", "[6] Save an ally in peril", "[1] A powerful organization", "[3] Knowledge and secrets")]
    public void PlotHook_RollsObjectiveAdversariesAndRewards(string draws, string objective, string adversaries, string rewards) =>
        RollAssert.RollsTo(GeneratorTitles.PlotHook, "", draws,
            "<u>Objective</u>: " + objective + "<br><u>Adversaries</u>: " + adversaries + "<br><u>Rewards</u>: " + rewards);
}
