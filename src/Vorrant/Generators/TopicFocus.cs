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
        TitleText = "Topic Focus";

        _topicTable = new DeckRoller();
        _topicTable.AddEntry(1, "The PCs");
        _topicTable.AddEntry(1, "Current Need");
        _topicTable.AddEntry(1, "Allies");
        _topicTable.AddEntry(1, "Community");
        _topicTable.AddEntry(1, "History");
        _topicTable.AddEntry(1, "Future Plans");
        _topicTable.AddEntry(1, "Enemies");
        _topicTable.AddEntry(1, "Knowledge");
        _topicTable.AddEntry(1, "Rumors");
        _topicTable.AddEntry(1, "A Plot Arc");
        _topicTable.AddEntry(1, "Recent Events");
        _topicTable.AddEntry(1, "Equipment");
        _topicTable.AddEntry(1, "A Faction");
    }

    protected override void DoSetup(Action callback) => AskSetupQuestion("What is your question?", callback);

    /// <summary>Draws one card from the shared deck: "[card] topic (domain)". Other generators call this directly; it never prompts.</summary>
    public override string DoGenerate() => GetCardResultString(_topicTable.RollResult());
}
