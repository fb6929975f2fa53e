using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>A game-master move for when the player fails: says what goes wrong, in one line.</summary>
public sealed class FailureMove : BaseGenerator
{
    private readonly TableRoller _failureTable = new DieRoller();

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = "Failure Move";

        _failureTable.AddEntry(1, "Cause Harm");
        _failureTable.AddEntry(1, "Put Someone in a Spot");
        _failureTable.AddEntry(1, "Offer a Choice");
        _failureTable.AddEntry(1, "Advance a Threat");
        _failureTable.AddEntry(1, "Reveal an Unwelcome Truth");
        _failureTable.AddEntry(1, "Foreshadow Trouble");
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>Rolls one die: "[face] move".</summary>
    public override string DoGenerate() => GetDieResultString(_failureTable.RollResult());
}
