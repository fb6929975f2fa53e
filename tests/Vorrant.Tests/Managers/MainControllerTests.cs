using Vorrant.Scenes;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Managers;

public sealed class MainControllerTests
{
    [Fact]
    public void MainGameLoadedTwiceWithinHalfASecond_OnlyTheLiveSceneShowsTheTutorial()
    {
        using var game = new MainGameRunner(keepTutorial: true);
        var firstTutorial = game.Popups.Tutorial;
        game.Host.Run(0.1);

        game.Host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        game.Host.Run(1);

        // the first scene's deferred tutorial died with it instead of opening a window of a destroyed controller
        Assert.False(firstTutorial.IsVisible);
        Assert.True(game.Popups.Tutorial.IsVisible);
        Assert.Empty(game.Host.Host.ReportedErrors);
    }
}
