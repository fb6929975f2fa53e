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
        TitleText = "Detail Focus";

        _detailTable = new DeckRoller();
        _detailTable.AddEntry(1, "Unique");
        _detailTable.AddEntry(1, "Small");
        _detailTable.AddEntry(1, "Large");
        _detailTable.AddEntry(1, "Old");
        _detailTable.AddEntry(1, "New");
        _detailTable.AddEntry(1, "Mundane");
        _detailTable.AddEntry(1, "Simple");
        _detailTable.AddEntry(1, "Complex");
        _detailTable.AddEntry(1, "Unsavory");
        _detailTable.AddEntry(1, "Specialized");
        _detailTable.AddEntry(1, "Unexpected");
        _detailTable.AddEntry(1, "Exotic");
        _detailTable.AddEntry(1, "Dignified");
    }

    protected override void DoSetup(Action callback) => AskSetupQuestion("What is your question?", callback);

    /// <summary>Draws one card from the shared deck: "[card] detail (domain)". Other generators call this directly; it never prompts.</summary>
    public override string DoGenerate() => GetCardResultString(_detailTable.RollResult());
}
