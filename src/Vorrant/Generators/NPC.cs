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

    private TableRoller _features = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.NPC;
        _identity = CardTable(AdventureRolls.Identity);
        _goal = CardTable(AdventureRolls.Goal);
        _features = DieTable(AdventureRolls.Features);
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>
    /// Always draws four cards and rolls two dice, in the order identity, goal, features, detail, attitude, topic;
    /// the detail is shown only when the features are not "Unremarkable".
    /// </summary>
    public override string DoGenerate() =>
        AdventureRolls.Npc(_identity, _goal, _features, Generated<DetailFocus>(), Generated<OracleHow>(), Generated<TopicFocus>());
}
