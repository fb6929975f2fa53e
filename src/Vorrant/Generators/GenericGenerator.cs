using Vorrant.Common;

namespace Vorrant.Generators;

/// <summary>Describes anything the player asks about: what it does, how it looks and how significant it is.</summary>
public sealed class GenericGenerator : BaseGenerator
{
    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = "Generic Generator";
    }

    protected override void DoSetup(Action callback) => AskSetupQuestion("What do you wish to know about?", callback);

    /// <summary>Draws the action card, then the detail card, then rolls the "how much" die.</summary>
    public override string DoGenerate()
    {
        var generators = _main.GeneratorController;
        var action = generators.GetGenerator<ActionFocus>().DoGenerate();
        var detail = generators.GetGenerator<DetailFocus>().DoGenerate();
        var significance = generators.GetGenerator<OracleHow>().DoGenerate();
        return "What it does: " + action + "<br>How it looks: " + detail + "<br>How significant: " + significance;
    }
}
