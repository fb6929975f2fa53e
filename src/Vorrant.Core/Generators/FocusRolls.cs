using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>
/// The three focus tables, rolled by card (the first entry answers the Ace, the thirteenth the King), and the
/// generators made of focus cards: the random event and the generic generator.
/// </summary>
public static class FocusRolls
{
    /// <summary>What happens or what somebody does.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Action { get; } = TableEntries.OneEach(
        "Deceive", "Seek", "Oppose", "Communicate", "Move", "Harm", "Create", "Reveal", "Command", "Take", "Protect", "Assist", "Transform");

    /// <summary>What something is like.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Detail { get; } = TableEntries.OneEach(
        "Unique", "Small", "Large", "Old", "New", "Mundane", "Simple", "Complex", "Unsavory", "Specialized", "Unexpected", "Exotic", "Dignified");

    /// <summary>What something concerns.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Topic { get; } = TableEntries.OneEach(
        "The PCs", "Current Need", "Allies", "Community", "History", "Future Plans", "Enemies", "Knowledge", "Rumors", "A Plot Arc",
        "Recent Events", "Equipment", "A Faction");

    /// <summary>Draws one card: "[card] entry (domain)".</summary>
    public static string Focus(TableRoller table) => RollText.Of(table.RollResult());

    /// <summary>The action card, then the topic card: "What happens: action&lt;br&gt;Involving: topic".</summary>
    public static string RandomEvent(Func<string> action, Func<string> topic)
    {
        var a = action();
        var t = topic();
        return "What happens: " + a + "<br>Involving: " + t;
    }

    /// <summary>The action card, then the detail card, then the "how much" die.</summary>
    public static string Generic(Func<string> action, Func<string> detail, Func<string> howMuch)
    {
        var a = action();
        var d = detail();
        var significance = howMuch();
        return "What it does: " + a + "<br>How it looks: " + d + "<br>How significant: " + significance;
    }
}
