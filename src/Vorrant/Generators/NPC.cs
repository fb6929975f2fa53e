using Vorrant.Common;
using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>
/// Describes a non-player character: identity, goal, features (with a detail unless unremarkable), attitude to the
/// player characters and a topic of conversation.
/// </summary>
public sealed class NPC : BaseGenerator
{
    // card tables reach the deck through the main controller, so they can only be made once the scene has started
    private TableRoller _identity = null!;

    private TableRoller _goal = null!;

    private readonly TableRoller _features = new DieRoller();

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = "NPC Generator";

        _identity = new DeckRoller();
        _identity.AddEntry(1, "Lord");
        _identity.AddEntry(1, "Outlaw");
        _identity.AddEntry(1, "Drifter");
        _identity.AddEntry(1, "Tradesman");
        _identity.AddEntry(1, "Commoner");
        _identity.AddEntry(1, "Soldier");
        _identity.AddEntry(1, "Merchant");
        _identity.AddEntry(1, "Specialist");
        _identity.AddEntry(1, "Entertainer");
        _identity.AddEntry(1, "Adherent");
        _identity.AddEntry(1, "Leader");
        _identity.AddEntry(1, "Mystic");
        _identity.AddEntry(1, "Adventurer");

        _goal = new DeckRoller();
        _goal.AddEntry(1, "Serve");
        _goal.AddEntry(1, "Obtain");
        _goal.AddEntry(1, "Learn");
        _goal.AddEntry(1, "Harm");
        _goal.AddEntry(1, "Restore");
        _goal.AddEntry(1, "Find");
        _goal.AddEntry(1, "Travel");
        _goal.AddEntry(1, "Protect");
        _goal.AddEntry(1, "Enrich Self");
        _goal.AddEntry(1, "Avenge");
        _goal.AddEntry(1, "Fulfill Duty");
        _goal.AddEntry(1, "Escape");
        _goal.AddEntry(1, "Create");

        _features.AddEntry(1, "Unremarkable");
        _features.AddEntry(1, "Notable nature");
        _features.AddEntry(1, "Obvious physical trait");
        _features.AddEntry(1, "Quirk or mannerism");
        _features.AddEntry(1, "Unusual equipment");
        _features.AddEntry(1, "Unexpected age or origin");
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>
    /// Always draws four cards and rolls two dice, in the order identity, goal, features, detail, attitude, topic;
    /// the detail is shown only when the features are not "Unremarkable".
    /// </summary>
    public override string DoGenerate()
    {
        var identity = _identity.RollResult();
        var goal = _goal.RollResult();
        var features = _features.RollResult();
        var generators = _main.GeneratorController;
        var detail = generators.GetGenerator<DetailFocus>().DoGenerate();
        var attitude = generators.GetGenerator<OracleHow>().DoGenerate();
        var topic = generators.GetGenerator<TopicFocus>().DoGenerate();

        var text = "<u>Identity</u>: " + GetCardResultString(identity)
            + "<br><u>Goal</u>: " + GetCardResultString(goal)
            + "<br><u>Features</u>: " + GetCardResultString(features)
            + "<br>";
        if (features.Key != "1")
        {
            text += "  - " + detail + "<br>";
        }
        return text + "<u>Attitude to PCs</u>: " + attitude + "<br><u>Conversation</u>: " + topic;
    }
}
