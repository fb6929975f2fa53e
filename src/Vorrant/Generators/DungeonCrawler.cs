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

        DungeonAreaTables.Fill(_location, _encounter, _objects);

        _exits.AddEntry(2, "Dead end");
        _exits.AddEntry(2, "1 additional exit");
        _exits.AddEntry(2, "2 additional exits");
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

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
