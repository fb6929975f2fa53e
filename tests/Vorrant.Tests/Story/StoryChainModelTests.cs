/*
 * Checks that clear, undo and redo work on the chain's records and leave the making of views for
 * later. StartOn starts a scene on numbered messages, and the tests compare three things: the
 * records in Story.Blocks, what the datastore holds, and the children of StoryContainer. While
 * IsRestoring is true, older records are held without views; these arrive over the next frames, or
 * at once when StoryChain is read.
 */
using Vorrant.Data;
using Vorrant.Editing;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Story;

/// <summary>The chain's records apart from its views: a clear, its undo and its redo of a long chain make no view beyond the newest.</summary>
public sealed class StoryChainModelTests
{
    private const int Stored = 600;

    private static MainGameRunner StartOn(int count) =>
        StoredStory.Start(count, static i => new StoryBlock { Message = $"block {i}", ParsedBlockType = StoryController.BlockType.Oracle });

    private static List<string> Expected(int count) => [.. Enumerable.Range(1, count).Select(static i => $"block {i}")];

    /// <summary>
    /// Sorting by Id gives the chain's order without relying on the order in which the store
    /// answers.
    /// </summary>
    private static List<string> StoredInOrder(MainGameRunner scene) =>
        [.. scene.Datastore.GetAll<StoryBlock>("").OrderBy(static b => b.Id).Select(static b => b.Message ?? "")];

    /// <summary>
    /// Counts the container's children, because reading StoryChain would make the held views and
    /// spoil the count.
    /// </summary>
    private static int ViewsMade(MainGameRunner scene) => scene.Story.StoryContainer.Children.Count;

    [Theory]
    [InlineData(Stored)]
    [InlineData(StoryController.FirstShownBlocks)]
    [InlineData(3)]
    public void UndoOfAClear_PutsEveryRecordBackInOrder_AndMakesOnlyTheNewestViews(int count)
    {
        using var scene = StartOn(count);
        scene.Story.ClearStoryChain();
        Assert.True(scene.Story.IsEmpty);

        Assert.Equal(ChainHistory.Outcome.Done, scene.Main.ChainEditing.Undo());

        Assert.True(ViewsMade(scene) <= StoryController.FirstShownBlocks, $"{ViewsMade(scene)} views were made at once");
        Assert.Equal(count, scene.Story.BlockCount);
        Assert.Equal(Expected(count), scene.Story.Blocks.Select(static b => b.Message));
        Assert.Equal(Expected(count), Enumerable.Range(0, count).Select(i => scene.Story.BlockAt(i).Message));
        Assert.Equal(Expected(count), StoredInOrder(scene));

        // whoever asks for the views still gets one per stored block, in order
        Assert.Equal(Expected(count), scene.Story.StoryChain.Select(static v => v.Message));
        Assert.Equal(count, ViewsMade(scene));
    }

    [Fact]
    public void UndoOfAClear_TheHeldViewsComeInTheFramesAfter_AndSurviveARestart()
    {
        using var scene = StartOn(Stored);
        scene.Story.ClearStoryChain();
        scene.Main.ChainEditing.Undo();

        // The limit of 500 frames turns a restore that never ends into a failed assertion instead
        // of a hang.
        for (var frames = 0; frames < 500 && scene.Story.IsRestoring; frames++)
        {
            scene.Host.Frame();
        }

        Assert.False(scene.Story.IsRestoring);
        Assert.Equal(Stored, ViewsMade(scene));
        // The restarted scene reads the store again, so the undone records must have been written
        // back and not just held in memory.
        scene.Restart();
        Assert.Equal(Expected(Stored), scene.Story.Blocks.Select(static b => b.Message));
    }

    // a redo clears records whose views were never made: none is made for it, and nothing is left behind
    [Fact]
    public void RedoOfAClear_BeforeTheViewsAreMade_TakesEveryRecordAndMakesNoView()
    {
        using var scene = StartOn(Stored);
        scene.Story.ClearStoryChain();
        scene.Main.ChainEditing.Undo();
        // The redo has to run while views are still missing, or the test would not reach its case.
        Assert.True(scene.Story.IsRestoring);

        Assert.Equal(ChainHistory.Outcome.Done, scene.Main.ChainEditing.Redo());

        Assert.True(scene.Story.IsEmpty);
        Assert.False(scene.Story.IsRestoring);
        Assert.Equal(0, ViewsMade(scene));
        Assert.Empty(StoredInOrder(scene));
        // Undoing once more shows that the redo kept the records it took: all 600 return to the
        // store.
        Assert.Equal(ChainHistory.Outcome.Done, scene.Main.ChainEditing.Undo());
        Assert.Equal(Expected(Stored), StoredInOrder(scene));
    }

    // a start that has not made the older views yet: the clear deletes them too, as the records they are
    [Fact]
    public void Clear_WhileAStartStillHoldsOlderRecords_DeletesThemAllWithoutMakingTheirViews()
    {
        using var scene = StartOn(Stored);
        Assert.True(scene.Story.IsRestoring);

        scene.Story.ClearStoryChain();

        Assert.Empty(StoredInOrder(scene));
        Assert.Equal(0, ViewsMade(scene));
        // The clear's history entry counts 600 records, those without a view included, which the
        // undo below needs to bring the chain back whole.
        Assert.Equal(Stored, scene.Main.ChainEditing.History.LastClear!.Count);
        scene.Main.ChainEditing.Undo();
        Assert.Equal(Expected(Stored), scene.Story.Blocks.Select(static b => b.Message));
    }

    [Fact]
    public void AddAfterAnUndoneClear_GoesBehindEveryHeldRecord()
    {
        using var scene = StartOn(Stored);
        scene.Story.ClearStoryChain();
        scene.Main.ChainEditing.Undo();

        // No frame has run since the undo, so older records may still lack views; the new block
        // must follow them in the chain and by Id in the store.
        scene.Story.AddStoryBlock("newest", StoryController.BlockType.Player);

        Assert.Equal([.. Expected(Stored), "newest"], scene.Story.StoryChain.Select(static v => v.Message));
        Assert.Equal([.. Expected(Stored), "newest"], StoredInOrder(scene));
    }
}
