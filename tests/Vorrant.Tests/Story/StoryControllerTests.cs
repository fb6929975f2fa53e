using System.Numerics;
using Vorrant.Data;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Story;

public sealed class StoryControllerTests
{
    [Fact]
    public void Start_WithStoredIdsFiveTwoNine_ShowsThemInIdOrderAndScrollsToBottom()
    {
        using var scene = new StoryScene(seed: store =>
        {
            store.Seed(new StoryBlock { Id = 5, StringId = "Id_5", Message = "five", ParsedBlockType = StoryController.BlockType.GM });
            store.Seed(new StoryBlock { Id = 2, StringId = "Id_2", Message = "two", ParsedBlockType = StoryController.BlockType.Oracle });
            store.Seed(new StoryBlock { Id = 9, StringId = "Id_9", Message = "nine" });
        });

        Assert.Equal(new[] { "two", "five", "nine" }, scene.ChainMessages);
        Assert.Equal(new long[] { 2, 5, 9 }, scene.Story.StoryChain.Select(static v => v.StoryBlock.Id));
        Assert.Equal(
            scene.Story.StoryChain.Select(static v => v.GameObject),
            scene.Story.StoryContainer.Children);
        Assert.Equal(StoryController.BlockType.Oracle, scene.Story.StoryChain[0].BlockType);

        scene.Host.Run(scene.Story.AnimationDuration + 0.1);
        Assert.Equal(Vector2.Zero, scene.Story.StoryScrollView.NormalizedPosition);
        Assert.All(scene.Story.StoryChain, static v => Assert.Equal(Vector3.One, v.Transform.LocalScale));
    }

    [Fact]
    public void AddStoryBlock_StoresBlockAndShowsItLast()
    {
        using var scene = new StoryScene();
        scene.Story.AddStoryBlock("first", StoryController.BlockType.Player);

        scene.Story.AddStoryBlock("<b>second</b>", StoryController.BlockType.GM);

        var last = scene.Story.StoryChain[^1];
        Assert.Equal("<b>second</b>", last.Message);
        Assert.Equal("<b>second</b>", last.MessageField.Text);
        Assert.Equal(StoryController.BlockType.GM, last.BlockType);
        Assert.Same(last.GameObject, scene.Story.StoryContainer.Children[^1]);
        Assert.True(last.StoryBlock.Id > scene.Story.StoryChain[0].StoryBlock.Id);
        Assert.Equal("GM", last.StoryBlock.BlockType);
        Assert.Equal(new[] { "first", "<b>second</b>" }, scene.StoredMessages);
    }

    [Fact]
    public void RemoveStoryBlock_Middle_KeepsOrderOfOthers()
    {
        using var scene = new StoryScene();
        foreach (var message in new[] { "one", "two", "three" })
        {
            scene.Story.AddStoryBlock(message, StoryController.BlockType.Player);
        }

        var middle = scene.Story.StoryChain[1];
        scene.Story.RemoveStoryBlock(middle);

        Assert.Equal(new[] { "one", "three" }, scene.ChainMessages);
        Assert.Equal(new[] { "one", "three" }, scene.StoredMessages);
        Assert.True(middle.GameObject.IsDestroyed);
        Assert.Equal(
            scene.Story.StoryChain.Select(static v => v.GameObject),
            scene.Story.StoryContainer.Children);
    }

    [Fact]
    public void ClearStoryChain_DeletesEveryStoredBlockEvenUnshown()
    {
        using var scene = new StoryScene();
        scene.Story.AddStoryBlock("shown", StoryController.BlockType.Oracle);
        scene.Datastore.Insert(new StoryBlock { Message = "stored only" }, "");

        scene.Story.ClearStoryChain();

        Assert.Empty(scene.StoredMessages);
        Assert.Empty(scene.Story.StoryChain);
        Assert.Empty(scene.Story.StoryContainer.Children);
    }

    [Theory]
    [InlineData(StoryController.BlockType.Player)]
    [InlineData(StoryController.BlockType.Oracle)]
    [InlineData(StoryController.BlockType.Generator)]
    [InlineData(StoryController.BlockType.GM)]
    [InlineData(StoryController.BlockType.Mechanics)]
    public void GetColorForBlockType_AnswersTheTypesOwnColour(StoryController.BlockType type)
    {
        using var scene = new StoryScene();
        var story = scene.Story;
        story.PlayerColor = new Color(0.1f, 0, 0, 1);
        story.OracleColor = new Color(0.2f, 0, 0, 1);
        story.GeneratorColor = new Color(0.3f, 0, 0, 1);
        story.GMColor = new Color(0.4f, 0, 0, 1);
        story.MechanicsColor = new Color(0.5f, 0, 0, 1);

        Assert.Equal(((int)type + 1) / 10f, story.GetColorForBlockType(type).R, 5);
    }

    [Fact]
    public void GetColorForBlockType_UnknownValue_IsOpaqueWhite()
    {
        using var scene = new StoryScene();

        Assert.Equal(new Color(1, 1, 1, 1), scene.Story.GetColorForBlockType((StoryController.BlockType)7));
    }

    [Fact]
    public void SceneColours_AreFiveDistinctOpaqueColours()
    {
        using var scene = new StoryScene();
        var story = scene.Story;
        var colours = new[] { story.PlayerColor, story.OracleColor, story.GeneratorColor, story.GMColor, story.MechanicsColor };

        Assert.Equal(5, colours.Distinct().Count());
        Assert.All(colours, static c => Assert.Equal(1f, c.A));
    }

    [Theory]
    [InlineData(StoryController.BlockType.Player, false)]
    [InlineData(StoryController.BlockType.Oracle, true)]
    [InlineData(StoryController.BlockType.Generator, true)]
    [InlineData(StoryController.BlockType.GM, true)]
    [InlineData(StoryController.BlockType.Mechanics, true)]
    public void Show_FramesEveryTypeButPlayerAndTintsTheCard(StoryController.BlockType type, bool framed)
    {
        using var scene = new StoryScene();

        scene.Story.AddStoryBlock("text", type);

        var view = scene.Story.StoryChain[^1];
        Assert.Equal(framed, view.Border.GameObject.ActiveSelf);
        Assert.Equal(scene.Story.GetColorForBlockType(type), view.GetComponent<Image>()!.Color);
        Assert.False(view.TrashButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void ClickOnCard_TwiceOnSameCard_ShowsThenHidesItsTrashButton()
    {
        using var scene = new StoryScene();
        scene.Story.AddStoryBlock("only", StoryController.BlockType.Oracle);
        scene.Host.Run(1);
        var card = scene.Story.StoryChain[0];

        scene.Host.Click(card.MessageField.GameObject);
        Assert.True(card.TrashButton.GameObject.ActiveSelf);

        scene.Host.Click(card.MessageField.GameObject);
        Assert.False(card.TrashButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void ClickOnSecondCard_HidesFirstCardsTrashButtonAndShowsItsOwn()
    {
        using var scene = new StoryScene();
        scene.Story.AddStoryBlock("first", StoryController.BlockType.Oracle);
        scene.Story.AddStoryBlock("second", StoryController.BlockType.GM);
        scene.Host.Run(1);
        var (first, second) = (scene.Story.StoryChain[0], scene.Story.StoryChain[1]);
        StackBelow(second, first);

        scene.Host.Click(first.MessageField.GameObject);
        scene.Host.Click(second.MessageField.GameObject);

        Assert.False(first.TrashButton.GameObject.ActiveSelf);
        Assert.True(second.TrashButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void ClickOnShownTrashButton_DeletesTheBlock()
    {
        using var scene = new StoryScene();
        scene.Story.AddStoryBlock("keep", StoryController.BlockType.Oracle);
        scene.Story.AddStoryBlock("drop", StoryController.BlockType.GM);
        scene.Host.Run(1);
        var (keep, drop) = (scene.Story.StoryChain[0], scene.Story.StoryChain[1]);
        StackBelow(drop, keep);
        scene.Host.Click(drop.MessageField.GameObject);

        scene.Host.Click(drop.TrashButton.GameObject);

        Assert.Equal(new[] { "keep" }, scene.ChainMessages);
        Assert.Equal(new[] { "keep" }, scene.StoredMessages);
    }

    [Fact]
    public void AnimateIn_WhilePunchRuns_RestartsFromScaleOne()
    {
        using var scene = new StoryScene();
        scene.Story.AddStoryBlock("bouncy", StoryController.BlockType.Oracle);
        var view = scene.Story.StoryChain[0];
        scene.Host.Run(0.07);
        Assert.NotEqual(Vector3.One, view.Transform.LocalScale);

        view.AnimateIn(0.5f);

        Assert.Equal(Vector3.One, view.Transform.LocalScale);
        scene.Host.Run(0.6);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
    }

    [Fact]
    public void AnimateIn_PunchesScaleOutwardFirst()
    {
        using var scene = new StoryScene();
        scene.Story.AddStoryBlock("bouncy", StoryController.BlockType.Oracle);
        var view = scene.Story.StoryChain[0];

        // a tenth of a swing of ten within half a second: 0.025 s in, the push is near its first peak
        scene.Host.Frame(0);
        scene.Host.Frame(0.025);

        Assert.True(view.Transform.LocalScale.X > 1.05f);
        Assert.Equal(view.Transform.LocalScale.X, view.Transform.LocalScale.Y);
    }

    [Fact]
    public void AnimateOut_ShrinksHeightToNothing()
    {
        using var scene = new StoryScene();
        scene.Story.AddStoryBlock("leaving", StoryController.BlockType.Oracle);
        var view = scene.Story.StoryChain[0];
        scene.Host.Run(scene.Story.AnimationDuration + 0.1);

        view.AnimateOut(0.3f);
        scene.Host.Run(0.4);

        Assert.Equal(new Vector3(1, 0, 1), view.Transform.LocalScale);
    }

    [Fact]
    public void ScrollToBottomSmoothly_TweensNormalizedPositionToOrigin()
    {
        using var scene = new StoryScene();
        var scroll = scene.Story.StoryScrollView;
        scroll.NormalizedPosition = new Vector2(0.4f, 1);

        Vorrant.Common.Extensions.ScrollToBottomSmoothly(scroll, 1);
        scene.Host.Frame(0);
        scene.Host.Frame(0.5);
        var halfway = scroll.NormalizedPosition;
        scene.Host.Run(0.6);

        Assert.InRange(halfway.Y, 0.01f, 0.99f);
        Assert.Equal(Vector2.Zero, scroll.NormalizedPosition);
    }

    // the chain's real layout stacks the cards; this test puts the second below the first itself
    private static void StackBelow(StoryBlockDisplay lower, StoryBlockDisplay upper)
    {
        var offset = new Vector2(0, upper.Transform.OffsetMax.Y + 10);
        lower.Transform.OffsetMin += offset;
        lower.Transform.OffsetMax += offset;
    }
}
