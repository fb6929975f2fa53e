using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The detail focus: one card names what something is like, its suit the domain.</summary>
public sealed class DetailFocus : BaseGenerator
{
    // a card table reaches the deck through the main controller, so it can only be made once the scene has started
    private TableRoller _detailTable = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.DetailFocus;
        _detailTable = CardTable(FocusRolls.Detail);
    }

    protected override void DoSetup(Action callback) => AskSetupQuestion("What is your question?", callback);

    /// <summary>Draws one card from the shared deck: "[card] detail (domain)". Other generators call this directly; it never prompts.</summary>
    public override string DoGenerate() => FocusRolls.Focus(_detailTable);
}
