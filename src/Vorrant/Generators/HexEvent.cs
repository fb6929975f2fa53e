using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>Says whether something happens while travelling; one time in three it adds a random event.</summary>
public sealed class HexEvent : BaseGenerator
{
    private TableRoller _event = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.HexEvent;
        _event = DieTable(HexRolls.Event);
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>Rolls one die; faces 5 and 6 append a random event under its heading (the scene set-up its entry names is left to the player).</summary>
    public override string DoGenerate() => HexRolls.HexEvent(_event, Generated<RandomEvent>());
}
