using Vorrant.Data;
using Vorrant.Engine.Backend;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>A long chain's find index, folded before the bar first opens, finds what the chain holds when it opens.</summary>
public sealed class PreparedFindIndexTests
{
    private const int Stored = 3000;

    // card 11 (index 10) is the only one that holds the query
    private static MainGameRunner StartOn(int count)
    {
        var scene = StoredChain(count);
        Restore(scene);
        return scene;
    }

    private static MainGameRunner StoredChain(int count) => StoredStory.Start(count, static i => new StoryBlock
    {
        Message = i == 11 ? "We meet the smuggler at the Café." : $"Card {i} on the long road north.",
        ParsedBlockType = StoryController.BlockType.Player,
    });

    private static void Restore(MainGameRunner scene)
    {
        for (var frames = 0; frames < 500 && scene.Story.IsRestoring; frames++)
        {
            scene.Host.Frame();
        }

        scene.Host.Frame();
    }

    // a change made as the first find's index might not hold it
    private static List<int> Change(MainGameRunner scene, string change)
    {
        var story = scene.Story;
        switch (change)
        {
            case "add":
                story.AddStoryBlock("The smuggler's café burns.", StoryController.BlockType.Player);
                return [10, Stored];
            case "delete":
                scene.Main.ChainEditing.DeleteCard(0);
                return [9];
            case "edit the match away":
                story.RewriteParts(10, new CardParts(null, null, null, null, "We meet nobody."));
                return [];
            case "edit a match in":
                story.RewriteParts(20, new CardParts(null, null, null, null, "Back at the cafe."));
                return [10, 20];
            default:
                story.ClearStoryChain();
                scene.Main.ChainEditing.Undo();
                return [10];
        }
    }

    private static FindBar OpenAndType(MainGameRunner scene, string query)
    {
        scene.Host.Press(Key.F, KeyModifiers.Control);
        scene.Host.Type(query);
        return scene.Main.ChainEditing.Find;
    }

    [Fact]
    public void FirstFind_OnALongChain_FindsEveryMatch()
    {
        using var scene = StartOn(Stored);

        var find = OpenAndType(scene, "cafe");

        Assert.Equal([10], find.Search.Matches.Select(static m => m.BlockIndex));
        Assert.Equal(Stored, find.Search.BlockCount);
    }

    // the fold started before these changes holds the chain as it was: the bar must index the chain as it is
    [Theory]
    [InlineData("add")]
    [InlineData("delete")]
    [InlineData("edit the match away")]
    [InlineData("edit a match in")]
    [InlineData("clear and undo")]
    public void ChangeBeforeTheFirstFind_IsInTheIndex(string change)
    {
        using var scene = StartOn(Stored);
        var expected = Change(scene, change);

        scene.Host.Frame();
        var find = OpenAndType(scene, "cafe");

        Assert.Equal(expected, find.Search.Matches.Select(static m => m.BlockIndex));
        Assert.Equal(scene.Story.BlockCount, find.Search.BlockCount);
    }

    // the store's reading folds the records as it makes them, before the chain takes them: a change made before
    // the first frame, while that reading is still to run, comes before the fold is taken and must be in the index
    [Theory]
    [InlineData("add")]
    [InlineData("delete")]
    [InlineData("edit the match away")]
    [InlineData("edit a match in")]
    public void ChangeBetweenTheFoldAndItsTaking_IsInTheIndex(string change)
    {
        using var scene = StoredChain(Stored);
        var expected = Change(scene, change);
        Restore(scene);
        var find = OpenAndType(scene, "cafe");

        Assert.Equal(expected, find.Search.Matches.Select(static m => m.BlockIndex));
        Assert.Equal(scene.Story.BlockCount, find.Search.BlockCount);
    }

    // counts the folds made for find from the store's reading, one a slice; it starts after the find bar that sets the fold
    private sealed class FoldCounter : Vorrant.Engine.Component
    {
        public int Folds;

        protected override void Start()
        {
            var story = GameObject.Scene!.FindWithTag(Vorrant.Managers.MainController.TagName)!.GetComponent<Vorrant.Managers.MainController>()!.StoryController;
            var fold = story.FoldForFind!;
            story.FoldForFind = messages =>
            {
                Interlocked.Increment(ref Folds);
                return fold(messages);
            };
        }
    }

    // a chain wide enough that the store reads it in parts and the fold runs in slices: the index taken is the one a
    // fold of every card, one after the other, makes
    [Fact]
    public void FirstFind_OnAChainFoldedInParts_FindsWhatAFoldOfEveryCardFinds()
    {
        FoldCounter? counter = null;
        using var scene = new MainGameRunner(alterScene: built => counter = built.CreateObject("FoldCounter").AddComponent<FoldCounter>());
        for (var i = 1; i <= 9_000; i++)
        {
            scene.Datastore.Insert(
                new StoryBlock
                {
                    Message = i % 500 == 7 ? $"<b>Card {i}</b> at the Café, with the SMUGGLER." : $"Card {i} on the long road north.",
                    ParsedBlockType = StoryController.BlockType.Player,
                },
                "");
        }

        scene.Datastore.Persister.Save();
        scene.Restart();
        Restore(scene);

        var find = OpenAndType(scene, "cafe, with the smuggler");
        var plain = new Vorrant.Editing.ChainSearch();
        plain.Reset(scene.Story.Blocks.Select(static b => b.Message ?? ""));
        plain.Search("cafe, with the smuggler");

        Assert.True(counter!.Folds > 2, $"the chain was folded in {counter.Folds} slices");
        Assert.Equal(18, find.Search.Count);
        Assert.Equal(plain.Matches, find.Search.Matches);
        Assert.Equal(Enumerable.Range(0, plain.BlockCount).Select(plain.PlainTextOf), Enumerable.Range(0, find.Search.BlockCount).Select(find.Search.PlainTextOf));
    }
}
