using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>A game-master move for when the player fails: says what goes wrong, in one line.</summary>
public sealed class FailureMove : BaseGenerator
{
    private TableRoller _failureTable = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.FailureMove;
        _failureTable = DieTable(MoveRolls.Failure);
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>Rolls one die: "[face] move".</summary>
    public override string DoGenerate() => MoveRolls.FailureMove(_failureTable);
}
