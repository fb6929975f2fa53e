using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The dungeon's tables and rolls: the three that describe an area, shared by the crawler and the entrance, and the crawler's exits.</summary>
public static class DungeonRolls
{
    /// <summary>What kind of area it is.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Location { get; } = TableEntries.OneEach(
        "Typical area",
        "Transitional area",
        "Living area or meeting place",
        "Working or utility area",
        "Area with a special feature",
        "Location for a specialized purpose");

    /// <summary>Who or what is met there.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Encounter { get; } =
    [
        (2, "None"),
        (2, "Hostile enemies"),
        (1, "An obstacle blocks the way"),
        (1, "Unique NPC or adversary"),
    ];

    /// <summary>What lies there.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Objects { get; } =
    [
        (2, "Nothing, or mundane objects"),
        (1, "An interesting item or clue"),
        (1, "A useful tool, key, or device"),
        (1, "Something valuable"),
        (1, "Rare or special item"),
    ];

    /// <summary>How many ways lead on from an area the crawler finds.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Exits { get; } = [(2, "Dead end"), (2, "1 additional exit"), (2, "2 additional exits")];

    /// <summary>Rolls location, encounter, objects and exits, one die each, in that order.</summary>
    public static string Crawler(TableRoller location, TableRoller encounter, TableRoller objects, TableRoller exits)
    {
        var l = location.RollResult();
        var e = encounter.RollResult();
        var o = objects.RollResult();
        var x = exits.RollResult();
        return "<u>Location</u>: " + RollText.Of(l)
            + "<br><u>Encounter</u>: " + RollText.Of(e)
            + "<br><u>Objects</u>: " + RollText.Of(o)
            + "<br><u>Exits</u>: " + RollText.Of(x);
    }

    /// <summary>
    /// Rolls location, encounter and objects, then takes the detail card and the action card for the theme, which is
    /// shown first; an entrance always leads on by two further exits.
    /// </summary>
    public static string Entrance(TableRoller location, TableRoller encounter, TableRoller objects, Func<string> detail, Func<string> action)
    {
        var l = location.RollResult();
        var e = encounter.RollResult();
        var o = objects.RollResult();
        var looks = detail();
        var use = action();
        return "<u>Dungeon Theme</u>:<br>How it looks: " + looks
            + "<br>How it is used: " + use
            + "<br><br><u>Location</u>: " + RollText.Of(l)
            + "<br><u>Encounter</u>: " + RollText.Of(e)
            + "<br><u>Objects</u>: " + RollText.Of(o)
            + "<br><u>Exits</u>: 2 additional exits";
    }
}
