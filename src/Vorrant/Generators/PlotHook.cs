using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The seed of an adventure: an objective, the adversaries and the reward.</summary>
public sealed class PlotHook : BaseGenerator
{
    private TableRoller _objective = null!;

    private TableRoller _adversaries = null!;

    private TableRoller _rewards = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.PlotHook;
        _objective = DieTable(AdventureRolls.Objective);
        _adversaries = DieTable(AdventureRolls.Adversaries);
        _rewards = DieTable(AdventureRolls.Rewards);
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>Rolls objective, adversaries and rewards, one die each, in that order.</summary>
    public override string DoGenerate() => AdventureRolls.PlotHook(_objective, _adversaries, _rewards);
}
