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
        TitleText = "Action Focus";

        _actionTable = new DeckRoller();
        _actionTable.AddEntry(1, "Deceive");
        _actionTable.AddEntry(1, "Seek");
        _actionTable.AddEntry(1, "Oppose");
        _actionTable.AddEntry(1, "Communicate");
        _actionTable.AddEntry(1, "Move");
        _actionTable.AddEntry(1, "Harm");
        _actionTable.AddEntry(1, "Create");
        _actionTable.AddEntry(1, "Reveal");
        _actionTable.AddEntry(1, "Command");
        _actionTable.AddEntry(1, "Take");
        _actionTable.AddEntry(1, "Protect");
        _actionTable.AddEntry(1, "Assist");
        _actionTable.AddEntry(1, "Transform");
    }

    protected override void DoSetup(Action callback) => AskSetupQuestion("What is your question?", callback);

    /// <summary>Draws one card from the shared deck: "[card] action (domain)". Other generators call this directly; it never prompts.</summary>
    public override string DoGenerate() => GetCardResultString(_actionTable.RollResult());
}
