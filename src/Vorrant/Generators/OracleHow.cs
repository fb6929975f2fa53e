using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The "how much" oracle: grades a quantity on a five-step scale, "About average" one time in three.</summary>
public sealed class OracleHow : BaseGenerator
{
    private readonly TableRoller _howTable = new DieRoller();

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = "How Much";

        _howTable.AddEntry(1, "Surprisingly lacking");
        _howTable.AddEntry(1, "Less than expected");
        _howTable.AddEntry(2, "About average");
        _howTable.AddEntry(1, "More than expected");
        _howTable.AddEntry(1, "Extraordinary");
    }

    protected override void DoSetup(Action callback) => AskSetupQuestion("What is your question?", callback);

    /// <summary>Rolls one die: "[face] grade". Other generators call this directly; it never prompts.</summary>
    public override string DoGenerate() => GetDieResultString(_howTable.RollResult());
}
