using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>Describes the next hex of a wilderness map, with an occasional feature that may be a dungeon entrance.</summary>
public sealed class HexTerrain : BaseGenerator
{
    private readonly TableRoller _terrain = new DieRoller();

    private readonly TableRoller _contents = new DieRoller();

    private readonly TableRoller _features = new DieRoller();

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = "Hex Terrain";

        _terrain.AddEntry(2, "Same as current hex");
        _terrain.AddEntry(2, "Common terrain");
        _terrain.AddEntry(1, "Uncommon terrain");
        _terrain.AddEntry(1, "Rare terrain");

        _contents.AddEntry(5, "Nothing notable");
        _contents.AddEntry(1, "Roll a <b>Feature</b>");

        _features.AddEntry(1, "Notable structure");
        _features.AddEntry(1, "Dangerous hazard");
        _features.AddEntry(1, "A settlement");
        _features.AddEntry(1, "Strange natural feature");
        _features.AddEntry(1, "New region (set new terrain types)");
        _features.AddEntry(1, "<b>Dungeon Crawler</b> entrance");
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>
    /// Always rolls terrain, contents and features (three dice); the features line shows only on contents face 6,
    /// and a dungeon entrance follows when the features face is 6 as well.
    /// </summary>
    public override string DoGenerate()
    {
        var terrain = _terrain.RollResult();
        var contents = _contents.RollResult();
        var features = _features.RollResult();

        var text = "<u>Terrain</u>: " + GetCardResultString(terrain) + "<br><u>Contents</u>: " + GetCardResultString(contents);
        if (contents.Key == "6")
        {
            text += "<br><u>Features</u>: " + GetCardResultString(features);
            if (features.Key == "6")
            {
                var entrance = _main.GeneratorController.GetGenerator<DungeonEntrance>();
                text += "<br><u>" + entrance.TitleText + ":</u><br>" + entrance.DoGenerate();
            }
        }
        return text;
    }
}
