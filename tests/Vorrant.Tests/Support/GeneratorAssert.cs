namespace Vorrant.Tests.Support;

/// <summary>Runs a concrete generator in roll mode on scripted cards and dice and checks everything it produced and drew.</summary>
public static class GeneratorAssert
{
    /// <summary>
    /// The generator's roll-mode message is its heading, a line break and <paramref name="expectedResult"/>; it
    /// asked the random source for exactly the dice of <paramref name="draws"/> and drew exactly <paramref name="cards"/>.
    /// </summary>
    public static void RollsTo(Type generator, string cards, string draws, string expectedResult)
    {
        var script = DrawScript.Parse(draws);
        using var scene = ConcreteGeneratorScene.Create(cards, script);

        var message = scene.Generator(generator).BuildNow();

        Assert.Equal(ConcreteGeneratorScene.Heading(generator) + "<br>" + expectedResult, message);
        Assert.Equal(script.Bounds, scene.Random.Calls);
        Assert.Equal(0, scene.Random.Remaining);
        // the next card shows how many were taken: one too few or too many would give another card here
        Assert.Equal(DeckScript.NextCard(ConcreteGeneratorScene.Cards(cards)), scene.Deck.DrawCard().Name);
    }
}
