using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>Describes the next area of a dungeon: its kind, what is met and what lies there, and how many ways lead on.</summary>
public sealed class DungeonCrawler : BaseGenerator
{
    private readonly TableRoller _location = new DieRoller();

    private readonly TableRoller _encounter = new DieRoller();

    private readonly TableRoller _objects = new DieRoller();

    private readonly TableRoller _exits = new DieRoller();

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = "Dungeon Crawler";

        _location.AddEntry(1, "Typical area");
        _location.AddEntry(1, "Transitional area");
        _location.AddEntry(1, "Living area or meeting place");
        _location.AddEntry(1, "Working or utility area");
        _location.AddEntry(1, "Area with a special feature");
        _location.AddEntry(1, "Location for a specialized purpose");

        _encounter.AddEntry(2, "None");
        _encounter.AddEntry(2, "Hostile enemies");
        _encounter.AddEntry(1, "An obstacle blocks the way");
        _encounter.AddEntry(1, "Unique NPC or adversary");

        _objects.AddEntry(2, "Nothing, or mundane objects");
        _objects.AddEntry(1, "An interesting item or clue");
        _objects.AddEntry(1, "A useful tool, key, or device");
        _objects.AddEntry(1, "Something valuable");
        _objects.AddEntry(1, "Rare or special item");

        _exits.AddEntry(2, "Dead end");
        _exits.AddEntry(2, "1 additional exit");
        _exits.AddEntry(2, "2 additional exits");
    }

    protected override void DoSetup(Action callback)
    {
        SetupText = "";
        callback();
    }

    /// <summary>Rolls location, encounter, objects and exits, one die each, in that order.</summary>
    public override string DoGenerate()
    {
        var location = _location.RollResult();
        var encounter = _encounter.RollResult();
        var objects = _objects.RollResult();
        var exits = _exits.RollResult();
        return "<u>Location</u>: " + GetCardResultString(location)
            + "<br><u>Encounter</u>: " + GetCardResultString(encounter)
            + "<br><u>Objects</u>: " + GetCardResultString(objects)
            + "<br><u>Exits</u>: " + GetCardResultString(exits);
    }
}
