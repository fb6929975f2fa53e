using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>Describes the first area of a new dungeon and the dungeon's theme; an entrance always leads on by two further exits.</summary>
public sealed class DungeonEntrance : BaseGenerator
{
    private readonly TableRoller _location = new DieRoller();

    private readonly TableRoller _encounter = new DieRoller();

    private readonly TableRoller _objects = new DieRoller();

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = "Dungeon Entrance";

        DungeonAreaTables.Fill(_location, _encounter, _objects);
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>Rolls location, encounter and objects, then draws the detail card and the action card for the theme, which is shown first.</summary>
    public override string DoGenerate()
    {
        var location = _location.RollResult();
        var encounter = _encounter.RollResult();
        var objects = _objects.RollResult();
        var generators = _main.GeneratorController;
        var looks = generators.GetGenerator<DetailFocus>().DoGenerate();
        var use = generators.GetGenerator<ActionFocus>().DoGenerate();
        return "<u>Dungeon Theme</u>:<br>How it looks: " + looks
            + "<br>How it is used: " + use
            + "<br><br><u>Location</u>: " + GetCardResultString(location)
            + "<br><u>Encounter</u>: " + GetCardResultString(encounter)
            + "<br><u>Objects</u>: " + GetCardResultString(objects)
            + "<br><u>Exits</u>: 2 additional exits";
    }
}
