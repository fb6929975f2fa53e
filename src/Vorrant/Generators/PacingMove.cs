using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>A game-master move that keeps the story moving; its sixth face adds a random event.</summary>
public sealed class PacingMove : BaseGenerator
{
    private TableRoller _pacingTable = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.PacingMove;
        _pacingTable = DieTable(MoveRolls.Pacing);
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>Rolls one die: "[face] move", followed on face 6 by the random event under its own heading.</summary>
    public override string DoGenerate() => MoveRolls.PacingMove(_pacingTable, Generated<RandomEvent>());
}
