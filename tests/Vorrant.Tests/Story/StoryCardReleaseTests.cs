/*
 * Checks that a long chain holds built content for the cards near the view, while distant ones
 * stay in the chain as shells. StartOn starts a scene on stored blocks, completes the restore and
 * runs a frame, which leaves the oldest cards unbuilt. ScrollToTopThenEnd then takes the view
 * across the chain, so that cards are built and released again. HasContent tells the two states
 * apart without changing them, whereas asking a shell for a part such as MessageField builds it.
 */
using Vorrant.Data;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Story;

/// <summary>Cards scrolled far from the view go back to shells and come back whole.</summary>
public sealed class StoryCardReleaseTests
{
    private const int Stored = 1500;

    private static MainGameRunner StartOn(int count)
    {
        // Numbering starts at 1, so index 0 is card 1, an Oracle card with a frame, and index 3 is
        // card 4, a Player card without one.
        var scene = StoredStory.Start(count, static i => new StoryBlock
        {
            Message = $"<b>card {i}</b>",
            ParsedBlockType = i % 4 == 0 ? StoryController.BlockType.Player : StoryController.BlockType.Oracle,
        });
        scene.Story.CompleteRestore();
        scene.Host.Frame();
        return scene;
    }

    private static int Built(MainGameRunner scene) => scene.Story.StoryChain.Count(static v => v.HasContent);

    /// <summary>
    /// Steps one viewport height per frame, so the cards between top and end come into view instead
    /// of being jumped over. NormalizedPosition.Y falls to 0 at the end, which stops the loop.
    /// </summary>
    private static void ScrollToTopThenEnd(MainGameRunner scene)
    {
        var scroll = scene.Story.StoryScrollView;
        scroll.ScrollOffset = 0;
        scene.Host.Frame();
        while (scroll.NormalizedPosition.Y > 0.0001f)
        {
            scroll.ScrollOffset += scroll.ViewportHeight;
            scene.Host.Frame();
        }
    }

    [Fact]
    public void ScrollingTheWholeChain_KeepsOnlyTheCardsAroundTheViewBuilt()
    {
        using var scene = StartOn(Stored);

        ScrollToTopThenEnd(scene);

        Assert.InRange(Built(scene), 1, 200);
        Assert.True(scene.Story.StoryChain[^1].HasContent);
        Assert.False(scene.Story.StoryChain[0].HasContent);
    }

    // a card built again shows its own message and frame, its delete button hidden, at the height it had
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void CardComingBack_IsBuiltAgainAsItWas(int index)
    {
        using var scene = StartOn(Stored);
        var scroll = scene.Story.StoryScrollView;
        scroll.ScrollOffset = 0;
        scene.Host.Frame();
        var card = scene.Story.StoryChain[index];
        // Measured while the card is built at the top, to compare with its height after the
        // rebuild.
        var height = card.Transform.WorldRect.Height;
        ScrollToTopThenEnd(scene);
        // Without this the return to the top could pass on a card that was never released.
        Assert.False(card.HasContent);

        scroll.ScrollOffset = 0;
        scene.Host.Frame();

        Assert.True(card.HasContent);
        Assert.Equal($"<b>card {index + 1}</b>", card.MessageField.Text);
        Assert.Equal(card.BlockType != StoryController.BlockType.Player, card.Border.GameObject.ActiveSelf);
        Assert.False(card.TrashButton.GameObject.ActiveSelf);
        Assert.Equal(height, card.Transform.WorldRect.Height, 1);

        // what the builder put on the card itself is there once, not once per build
        Assert.Single(card.GameObject.GetComponents<Vorrant.UI.MatchHighlights>());
    }

    // a card never built answers what the chain's readers ask of it, and is built whole the first time a part is asked for
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ShellFarFromTheView_AnswersItsReadersAndBuildsOnDemand(int index)
    {
        using var scene = StartOn(Stored);
        var card = scene.Story.StoryChain[index];
        Assert.False(card.HasContent);

        Assert.Equal($"<b>card {index + 1}</b>", card.StoryBlock.Message);
        Assert.Equal(card.StoryBlock.ParsedBlockType, card.BlockType);
        Assert.Equal($"card {index + 1}", Vorrant.UI.CardAccessibility.Read(card));
        // A shell has no ButtonRoom, and asking for it does not build the card; the MessageField
        // read further down is what does.
        Assert.Null(card.ButtonRoom);
        Assert.False(card.HasContent);

        Assert.Equal($"<b>card {index + 1}</b>", card.MessageField.Text);
        Assert.True(card.HasContent);
        Assert.NotNull(card.ButtonRoom);
        Assert.Equal(card.BlockType != StoryController.BlockType.Player, card.Border.GameObject.ActiveSelf);
        Assert.False(card.TrashButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void ShellDeletedFromTheChain_LeavesIt()
    {
        using var scene = StartOn(Stored);
        var card = scene.Story.StoryChain[0];
        Assert.False(card.HasContent);

        card.DeleteThisBlock();
        scene.Host.Frame();

        Assert.DoesNotContain(card, scene.Story.StoryChain);
        Assert.Equal(Stored - 1, scene.Story.StoryChain.Count);
    }

    [Fact]
    public void CardShowingItsDeleteButton_KeepsItsContentFarFromTheView()
    {
        using var scene = StartOn(Stored);
        var scroll = scene.Story.StoryScrollView;
        scroll.ScrollOffset = 0;
        scene.Host.Frame();
        var card = scene.Story.StoryChain[1];
        card.TrashButton.GameObject.SetActive(true);

        ScrollToTopThenEnd(scene);

        Assert.True(card.HasContent);
        // The neighbour is just as far away but shows no button, so its release proves that the
        // scroll did release cards.
        Assert.False(scene.Story.StoryChain[2].HasContent);
    }
}
