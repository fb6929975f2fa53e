using Vorrant.Common;

namespace Vorrant.Generators;

/// <summary>Describes anything the player asks about: what it does, how it looks and how significant it is.</summary>
public sealed class GenericGenerator : BaseGenerator
{
    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.GenericGenerator;
    }

    protected override void DoSetup(Action callback) => AskSetupQuestion("What do you wish to know about?", callback);

    /// <summary>Draws the action card, then the detail card, then rolls the "how much" die.</summary>
    public override string DoGenerate() => FocusRolls.Generic(Generated<ActionFocus>(), Generated<DetailFocus>(), Generated<OracleHow>());
}
