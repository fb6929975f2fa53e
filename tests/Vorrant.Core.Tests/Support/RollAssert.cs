namespace Vorrant.Tests.Support;

/// <summary>Rolls a built-in generator on scripted cards and dice with no host and checks everything it produced and drew.</summary>
public static class RollAssert
{
    /// <summary>
    /// The generator titled <paramref name="title"/> gives <paramref name="expectedResult"/>; it asked the random source
    /// for exactly the dice of <paramref name="draws"/> and drew exactly <paramref name="cards"/>.
    /// </summary>
    public static void RollsTo(string title, string cards, string draws, string expectedResult)
    {
        var script = DrawScript.Parse(draws);
        var rolls = BuiltInRolls.Scripted(cards, script);
        var random = (ScriptedRandom)rolls.Random;

        Assert.Equal(expectedResult, rolls.Roll(title));
        Assert.Equal(script.Bounds, random.Calls);
        Assert.Equal(0, random.Remaining);
        // the next card shows how many were taken: one too few or too many would give another card here
        Assert.Equal(DeckScript.NextCard(BuiltInRolls.CardNames(cards)), rolls.Deck.Draw().Name);
    }
}
