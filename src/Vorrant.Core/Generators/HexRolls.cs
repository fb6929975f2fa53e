using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The wilderness's tables and rolls: the next hex's terrain and what happens while travelling.</summary>
public static class HexRolls
{
    /// <summary>The next hex's terrain.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Terrain { get; } =
    [
        (2, "Same as current hex"),
        (2, "Common terrain"),
        (1, "Uncommon terrain"),
        (1, "Rare terrain"),
    ];

    /// <summary>What the hex holds; the sixth face shows a feature.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Contents { get; } = [(5, "Nothing notable"), (1, "Roll a <b>Feature</b>")];

    /// <summary>A hex's feature; the sixth face is a dungeon's entrance.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Features { get; } = TableEntries.OneEach(
        "Notable structure",
        "Dangerous hazard",
        "A settlement",
        "Strange natural feature",
        "New region (set new terrain types)",
        "<b>Dungeon Crawler</b> entrance");

    /// <summary>Whether something happens while travelling: one time in three.</summary>
    public static IReadOnlyList<(int Weight, string Value)> Event { get; } = [(4, "None"), (2, "<b>Random Event</b> then <b>Set the Scene</b>")];

    /// <summary>
    /// Always rolls terrain, contents and features (three dice); the features line shows only on contents face 6,
    /// and a dungeon entrance follows when the features face is 6 as well.
    /// </summary>
    public static string HexTerrain(TableRoller terrain, TableRoller contents, TableRoller features, Func<string> dungeonEntrance)
    {
        var t = terrain.RollResult();
        var c = contents.RollResult();
        var f = features.RollResult();

        var text = "<u>Terrain</u>: " + RollText.Of(t) + "<br><u>Contents</u>: " + RollText.Of(c);
        if (c.Key == "6")
        {
            text += "<br><u>Features</u>: " + RollText.Of(f);
            if (f.Key == "6")
            {
                text += "<br>" + RollText.Headed(GeneratorTitles.DungeonEntrance, "<br>", dungeonEntrance());
            }
        }

        return text;
    }

    /// <summary>Rolls one die; faces 5 and 6 add a random event under its heading (the scene set-up its entry names is left to the player).</summary>
    public static string HexEvent(TableRoller eventTable, Func<string> randomEvent)
    {
        var e = eventTable.RollResult();
        var text = RollText.Of(e);
        return e.Key is "5" or "6" ? text + "<br>" + RollText.Headed(GeneratorTitles.RandomEvent, "<br>", randomEvent()) : text;
    }
}
