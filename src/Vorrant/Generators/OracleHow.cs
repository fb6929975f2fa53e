using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The "how much" oracle: grades a quantity on a five-step scale, "About average" one time in three.</summary>
public sealed class OracleHow : BaseGenerator
{
    private TableRoller _howTable = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.HowMuch;
        _howTable = DieTable(OracleRolls.HowMuch);
    }

    protected override void DoSetup(Action callback) => AskSetupQuestion("What is your question?", callback);

    /// <summary>Rolls one die: "[face] grade". Other generators call this directly; it never prompts.</summary>
    public override string DoGenerate() => OracleRolls.How(_howTable);
}
