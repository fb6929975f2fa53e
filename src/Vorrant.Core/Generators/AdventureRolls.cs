using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The tables and rolls of the plot hook and the non-player character.</summary>
public static class AdventureRolls
{
    /// <summary>What the adventure is for.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Objective { get; } = TableEntries.OneEach(
        "Eliminate a threat",
        "Learn the truth",
        "Recover something valuable",
        "Escort or deliver to safety",
        "Restore something broken",
        "Save an ally in peril");

    /// <summary>Who stands against it.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Adversaries { get; } = TableEntries.OneEach(
        "A powerful organization",
        "Outlaws",
        "Guardians",
        "Local inhabitants",
        "Enemy horde or force",
        "A new or recurring villain");

    /// <summary>What it brings; money takes two faces of six.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Rewards { get; } =
    [
        (2, "Money or valuables"),
        (1, "Knowledge and secrets"),
        (1, "Support of an ally"),
        (1, "Advance a plot arc"),
        (1, "A unique item of power"),
    ];

    /// <summary>Who a non-player character is, by card.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Identity { get; } = TableEntries.OneEach(
        "Lord", "Outlaw", "Drifter", "Tradesman", "Commoner", "Soldier", "Merchant", "Specialist", "Entertainer", "Adherent", "Leader",
        "Mystic", "Adventurer");

    /// <summary>What a non-player character wants, by card.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Goal { get; } = TableEntries.OneEach(
        "Serve", "Obtain", "Learn", "Harm", "Restore", "Find", "Travel", "Protect", "Enrich Self", "Avenge", "Fulfill Duty", "Escape",
        "Create");

    /// <summary>What stands out about a non-player character; the first face, "Unremarkable", takes no detail.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Features { get; } = TableEntries.OneEach(
        "Unremarkable",
        "Notable nature",
        "Obvious physical trait",
        "Quirk or mannerism",
        "Unusual equipment",
        "Unexpected age or origin");

    /// <summary>Rolls objective, adversaries and rewards, one die each, in that order.</summary>
    public static string PlotHook(TableRoller objective, TableRoller adversaries, TableRoller rewards)
    {
        var o = objective.RollResult();
        var a = adversaries.RollResult();
        var r = rewards.RollResult();
        return "<u>Objective</u>: " + RollText.Of(o)
            + "<br><u>Adversaries</u>: " + RollText.Of(a)
            + "<br><u>Rewards</u>: " + RollText.Of(r);
    }

    /// <summary>
    /// Always draws the identity and goal cards, rolls the features, then takes the detail, the attitude and the topic,
    /// in that order; the detail is shown only when the features are not "Unremarkable".
    /// </summary>
    public static string Npc(
        TableRoller identity, TableRoller goal, TableRoller features, Func<string> detail, Func<string> attitude, Func<string> topic)
    {
        var i = identity.RollResult();
        var g = goal.RollResult();
        var f = features.RollResult();
        var d = detail();
        var a = attitude();
        var t = topic();

        var text = "<u>Identity</u>: " + RollText.Of(i)
            + "<br><u>Goal</u>: " + RollText.Of(g)
            + "<br><u>Features</u>: " + RollText.Of(f)
            + "<br>";
        if (f.Key != "1")
        {
            text += "  - " + d + "<br>";
        }

        return text + "<u>Attitude to PCs</u>: " + a + "<br><u>Conversation</u>: " + t;
    }
}
