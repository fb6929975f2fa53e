using System.Numerics;
using Vorrant.Data;
using Vorrant.Engine.UI;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Story;

public sealed class StoryControllerRestoreTests
{
    // enough that the older cards take several frames however fast the machine
    private const int Stored = 5000;

    // a store of blocks 1..count added as the app adds them, then the app started again on it
    private static MainGameRunner StartOn(int count, Func<int, string>? message = null)
    {
        var scene = new MainGameRunner();
        for (var i = 1; i <= count; i++)
        {
            var type = i % 3 == 0 ? StoryController.BlockType.Player : StoryController.BlockType.Oracle;
            scene.Datastore.Insert(new StoryBlock { Message = message?.Invoke(i) ?? $"block {i}", ParsedBlockType = type }, "");
        }

        scene.Datastore.Persister.Save();
        scene.Restart();
        return scene;
    }

    private static IEnumerable<string> ContainerMessages(MainGameRunner scene) =>
        scene.Story.StoryContainer.Children.Select(static c => c.GetComponent<StoryBlockDisplay>()!.Message);

    // frames until the older cards are all made; the test fails rather than spin when they never are
    private static int RunUntilRestored(MainGameRunner scene)
    {
        for (var frames = 1; frames <= 500; frames++)
        {
            scene.Host.Frame();
            if (!scene.Story.IsRestoring)
            {
                return frames;
            }
        }

        throw new Xunit.Sdk.XunitException("The older cards were never all made.");
    }

    [Fact]
    public void Start_WithALongChain_ShowsTheNewestBlocksFirstAndTheOlderOnesInTheFramesAfter()
    {
        using var scene = StartOn(Stored);

        // the first frame holds the newest blocks only, in order, at the bottom
        var first = scene.Story.StoryContainer.Children.ToList();
        Assert.Equal(StoryController.FirstShownBlocks, first.Count);
        Assert.Equal(Enumerable.Range(Stored - StoryController.FirstShownBlocks + 1, StoryController.FirstShownBlocks).Select(static i => $"block {i}"), ContainerMessages(scene));
        Assert.True(scene.Story.IsRestoring);
        Assert.False(scene.Story.IsEmpty);

        RunUntilRestored(scene);

        // the older cards went in before them; the cards of the first frame are the same objects, still at the bottom
        Assert.Equal(Enumerable.Range(1, Stored).Select(static i => $"block {i}"), ContainerMessages(scene));
        Assert.Equal(first, scene.Story.StoryContainer.Children.Skip(Stored - StoryController.FirstShownBlocks));
        Assert.Equal(scene.Story.StoryContainer.Children, scene.Story.StoryChain.Select(static v => v.GameObject));
        var ids = scene.Story.StoryChain.Select(static v => v.StoryBlock.Id).ToList();
        Assert.Equal(scene.StoredBlocks.Select(static b => b.Id), ids);
        Assert.Equal(Vector2.Zero, scene.Story.StoryScrollView.NormalizedPosition);
        Assert.All(scene.Story.StoryChain, static v => Assert.Equal(Vector3.One, v.Transform.LocalScale));
        Assert.False(scene.Story.StoryChain[0].HasContent);
    }

    // an idle window runs frames only when one is due: the restore keeps the next one due until it is done, and
    // then asks for none, so it ends in the start's first seconds and leaves the window quiet
    [Fact]
    public void Restoring_KeepsAFrameDueUntilEveryOlderCardIsMade_ThenNone()
    {
        using var scene = StartOn(Stored);
        var host = scene.Host.Host;

        var frames = 0;
        while (scene.Story.IsRestoring && frames++ < 500)
        {
            Assert.True(host.NextFrameDue <= host.Time + 0.05 + 1e-9, $"frame {frames}: nothing due while restoring");
            scene.Host.Frame();
        }

        Assert.False(scene.Story.IsRestoring);

        // two seconds of an idle loop that sleeps until the next due frame, capped at 60 a second: the gear's
        // steps and the caret's blinks, far fewer than the 120 a restore still asking would run
        var idleFrames = 0;
        for (var until = host.Time + 2; host.Time < until; idleFrames++)
        {
            scene.Host.Frame(Math.Max(1.0 / 60, host.NextFrameDue - host.Time));
        }

        Assert.InRange(idleFrames, 1, 60);
    }

    [Fact]
    public void StoryChain_AskedWhileRestoring_AnswersEveryStoredBlockInOrder()
    {
        using var scene = StartOn(Stored);
        Assert.True(scene.Story.IsRestoring);

        var chain = scene.Story.StoryChain;

        Assert.False(scene.Story.IsRestoring);
        Assert.Equal(Enumerable.Range(1, Stored).Select(static i => $"block {i}"), chain.Select(static v => v.Message));
        Assert.Equal(chain.Select(static v => v.GameObject), scene.Story.StoryContainer.Children);
    }

    [Theory]
    [InlineData("markdown")]
    [InlineData("plain")]
    [InlineData("html")]
    public void Export_WhileRestoring_HoldsEveryStoredBlockInOrder_AndMakesNoCard(string format)
    {
        using var scene = StartOn(Stored, static i => i == 1 ? "<b>first</b> & last?" : $"block {i}");
        var shown = scene.Story.StoryContainer.Children.Count;
        Assert.True(scene.Story.IsRestoring);

        var exported = Export(scene, format);

        Assert.True(scene.Story.IsRestoring);
        Assert.Equal(shown, scene.Story.StoryContainer.Children.Count);
        Assert.Equal(Export(scene, format), exported);
        scene.Story.CompleteRestore();
        Assert.Equal(Export(scene, format), exported);
        Assert.Equal(Stored, System.Text.RegularExpressions.Regex.Count(exported, format == "html" ? "<div class='storyblock " : "\n\n(?=.)") + (format == "html" ? 0 : 1));
    }

    private static string Export(MainGameRunner scene, string format)
    {
        switch (format)
        {
            case "markdown": scene.Export.ExportAsMarkdown(); return scene.Share.Shares[^1].Content;
            case "plain": scene.Export.ExportAsPlainText(); return scene.Share.Shares[^1].Content;
            default: scene.Export.ExportAsHtml(); return File.ReadAllText(scene.Share.Shares[^1].Content);
        }
    }

    [Fact]
    public void AddStoryBlock_WhileRestoring_PutsTheCardAfterEveryStoredOneAndItPunchesIn()
    {
        using var scene = StartOn(Stored);

        scene.Story.AddStoryBlock("the newest", StoryController.BlockType.Player);
        scene.Host.Frame(0);
        scene.Host.Frame(0.025);

        Assert.Equal([.. Enumerable.Range(1, Stored).Select(static i => $"block {i}"), "the newest"], scene.ChainMessages);
        Assert.NotEqual(Vector3.One, scene.Story.StoryChain[^1].Transform.LocalScale);
        Assert.Contains("the newest", scene.StoredMessages);
        Assert.Equal(Stored + 1, scene.StoredBlocks.Count);
    }

    [Fact]
    public void OlderCardsGoingIn_AboveAViewScrolledUp_LeaveTheCardsInViewWhereTheyAre()
    {
        using var scene = StartOn(Stored);
        var scroll = scene.Story.StoryScrollView;
        var layout = scene.Story.StoryContainer.GetComponent<VerticalLayout>()!;
        scene.Host.Frame();

        // half-way up the newest cards: far enough from the top that nothing is made on demand
        scroll.ScrollOffset = scroll.ScrollRange / 2;
        scene.Host.Frame();
        Assert.True(scene.Story.IsRestoring);
        var children = scene.Story.StoryContainer.Children;
        var watched = children[layout.FirstLaidOutChild + 1];
        float OnScreen() => layout.ChildTop(watched.SiblingIndex) - scroll.ScrollOffset;
        var before = OnScreen();

        var frames = RunUntilRestored(scene);

        Assert.Equal(Stored, children.Count);
        Assert.InRange(OnScreen(), before - 0.5f, before + 0.5f);
        Assert.InRange(frames, 1, 500);
    }

    [Fact]
    public void ScrollingToTheTopOfTheShownCards_MakesTheOlderOnesAtOnceAboveThemWithoutAJump()
    {
        using var scene = StartOn(Stored);
        var scroll = scene.Story.StoryScrollView;
        var layout = scene.Story.StoryContainer.GetComponent<VerticalLayout>()!;
        scene.Host.Frame();
        Assert.True(scene.Story.IsRestoring);
        var watched = scene.Story.StoryContainer.Children[0];
        scroll.NormalizedPosition = Vector2.One;
        scene.Host.Host.RequestRedraw();
        scene.Host.Frame();

        // the player keeps looking at the card they scrolled to, now with every older card above it
        Assert.False(scene.Story.IsRestoring);
        Assert.Equal(Stored, scene.Story.StoryContainer.Children.Count);
        Assert.Equal("block 1", scene.Story.StoryChain[0].Message);
        scene.Host.Host.RequestRedraw();
        scene.Host.Frame();
        Assert.InRange(layout.ChildTop(watched.SiblingIndex) - scroll.ScrollOffset, layout.Padding.Top - 0.5f, layout.Padding.Top + 0.5f);
        Assert.True(scene.Host.Host.Ui.WasLaidOut(watched));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(StoryController.FirstShownBlocks)]
    [InlineData(StoryController.FirstShownBlocks + 1)]
    public void Start_AroundTheFirstShownCount_ShowsEveryBlockOnceInOrder(int count)
    {
        using var scene = StartOn(count);

        Assert.Equal(count == 0, scene.Story.IsEmpty);
        Assert.Equal(count > StoryController.FirstShownBlocks, scene.Story.IsRestoring);
        Assert.Equal(Enumerable.Range(1, count).Select(static i => $"block {i}"), scene.ChainMessages);
    }

    [Fact]
    public void Start_OnASaveWithAnUnreadablePageOfOldBlocks_ShowsTheBackupsChainAndKeepsTheSaveAside()
    {
        // long messages spread the blocks over many pages; the oldest block's page is the one broken
        using var scene = StartOn(Stored, static i => (i == 1 ? "OLDEST " : $"block {i} ") + new string('x', 200));
        scene.Datastore.Persister.SettleDocumentRead();
        var backup = File.ReadAllText(scene.SaveFile + ".bak");
        scene.Story.AddStoryBlock("after the backup", StoryController.BlockType.Player);
        var broken = BrokenDocuments.OfText(File.ReadAllText(scene.SaveFile), "OLDEST");

        scene.Restart(() => File.WriteAllText(scene.SaveFile, broken));
        // the frames may have settled it already; asking again changes nothing then
        scene.Datastore.Persister.SettleDocumentRead();
        scene.Host.Frame();

        Assert.Equal(Stored, scene.Story.StoryChain.Count);
        Assert.StartsWith("OLDEST", scene.Story.StoryChain[0].Message, StringComparison.Ordinal);
        Assert.DoesNotContain("after the backup", scene.ChainMessages);
        var aside = Assert.Single(Directory.GetFiles(scene.DataFolder, "Datastore_Default.save.damaged-*"));
        Assert.Equal(broken, File.ReadAllText(aside));
        Assert.Equal(backup, File.ReadAllText(scene.SaveFile + ".bak"));
        Assert.Contains("backup", scene.Datastore.Persister.LoadNotice!, StringComparison.Ordinal);
    }
}
