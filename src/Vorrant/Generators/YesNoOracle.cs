using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>
/// A yes/no oracle: one die for the answer, weighted by how likely the player thinks "Yes" is, and one for an
/// occasional "but..." or "and...". The three oracles differ only in their title and the answer's weights.
/// </summary>
public abstract class YesNoOracle : BaseGenerator
{
    private TableRoller _answer = null!;

    private TableRoller _modifier = null!;

    private readonly string _title;
    private readonly int _noWeight;
    private readonly int _yesWeight;

    protected YesNoOracle(string title, int noWeight, int yesWeight)
    {
        _title = title;
        _noWeight = noWeight;
        _yesWeight = yesWeight;
    }

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = _title;
        _answer = DieTable(OracleRolls.Answer(_noWeight, _yesWeight));
        _modifier = DieTable(OracleRolls.Modifier);
    }

    protected override void DoSetup(Action callback) => AskSetupQuestion("What is your question?", callback);

    /// <summary>Rolls the answer, then the modifier: "[answer face,modifier face] answer modifier", ending in a blank when the modifier is empty.</summary>
    public override string DoGenerate() => OracleRolls.YesNo(_answer, _modifier);
}
