using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>Describes the next area of a dungeon: its kind, what is met and what lies there, and how many ways lead on.</summary>
public sealed class DungeonCrawler : BaseGenerator
{
    private TableRoller _location = null!;

    private TableRoller _encounter = null!;

    private TableRoller _objects = null!;

    private TableRoller _exits = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.DungeonCrawler;
        _location = DieTable(DungeonRolls.Location);
        _encounter = DieTable(DungeonRolls.Encounter);
        _objects = DieTable(DungeonRolls.Objects);
        _exits = DieTable(DungeonRolls.Exits);
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>Rolls location, encounter, objects and exits, one die each, in that order.</summary>
    public override string DoGenerate() => DungeonRolls.Crawler(_location, _encounter, _objects, _exits);
}
