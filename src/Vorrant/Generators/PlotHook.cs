/*
 * Builds a three-part adventure seed from independent die tables. Start sets the title and fills
 * the tables, and DoGenerate rolls them and joins the results into one marked-up message, so Start
 * has to run first or there are no entries to roll. Setup is skipped, so a run asks the player
 * nothing beforehand.
 */
using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The seed of an adventure: an objective, the adversaries and the reward.</summary>
public sealed class PlotHook : BaseGenerator
{
    /// <summary>
    /// Die tables need no deck, unlike a card table, so they can be made here, before Start runs.
    /// </summary>
    private readonly TableRoller _objective = new DieRoller();

    private readonly TableRoller _adversaries = new DieRoller();

    private readonly TableRoller _rewards = new DieRoller();

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = "Plot Hook";

        _objective.AddEntry(1, "Eliminate a threat");
        _objective.AddEntry(1, "Learn the truth");
        _objective.AddEntry(1, "Recover something valuable");
        _objective.AddEntry(1, "Escort or deliver to safety");
        _objective.AddEntry(1, "Restore something broken");
        _objective.AddEntry(1, "Save an ally in peril");

        _adversaries.AddEntry(1, "A powerful organization");
        _adversaries.AddEntry(1, "Outlaws");
        _adversaries.AddEntry(1, "Guardians");
        _adversaries.AddEntry(1, "Local inhabitants");
        _adversaries.AddEntry(1, "Enemy horde or force");
        _adversaries.AddEntry(1, "A new or recurring villain");

        // The weight of 2 lets five rewards fill six faces (2+1+1+1+1): money comes up two times
        // in six, each other reward once in six.
        _rewards.AddEntry(2, "Money or valuables");
        _rewards.AddEntry(1, "Knowledge and secrets");
        _rewards.AddEntry(1, "Support of an ally");
        _rewards.AddEntry(1, "Advance a plot arc");
        _rewards.AddEntry(1, "A unique item of power");
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>Rolls objective, adversaries and rewards, one die each, in that order.</summary>
    public override string DoGenerate()
    {
        var objective = _objective.RollResult();
        var adversaries = _adversaries.RollResult();
        var rewards = _rewards.RollResult();
        return "<u>Objective</u>: " + GetCardResultString(objective)
            + "<br><u>Adversaries</u>: " + GetCardResultString(adversaries)
            + "<br><u>Rewards</u>: " + GetCardResultString(rewards);
    }
}
