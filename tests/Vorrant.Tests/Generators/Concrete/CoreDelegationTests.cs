using Vorrant.Services;
using Vorrant.Rollers;
using Vorrant.Generators;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators.Concrete;

/// <summary>
/// The generators on the scene roll what the core's rolls give, so the rules tested there without a host are the
/// ones the player meets: the same texts, titles and draws, run after run, nested results and all.
/// </summary>
public sealed class CoreDelegationTests
{
    private const int Seed = 20270101;
    private const int Runs = 2000;

    public static TheoryData<Type> Generators => [.. GeneratorController.FieldOrder];

    [Theory]
    [MemberData(nameof(Generators))]
    public void DoGenerate_ManySeededRuns_GivesTheCoreRollsTexts(Type type)
    {
        using var scene = ConcreteGeneratorScene.Create("", DrawScript.Parse(""));
        // both sides build their deck from a source of the same seed, so every draw after that matches
        var source = new SystemRandomSource(Seed);
        scene.Headless.Host.Random = source;
        scene.Deck.UseDeck(new Deck(source));
        var core = new BuiltInRolls(new SystemRandomSource(Seed));
        var generator = scene.Generator(type);
        var title = ConcreteGeneratorScene.Titles[type];

        Assert.Equal(title, generator.TitleText);
        Assert.Equal(ConcreteGeneratorScene.Heading(type) + "<br>" + core.Roll(title), generator.BuildNow());
        for (var run = 0; run < Runs; run++)
        {
            Assert.Equal(core.Roll(title), generator.DoGenerate());
        }

        // the decks stand at the same card, so neither side drew a card more than the other
        Assert.Equal(core.Deck.Draw().Name, scene.Deck.DrawCard().Name);
    }

    [Fact]
    public void BuiltInRolls_HoldsEveryGeneratorOfTheScene()
    {
        var core = new BuiltInRolls(new SystemRandomSource(Seed));

        Assert.Equal(ConcreteGeneratorScene.Titles.Values.Order(), core.Titles.Order());
    }
}
