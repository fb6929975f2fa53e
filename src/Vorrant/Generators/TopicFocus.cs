using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>The topic focus: one card names what something concerns, its suit the domain.</summary>
public sealed class TopicFocus : BaseGenerator
{
    // a card table reaches the deck through the main controller, so it can only be made once the scene has started
    private TableRoller _topicTable = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.TopicFocus;
        _topicTable = CardTable(FocusRolls.Topic);
    }

    protected override void DoSetup(Action callback) => AskSetupQuestion("What is your question?", callback);

    /// <summary>Draws one card from the shared deck: "[card] topic (domain)". Other generators call this directly; it never prompts.</summary>
    public override string DoGenerate() => FocusRolls.Focus(_topicTable);
}
