using System.Globalization;
using Vorrant.Services;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The game master's tables and rolls: setting the scene, the pacing move and the failure move.</summary>
public static class MoveRolls
{
    /// <summary>What stands in the way of the envisioned scene.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Complications { get; } = TableEntries.OneEach(
        "Hostile forces oppose you",
        "An obstacle blocks your way",
        "Wouldn't it suck if...",
        "An NPC acts suddenly",
        "All is not as it seems",
        "Things actually go as planned");

    /// <summary>How an altered scene differs; the last three faces add a complication, a pacing move or a random event.</summary>
    public static IReadOnlyList<(int Weight, string Value)> AlteredScene { get; } = TableEntries.OneEach(
        "A major detail of the scene is enhanced or somehow worse",
        "The environment is different",
        "Unexpected NPCs are present",
        "Add a <b>Scene Complication</b>",
        "Add a <b>Pacing Move</b>",
        "Add a <b>Random Event</b>");

    /// <summary>What keeps the story moving; the sixth face adds a random event.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Pacing { get; } = TableEntries.OneEach(
        "Foreshadow Trouble",
        "Reveal a New Detail",
        "An NPC Takes Action",
        "Advance a Threat",
        "Advance a Plot",
        "Add a <b>Random Event</b>");

    /// <summary>What goes wrong when the player fails.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Failure { get; } = TableEntries.OneEach(
        "Cause Harm",
        "Put Someone in a Spot",
        "Offer a Choice",
        "Advance a Threat",
        "Reveal an Unwelcome Truth",
        "Foreshadow Trouble");

    /// <summary>
    /// Rolls the complication, then the scene die (from <paramref name="random"/>): 1 to 4 keep the envisioned scene;
    /// 5 and 6 alter it, rolling the alteration and carrying out the one it names.
    /// </summary>
    public static string SetTheScene(
        TableRoller complications, TableRoller alteredScene, IRandomSource random, Func<string> pacingMove, Func<string> randomEvent)
    {
        var complication = RollText.Of(complications.RollResult());
        var sceneDie = random.Range(1, 7);
        if (sceneDie < 5)
        {
            return "<u>Complication:</u> " + complication + "<br><u>Altered Scene:</u> "
                + string.Format(CultureInfo.InvariantCulture, "[{0}] Normal", sceneDie);
        }

        var alteration = alteredScene.RollResult();
        var added = alteration.Key switch
        {
            "4" => "<u>Complication:</u> " + RollText.Of(complications.RollResult()),
            "5" => RollText.Headed(GeneratorTitles.PacingMove, " ", pacingMove()),
            "6" => RollText.Headed(GeneratorTitles.RandomEvent, "<br>", randomEvent()),
            _ => "",
        };

        var text = "<u>Complication:</u> " + complication
            + "<br><u>Altered Scene:</u> " + string.Format(CultureInfo.InvariantCulture, "[{0}] Altered", sceneDie)
            + "<br><u>Alteration:</u> " + RollText.Of(alteration);
        return string.IsNullOrWhiteSpace(added) ? text : text + "<br>" + added;
    }

    /// <summary>Rolls one die: "[face] move", followed on face 6 by the random event under its own heading.</summary>
    public static string PacingMove(TableRoller pacingTable, Func<string> randomEvent)
    {
        var move = pacingTable.RollResult();
        var added = move.Key == "6" ? RollText.Headed(GeneratorTitles.RandomEvent, "<br>", randomEvent()) : "";
        var text = RollText.Of(move);
        return string.IsNullOrWhiteSpace(added) ? text : text + "<br>" + added;
    }

    /// <summary>Rolls one die: "[face] move".</summary>
    public static string FailureMove(TableRoller failureTable) => RollText.Of(failureTable.RollResult());
}
