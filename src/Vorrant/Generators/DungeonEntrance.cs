using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>Describes the first area of a new dungeon and the dungeon's theme; an entrance always leads on by two further exits.</summary>
public sealed class DungeonEntrance : BaseGenerator
{
    private TableRoller _location = null!;

    private TableRoller _encounter = null!;

    private TableRoller _objects = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.DungeonEntrance;
        _location = DieTable(DungeonRolls.Location);
        _encounter = DieTable(DungeonRolls.Encounter);
        _objects = DieTable(DungeonRolls.Objects);
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>Rolls location, encounter and objects, then draws the detail card and the action card for the theme, which is shown first.</summary>
    public override string DoGenerate() =>
        DungeonRolls.Entrance(_location, _encounter, _objects, Generated<DetailFocus>(), Generated<ActionFocus>());
}
