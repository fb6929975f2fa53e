using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The oracles' tables and rolls: the three yes/no oracles, which differ only in the answer's weights, and "how much".</summary>
public static class OracleRolls
{
    /// <summary>The "how much" grades; "About average" takes two faces of six.</summary>
    public static IReadOnlyList<(int Weight, string Value)> HowMuch { get; } =
    [
        (1, "Surprisingly lacking"),
        (1, "Less than expected"),
        (2, "About average"),
        (1, "More than expected"),
        (1, "Extraordinary"),
    ];

    /// <summary>The occasional "but..." or "and..." after a yes/no answer; four faces of six add nothing.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Modifier { get; } = [(1, "but..."), (4, ""), (1, "and...")];

    /// <summary>A yes/no oracle's answer table: "No" first, then "Yes", with the oracle's weights.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Answer(int noWeight, int yesWeight) => [(noWeight, "No"), (yesWeight, "Yes")];

    /// <summary>Rolls the answer, then the modifier: "[answer face,modifier face] answer modifier", ending in a blank when the modifier is empty.</summary>
    public static string YesNo(TableRoller answer, TableRoller modifier)
    {
        var a = answer.RollResult();
        var m = modifier.RollResult();
        return "[" + a.Key + "," + m.Key + "] " + a.Value + " " + m.Value;
    }

    /// <summary>Rolls one die: "[face] grade".</summary>
    public static string How(TableRoller howTable) => RollText.Of(howTable.RollResult());
}
