using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The action focus: one card names what happens or what somebody does, its suit the domain.</summary>
public sealed class ActionFocus : BaseGenerator
{
    // a card table reaches the deck through the main controller, so it can only be made once the scene has started
    private TableRoller _actionTable = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.ActionFocus;
        _actionTable = CardTable(FocusRolls.Action);
    }

    protected override void DoSetup(Action callback) => AskSetupQuestion("What is your question?", callback);

    /// <summary>Draws one card from the shared deck: "[card] action (domain)". Other generators call this directly; it never prompts.</summary>
    public override string DoGenerate() => FocusRolls.Focus(_actionTable);
}
