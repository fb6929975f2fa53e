using Vorrant.Common;

namespace Vorrant.Generators;

/// <summary>Something that happens: an action focus and a topic focus, two cards drawn in that order.</summary>
public sealed class RandomEvent : BaseGenerator
{
    protected override void Start()
    {
        _main = Helpers.FindMainController();
        TitleText = GeneratorTitles.RandomEvent;
    }

    protected override void DoSetup(Action callback) => SkipSetup(callback);

    /// <summary>Draws the action card, then the topic card: "What happens: action&lt;br&gt;Involving: topic".</summary>
    public override string DoGenerate() => FocusRolls.RandomEvent(Generated<ActionFocus>(), Generated<TopicFocus>());
}
