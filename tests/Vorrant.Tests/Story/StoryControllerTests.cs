/*
 * Drives the story chain inside a running scene: restoring stored blocks, adding, removing and
 * clearing them, colouring cards, clicking them and animating them. Each test builds its own
 * MainGameRunner, acts through scene.Story, a view or a click, and compares the views in
 * StoryChain with the container's children or the stored records. Stored content is prepared by
 * rewriting the save file in Restart's callback, by inserting into the datastore, or by swapping
 * in a MemoryDatastore. Tweens advance only as Host.Frame or Host.Run passes time, so the
 * animation tests step the clock themselves.
 */
using System.Numerics;
using Vorrant.Data;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Story;

public sealed class StoryControllerTests
{
    [Fact]
    public void Restart_WithStoredIdsFiveTwoNine_ShowsThemInIdOrderAtTheBottomWithoutPunching()
    {
        using var scene = new MainGameRunner();

        // The blocks are written as 5, 2, 9, so the expected 2, 5, 9 cannot come from keeping the
        // file's order.
        scene.Restart(() => StoredImage.ReplaceStoryBlocks(
            scene.SaveFile,
            new StoredImage.Block(5, "GM", "five"),
            new StoredImage.Block(2, "Oracle", "two"),
            new StoredImage.Block(9, "Player", "nine")));

        Assert.Equal(new[] { "two", "five", "nine" }, scene.ChainMessages);
        Assert.Equal(new long[] { 2, 5, 9 }, scene.Story.StoryChain.Select(static v => v.StoryBlock.Id));
        Assert.Equal(
            new[] { StoryController.BlockType.Oracle, StoryController.BlockType.GM, StoryController.BlockType.Player },
            scene.Story.StoryChain.Select(static v => v.BlockType));
        Assert.Equal(scene.Story.StoryChain.Select(static v => v.GameObject), scene.Story.StoryContainer.Children);

        // a restored chain shows as it was left: at the bottom at once, no card punching in
        scene.Host.Frame(0.01);
        Assert.Equal(Vector2.Zero, scene.Story.StoryScrollView.NormalizedPosition);
        Assert.All(scene.Story.StoryChain, static v => Assert.Equal(Vector3.One, v.Transform.LocalScale));

        // the player's next card still punches in
        scene.Story.AddStoryBlock("ten", StoryController.BlockType.Player);
        // The first frame passes no time, so the scale is read 0.025 s into the punch, while it is
        // still away from one.
        scene.Host.Frame(0);
        scene.Host.Frame(0.025);
        Assert.NotEqual(Vector3.One, scene.Story.StoryChain[^1].Transform.LocalScale);
        // The first three cards are the restored ones; adding a fourth must not set them moving.
        Assert.All(scene.Story.StoryChain.Take(3), static v => Assert.Equal(Vector3.One, v.Transform.LocalScale));
    }

    [Fact]
    public void Restart_WithALongChain_BuildsOnlyTheCardsNearTheViewAndTheRestWhenAskedOrScrolledTo()
    {
        using var scene = new MainGameRunner();
        // Odd numbers are Oracle and even ones Player, so chain[0], block 1, has a frame and
        // chain[1], block 2, has none.
        var blocks = Enumerable.Range(1, 600)
            .Select(static i => new StoredImage.Block(i, i % 2 == 0 ? "Player" : "Oracle", $"block <b>{i}</b>"))
            .ToArray();

        scene.Restart(() => StoredImage.ReplaceStoryBlocks(scene.SaveFile, blocks));
        scene.Host.Frame();

        // the newest card is laid out and can be clicked in the first frames; asking for the chain then makes
        // every older view, in front of it
        Assert.True(scene.Host.Host.Ui.IsClickable(scene.Story.StoryContainer.Children[^1]));
        var chain = scene.Story.StoryChain;
        Assert.Equal(600, chain.Count);
        Assert.Equal(chain.Select(static v => v.GameObject), scene.Story.StoryContainer.Children);
        Assert.True(chain[^1].HasContent);
        // Making 600 views must not fill them: at most 60 may have content at this point.
        Assert.InRange(chain.Count(static v => v.HasContent), 3, 60);

        // a shell answers for its parts by building them, with its block shown
        Assert.False(chain[0].HasContent);
        Assert.Equal("block <b>1</b>", chain[0].MessageField.Text);
        Assert.True(chain[0].Border.GameObject.ActiveSelf);
        // Building one shell leaves its neighbour alone, which also keeps chain[1] unbuilt for the
        // scroll below.
        Assert.False(chain[1].HasContent);

        // scrolling to the top builds the cards there and lays them out
        scene.Story.StoryScrollView.NormalizedPosition = Vector2.One;
        scene.Host.Frame();
        Assert.True(chain[1].HasContent);
        Assert.False(chain[1].Border.GameObject.ActiveSelf);
        Assert.True(scene.Host.Host.Ui.WasLaidOut(chain[1].GameObject));
    }

    [Fact]
    public void Start_StoreAnswersOutOfIdOrder_ShowsBlocksInIdOrder()
    {
        // This store answers in seeding order, 5, 2, 9, so the sorting has to happen on the
        // story's side.
        using var scene = new MainGameRunner(alterScene: UseMemoryDatastore(
            new StoryBlock { Id = 5, StringId = "Id_5", Message = "five" },
            new StoryBlock { Id = 2, StringId = "Id_2", Message = "two" },
            new StoryBlock { Id = 9, StringId = "Id_9", Message = "nine" }));

        // Confirms that the scene took the swapped store; otherwise the order below would say
        // nothing about unsorted answers.
        Assert.IsType<MemoryDatastore>(scene.Datastore);
        Assert.Equal(new[] { "two", "five", "nine" }, scene.ChainMessages);
    }

    [Fact]
    public void AddStoryBlock_StoresBlockAndShowsItLastAfterRestartToo()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("first", StoryController.BlockType.Player);

        // The tags and the trailing space must come through the card, the store and a restart
        // unchanged.
        scene.Story.AddStoryBlock("<b>second</b> ", StoryController.BlockType.GM);

        var last = scene.Story.StoryChain[^1];
        Assert.Equal("<b>second</b> ", last.Message);
        Assert.Equal("<b>second</b> ", last.MessageField.Text);
        Assert.Equal(StoryController.BlockType.GM, last.BlockType);
        Assert.Same(last.GameObject, scene.Story.StoryContainer.Children[^1]);
        // A restart orders the chain by Id, so a new block stays last only if its Id is the higher
        // one.
        Assert.True(last.StoryBlock.Id > scene.Story.StoryChain[0].StoryBlock.Id);
        scene.Restart();
        Assert.Equal(new[] { "first", "<b>second</b> " }, scene.ChainMessages);
    }

    [Fact]
    public void AddStoryBlock_GmBlock_IsStoredWithTypeTextOnly()
    {
        using var scene = new MainGameRunner();

        scene.Story.AddStoryBlock("move", StoryController.BlockType.GM);

        // Reads the record from the save file itself, where the kind is held as text in BlockType
        // and the parsed value has no field of its own.
        var stored = Assert.Single(StoredImage.StoryBlocks(scene.SaveFile));
        Assert.Equal("GM", stored["BlockType"].AsString);
        Assert.Equal("move", stored["Message"].AsString);
        Assert.False(stored.ContainsKey(nameof(StoryBlock.ParsedBlockType)));
    }

    /// <summary>
    /// Names match by exact case, so "oracle" loads as Player just like empty, null or unknown
    /// text. Player is also the one kind whose border is hidden.
    /// </summary>
    [Theory]
    [InlineData("Oracle", StoryController.BlockType.Oracle)]
    [InlineData("Mechanics", StoryController.BlockType.Mechanics)]
    [InlineData("oracle", StoryController.BlockType.Player)]
    [InlineData("", StoryController.BlockType.Player)]
    [InlineData(null, StoryController.BlockType.Player)]
    [InlineData("Wizard", StoryController.BlockType.Player)]
    public void Restart_StoredTypeText_LoadsAsThatTypeElsePlayer(string? text, BlockKind expected)
    {
        using var scene = new MainGameRunner();

        scene.Restart(() => StoredImage.ReplaceStoryBlocks(scene.SaveFile, new StoredImage.Block(4, text, "block")));

        var view = Assert.Single(scene.Story.StoryChain);
        Assert.Equal(expected, view.BlockType);
        Assert.Equal(expected != StoryController.BlockType.Player, view.Border.GameObject.ActiveSelf);
    }

    [Fact]
    public void AddStoryBlock_SavesOnceAfterInsertAndBeforeTheViewExists()
    {
        using var scene = new MainGameRunner();
        var seen = new List<(int Stored, int Shown)>();
        // Each save notes how many blocks are stored and shown at that moment. The single pair (1,
        // 0) means one save, made with the record already in the store and no view in the chain
        // yet.
        scene.CountSaves(() => seen.Add((scene.StoredMessages.Count(), scene.Story.StoryChain.Count)));

        scene.Story.AddStoryBlock("new", StoryController.BlockType.Oracle);

        Assert.Equal(new[] { (1, 0) }, seen);
    }

    [Fact]
    public void RemoveStoryBlock_Middle_KeepsOrderOfOthersAfterRestartToo()
    {
        using var scene = new MainGameRunner();
        foreach (var message in new[] { "one", "two", "three" })
        {
            scene.Story.AddStoryBlock(message, StoryController.BlockType.Player);
        }

        var middle = scene.Story.StoryChain[1];
        var seen = new List<(int Stored, int Shown)>();
        // Counting starts after the three adds, so the saves they caused stay out of the list. The
        // pair (2, 3) then says that the record was already deleted while the chain still held all
        // three views.
        scene.CountSaves(() => seen.Add((scene.StoredMessages.Count(), scene.Story.StoryChain.Count)));
        scene.Story.RemoveStoryBlock(middle);

        Assert.Equal(new[] { (2, 3) }, seen);
        Assert.Equal(new[] { "one", "three" }, scene.ChainMessages);
        Assert.Equal(new[] { "one", "three" }, scene.StoredMessages);
        // Leaving the chain is not enough: the view's object must be destroyed, and the
        // container's children must match the chain again.
        Assert.True(middle.GameObject.IsDestroyed);
        Assert.Equal(scene.Story.StoryChain.Select(static v => v.GameObject), scene.Story.StoryContainer.Children);

        scene.Restart();
        Assert.Equal(new[] { "one", "three" }, scene.ChainMessages);
    }

    [Fact]
    public void RemoveStoryBlock_ViewNotInChain_StillDeletesItsRecordAndDestroysIt()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("a", StoryController.BlockType.Oracle);
        var stray = scene.Story.StoryChain[0];
        scene.Story.ClearStoryChain();
        // The clear deletes from the store on a worker. Inserting before it has finished could let
        // that deletion take the new record too.
        scene.WaitForStore();
        // Puts the record back without a view, so the removal has something to delete although the
        // chain no longer knows the card.
        scene.Datastore.Insert(stray.StoryBlock, "");
        // Counting begins after the insert, which leaves the removal's own save as the one
        // expected below.
        scene.CountSaves();

        scene.Story.RemoveStoryBlock(stray);

        Assert.Equal(1, scene.Saves);
        Assert.Empty(scene.StoredMessages);
    }

    [Fact]
    public void ClearStoryChain_DeletesEveryStoredBlockEvenUnshownAndSavesOnce()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("shown", StoryController.BlockType.Oracle);
        scene.Story.AddStoryBlock("also shown", StoryController.BlockType.GM);
        // Goes straight into the store and gets no card, so a clear that went by the views alone
        // would leave it behind.
        scene.Datastore.Insert(new StoryBlock { Message = "stored only" }, "");
        var seen = new List<(int Stored, int Shown)>();
        scene.CountSaves(() => seen.Add((scene.StoredMessages.Count(), scene.Story.StoryChain.Count)));

        scene.Story.ClearStoryChain();
        Assert.Empty(scene.Story.StoryChain);
        scene.WaitForStore();

        // the views go at once and the store follows on its worker, saved once when it holds no block
        Assert.Equal(new[] { (0, 0) }, seen);
        Assert.Empty(scene.StoredMessages);
        Assert.Empty(scene.Story.StoryChain);
        Assert.Empty(scene.Story.StoryContainer.Children);
    }

    [Fact]
    public void ClearStoryChain_EmptyChain_WritesNothing()
    {
        using var scene = new MainGameRunner();
        // Counting starts once the scene is up, so saves made during its start cannot hide or fake
        // one made by the clear.
        scene.CountSaves();

        scene.Story.ClearStoryChain();

        Assert.Equal(0, scene.Saves);
        Assert.Empty(scene.Story.StoryChain);
    }

    [Fact]
    public void ClearStoryChain_LeavesNoStoryBlockInTheSaveFile()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("gone", StoryController.BlockType.Oracle);

        scene.Story.ClearStoryChain();
        // The deletion runs on a worker, so reading the save file before it ends could still find
        // the block.
        scene.WaitForStore();

        Assert.Empty(StoredImage.StoryBlocks(scene.SaveFile));
        scene.Restart();
        Assert.Empty(scene.Story.StoryChain);
    }

    [Theory]
    [InlineData(StoryController.BlockType.Player)]
    [InlineData(StoryController.BlockType.Oracle)]
    [InlineData(StoryController.BlockType.Generator)]
    [InlineData(StoryController.BlockType.GM)]
    [InlineData(StoryController.BlockType.Mechanics)]
    public void GetColorForBlockType_AnswersTheTypesOwnColour(BlockKind type)
    {
        using var scene = new MainGameRunner();
        var story = scene.Story;
        // Red alone tells the five colours apart, rising by 0.1 in the order of the enum: GM has
        // the value 3, so (3 + 1) / 10 gives 0.4. The theme is replaced after the scene was built,
        // so the answer must come from the current theme and not from colours taken at the start.
        Theme.Current = Theme.Current with
        {
            PlayerCard = new Color(0.1f, 0, 0, 1),
            OracleCard = new Color(0.2f, 0, 0, 1),
            GeneratorCard = new Color(0.3f, 0, 0, 1),
            GMCard = new Color(0.4f, 0, 0, 1),
            MechanicsCard = new Color(0.5f, 0, 0, 1),
        };

        Assert.Equal(((int)type + 1) / 10f, story.GetColorForBlockType(type).R, 5);
    }

    [Fact]
    public void GetColorForBlockType_UnknownValue_IsOpaqueWhite()
    {
        using var scene = new MainGameRunner();

        // 7 matches none of the kinds, and the lookup answers white instead of throwing.
        Assert.Equal(new Color(1, 1, 1, 1), scene.Story.GetColorForBlockType((BlockKind)7));
    }

    [Fact]
    public void SceneColours_AreFiveDistinctOpaqueColours()
    {
        using var scene = new MainGameRunner();
        var story = scene.Story;
        var colours = new[] { story.PlayerColor, story.OracleColor, story.GeneratorColor, story.GMColor, story.MechanicsColor };

        // Two kinds sharing a colour would bring the distinct count below five.
        Assert.Equal(5, colours.Distinct().Count());
        Assert.All(colours, static c => Assert.Equal(1f, c.A));
    }

    [Theory]
    [InlineData(StoryController.BlockType.Player, false)]
    [InlineData(StoryController.BlockType.Oracle, true)]
    [InlineData(StoryController.BlockType.Generator, true)]
    [InlineData(StoryController.BlockType.GM, true)]
    [InlineData(StoryController.BlockType.Mechanics, true)]
    public void Show_FramesEveryTypeButPlayerAndTintsTheCard(BlockKind type, bool framed)
    {
        using var scene = new MainGameRunner();

        scene.Story.AddStoryBlock("text", type);

        var view = scene.Story.StoryChain[^1];
        Assert.Equal(framed, view.Border.GameObject.ActiveSelf);
        // The tint sits on the Image of the card itself and must equal what the colour lookup
        // answers for the same kind.
        Assert.Equal(scene.Story.GetColorForBlockType(type), view.GetComponent<Image>()!.Color);
        Assert.False(view.TrashButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void ClickOnCard_TwiceOnSameCard_ShowsThenHidesItsTrashButton()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("only", StoryController.BlockType.Oracle);
        // A second of frames lets the card be laid out and its entry punch run before the click
        // has to hit it.
        scene.Host.Run(1);
        var card = scene.Story.StoryChain[0];

        scene.Host.Click(card.MessageField.GameObject);
        Assert.True(card.TrashButton.GameObject.ActiveSelf);

        // The second click goes to the same target, so the button's state has to toggle instead of
        // being set to shown each time.
        scene.Host.Click(card.MessageField.GameObject);
        Assert.False(card.TrashButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void ClickOnSecondCard_HidesFirstCardsTrashButtonAndShowsItsOwn()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("first", StoryController.BlockType.Oracle);
        scene.Story.AddStoryBlock("second", StoryController.BlockType.GM);
        scene.Host.Run(1);
        var (first, second) = (scene.Story.StoryChain[0], scene.Story.StoryChain[1]);
        // Moves the cards apart so that a click on one does not land on the other.
        StackBelow(second, first);

        scene.Host.Click(first.MessageField.GameObject);
        scene.Host.Click(second.MessageField.GameObject);

        // At most one card offers deletion: opening the second card's button closes the first
        // one's without a click on that card.
        Assert.False(first.TrashButton.GameObject.ActiveSelf);
        Assert.True(second.TrashButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void ClickOnShownTrashButton_DeletesTheBlock()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("keep", StoryController.BlockType.Oracle);
        scene.Story.AddStoryBlock("drop", StoryController.BlockType.GM);
        scene.Host.Run(1);
        var (keep, drop) = (scene.Story.StoryChain[0], scene.Story.StoryChain[1]);
        StackBelow(drop, keep);
        // The button starts out hidden, so the card has to be clicked first to bring it up before
        // it can be clicked itself.
        scene.Host.Click(drop.MessageField.GameObject);

        scene.Host.Click(drop.TrashButton.GameObject);

        Assert.Equal(new[] { "keep" }, scene.ChainMessages);
        Assert.Equal(new[] { "keep" }, scene.StoredMessages);
    }

    [Fact]
    public void AnimateIn_WhilePunchRuns_RestartsFromScaleOne()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("bouncy", StoryController.BlockType.Oracle);
        var view = scene.Story.StoryChain[0];
        scene.Host.Run(0.07);
        // The punch must have moved the scale by now, or finding it at one after the restart would
        // prove nothing.
        Assert.NotEqual(Vector3.One, view.Transform.LocalScale);

        view.AnimateIn(0.5f);

        // Checked with no frame in between: the call itself resets the scale, so the new punch
        // does not build on what the old one left.
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
        // 0.6 s outlasts the new half-second punch, which must settle at exactly one.
        scene.Host.Run(0.6);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
    }

    [Fact]
    public void AnimateIn_PunchesScaleOutwardFirst()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("bouncy", StoryController.BlockType.Oracle);
        var view = scene.Story.StoryChain[0];

        // a tenth of a swing of ten within half a second: 0.025 s in, the push is near its first peak
        scene.Host.Frame(0);
        scene.Host.Frame(0.025);

        // Above one means that the card grows before it shrinks, and equal X and Y mean that it
        // keeps its proportions.
        Assert.True(view.Transform.LocalScale.X > 1.05f);
        Assert.Equal(view.Transform.LocalScale.X, view.Transform.LocalScale.Y);
    }

    [Fact]
    public void AnimateOut_ShrinksHeightToNothing()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("leaving", StoryController.BlockType.Oracle);
        var view = scene.Story.StoryChain[0];
        // Waits out the entry punch, which also drives the scale and could otherwise disturb the
        // shrinking.
        scene.Host.Run(scene.Story.AnimationDuration + 0.1);

        view.AnimateOut(0.3f);
        scene.Host.Run(0.4);

        // Height alone collapses; X and Z remain at one.
        Assert.Equal(new Vector3(1, 0, 1), view.Transform.LocalScale);
    }

    [Fact]
    public void ScrollToBottomSmoothly_TweensNormalizedPositionToOrigin()
    {
        using var scene = new MainGameRunner();
        var scroll = scene.Story.StoryScrollView;
        // Starts away from zero on both axes, so ending at the origin shows that X is brought back
        // along with Y.
        scroll.NormalizedPosition = new Vector2(0.4f, 1);

        Vorrant.Common.Extensions.ScrollToBottomSmoothly(scroll, 1);
        scene.Host.Frame(0);
        scene.Host.Frame(0.5);
        var halfway = scroll.NormalizedPosition;
        scene.Host.Run(0.6);

        // Half of the one-second scroll has passed here. A value strictly between the ends rules
        // out a jump, and the further 0.6 s takes the total to 1.1 s, past its end.
        Assert.InRange(halfway.Y, 0.01f, 0.99f);
        Assert.Equal(Vector2.Zero, scroll.NormalizedPosition);
    }

    // swaps the "Default" datastore for one that answers in the order the records were put in
    private static Action<Scene> UseMemoryDatastore(params StoryBlock[] stored) => scene =>
    {
        var registry = scene.FindComponent<Vorrant.Datastore.DatastoreController>()!.GameObject;
        // The default store is switched off, not removed, and the new one becomes its sibling
        // under the same controller object. A scene without a child named "Default" makes this
        // line throw.
        registry.FindChild("Default")!.SetActive(false);
        var memory = registry.CreateChild("Memory");
        memory.AddComponent<Vorrant.Datastore.Persister>();
        memory.AddComponent<Vorrant.Datastore.UpgradePath>();
        var store = memory.AddComponent<MemoryDatastore>();
        // Seeds in argument order and leaves the Ids as given, so a caller decides both the order
        // of the answers and the Ids the story sorts by.
        foreach (var block in stored)
        {
            store.Seed(block);
        }
    };

    // the chain's real layout stacks the cards; this test puts the second below the first itself
    private static void StackBelow(StoryBlockDisplay lower, StoryBlockDisplay upper)
    {
        // Y grows downwards here. If the upper card's OffsetMax.Y is 40, the lower card moves down
        // by 50, and since both of its offsets shift alike its size stays the same.
        var offset = new Vector2(0, upper.Transform.OffsetMax.Y + 10);
        lower.Transform.OffsetMin += offset;
        lower.Transform.OffsetMax += offset;
    }
}
