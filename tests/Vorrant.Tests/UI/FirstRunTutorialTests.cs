/*
 * Runs the whole main game headless and checks when the tutorial opens by itself. The decision is
 * made when the scene starts, from the story stored at that moment, so the tests change the story
 * and then call Restart to have it made again.
 */
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.UI;

/// <summary>The main controller's start step opens the tutorial for a player whose story chain is empty.</summary>
public sealed class FirstRunTutorialTests : IDisposable
{
    private readonly MainGameRunner _game = new(keepTutorial: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Start_EmptyStore_OpensTheTutorialHalfASecondAfterTheSceneStarts()
    {
        var opened = new List<double>();
        _game.Popups.Tutorial.OnVisibilityChanged += () => opened.Add(_game.Host.Host.Time);
        var started = _game.Host.Host.Time;

        // 0.45 s is just short of the half second and the next 0.1 s passes it, so the opening
        // must fall between 0.45 and 0.55.
        _game.Host.Run(0.45);
        Assert.False(_game.Popups.Tutorial.IsVisible);
        _game.Host.Run(0.1);

        Assert.True(_game.Popups.Tutorial.IsVisible);
        var at = Assert.Single(opened) - started;
        Assert.InRange(at, 0.45, 0.55);
        Assert.False(_game.Popups.SimpleInput.IsVisible);
    }

    [Fact]
    public void Start_WithAStoredBlock_OpensNoTutorial()
    {
        _game.Story.AddStoryBlock("Once upon a time", StoryController.BlockType.Player);

        // The runner has already started once with an empty store; only this second start sees the
        // stored block.
        _game.Restart();
        _game.Host.Run(2);

        Assert.False(_game.Popups.Tutorial.IsVisible);
    }

    [Fact]
    public void ClearStoryChain_WhileRunning_DoesNotBringTheTutorialBackUntilTheNextStart()
    {
        _game.Host.Run(1);
        _game.Click(_game.Popups.Tutorial.GameObject, "TutorialDoneButton");
        _game.Story.AddStoryBlock("Once upon a time", StoryController.BlockType.Player);

        // Emptying the chain in a running game opens nothing; the restart below finds it empty and
        // does.
        _game.Story.ClearStoryChain();
        _game.Host.Run(2);
        Assert.False(_game.Popups.Tutorial.IsVisible);

        _game.Restart();
        _game.Host.Run(1);
        Assert.True(_game.Popups.Tutorial.IsVisible);
    }
}
