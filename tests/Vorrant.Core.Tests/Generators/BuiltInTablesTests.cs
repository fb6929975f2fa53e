/*
 * Checks the size of the generators' built-in tables: 6 for those read by a die, 13 for those read
 * by a card's rank. Tables supplies each table with a label and its expected total, and the one
 * test loads it into a new DieRoller.
 */
using Vorrant.Generators;
using Vorrant.Rollers;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators;

public sealed class BuiltInTablesTests
{
    // every die table is one six-sided die, every card table one entry per rank
    public static TheoryData<string, IReadOnlyList<(int Weight, string Value)>, int> Tables => new()
    {
        { "complications", MoveRolls.Complications, 6 },
        { "altered scene", MoveRolls.AlteredScene, 6 },
        { "pacing", MoveRolls.Pacing, 6 },
        { "failure", MoveRolls.Failure, 6 },
        { "how much", OracleRolls.HowMuch, 6 },
        { "modifier", OracleRolls.Modifier, 6 },
        { "objective", AdventureRolls.Objective, 6 },
        { "adversaries", AdventureRolls.Adversaries, 6 },
        { "rewards", AdventureRolls.Rewards, 6 },
        { "features", AdventureRolls.Features, 6 },
        { "location", DungeonRolls.Location, 6 },
        { "encounter", DungeonRolls.Encounter, 6 },
        { "objects", DungeonRolls.Objects, 6 },
        { "exits", DungeonRolls.Exits, 6 },
        { "terrain", HexRolls.Terrain, 6 },
        { "contents", HexRolls.Contents, 6 },
        { "hex features", HexRolls.Features, 6 },
        { "hex event", HexRolls.Event, 6 },
        { "action", FocusRolls.Action, 13 },
        { "detail", FocusRolls.Detail, 13 },
        { "topic", FocusRolls.Topic, 13 },
        { "identity", AdventureRolls.Identity, 13 },
        { "goal", AdventureRolls.Goal, 13 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void EveryTable_FillsOneDieOrOneSuit(string table, IReadOnlyList<(int Weight, string Value)> entries, int total)
    {
        // Only loading is tested and nothing is rolled, so the random source needs no script.
        var roller = new DieRoller(new ScriptedRandom());
        roller.AddEntries(entries);

        // Assert.True is used for its message: a failure names the table and the total found,
        // which a bare comparison of numbers would not.
        Assert.True(total == roller.NumberOfEntries, $"{table}: {roller.NumberOfEntries}");
        // The roller must also hand back the same weights and values in the same order.
        Assert.Equal(entries, roller.Entries);
    }
}
