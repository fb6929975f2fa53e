using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>Describes the next hex of a wilderness map, with an occasional feature that may be a dungeon entrance.</summary>
public sealed class HexTerrain : BaseGenerator
{
    private TableRoller _terrain = null!;

    private TableRoller _contents = null!;

    private TableRoller _features = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.HexTerrain;
        _terrain = DieTable(HexRolls.Terrain);
        _contents = DieTable(HexRolls.Contents);
        _features = DieTable(HexRolls.Features);
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>
    /// Always rolls terrain, contents and features (three dice); the features line shows only on contents face 6,
    /// and a dungeon entrance follows when the features face is 6 as well.
    /// </summary>
    public override string DoGenerate() => HexRolls.HexTerrain(_terrain, _contents, _features, Generated<DungeonEntrance>());
}
