using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The three tables that describe a dungeon area, shared by the crawler and the entrance, which roll them alike.</summary>
internal static class DungeonAreaTables
{
    /// <summary>Fills the location, encounter and objects tables, entry by entry in table order.</summary>
    public static void Fill(TableRoller location, TableRoller encounter, TableRoller objects)
    {
        location.AddEntry(1, "Typical area");
        location.AddEntry(1, "Transitional area");
        location.AddEntry(1, "Living area or meeting place");
        location.AddEntry(1, "Working or utility area");
        location.AddEntry(1, "Area with a special feature");
        location.AddEntry(1, "Location for a specialized purpose");

        encounter.AddEntry(2, "None");
        encounter.AddEntry(2, "Hostile enemies");
        encounter.AddEntry(1, "An obstacle blocks the way");
        encounter.AddEntry(1, "Unique NPC or adversary");

        objects.AddEntry(2, "Nothing, or mundane objects");
        objects.AddEntry(1, "An interesting item or clue");
        objects.AddEntry(1, "A useful tool, key, or device");
        objects.AddEntry(1, "Something valuable");
        objects.AddEntry(1, "Rare or special item");
    }
}
