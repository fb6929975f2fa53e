/*
 * Runs Set the Scene in the full main scene with a scripted shuffle and scripted dice, so that it
 * nests a pacing move and a random event. The script has to be used up by start-up before the dice
 * are queued, as both come from one random source. The test then checks the stored block, the
 * random calls and the next card of the deck.
 */
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators.Concrete;

/// <summary>Composite generators in the real main scene, where they reach one another through its generator controller.</summary>
public sealed class MainGameNestingTests
{
    [Fact]
    public void SetTheScene_AlteredByAPacingMoveThatAddsARandomEvent_StoresTheWholeNestAsOneGmBlock()
    {
        var random = new ScriptedRandom(DeckScript.ShuffleDraws("9S", "2H"));
        using var game = new MainGameRunner(random);
        // Start-up must have consumed the whole shuffle script; a leftover value would be taken as
        // the first die below.
        Assert.Equal(0, random.Remaining);
        game.Generators.SetStoryMode(false);
        // Queued in roll order: complication 2, scene die 5, alteration 5, pacing move 6. The
        // scene die is requested with the bounds 1 and 7, unlike the others with 0 and 6, so its
        // value is queued directly and not through Faces.
        random.Faces(2).Enqueue(5).Faces(5, 6);
        // Drops the calls made by the shuffle, so the list checked below holds just the four dice.
        random.ClearCalls();

        game.Generators.SetTheScene();

        // The nested results must be part of the outer message and not be stored as blocks of
        // their own.
        var block = Assert.Single(game.StoredBlocks);
        Assert.Equal("GM", block.BlockType);
        Assert.Equal(
            "<b><size=110%>Set the Scene</size></b><br><u>Complication:</u> [2] An obstacle blocks your way"
            + "<br><u>Altered Scene:</u> [5] Altered<br><u>Alteration:</u> [5] Add a <b>Pacing Move</b>"
            + "<br><u>Pacing Move:</u> [6] Add a <b>Random Event</b><br><u>Random Event:</u>"
            + "<br>What happens: [9S] Command (mystical)<br>Involving: [2H] Current Need (social)",
            block.Message);
        Assert.Equal([(0, 6), (1, 7), (0, 6), (0, 6)], random.Calls);
        // The ace of clubs follows the two scripted cards, which shows that the random event took
        // exactly two from the deck.
        Assert.Equal("AC", game.Main.DeckController.DrawCard().Name);
        Assert.Empty(game.Host.Host.ReportedErrors);
    }
}
