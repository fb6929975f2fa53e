/*
 * Drives the splash scene on the shared window, once by mouse and once by keyboard, and checks
 * that the main game becomes the active scene with no drawing error reported. Each test builds its
 * own WindowHost over the fixture's backend, loads the splash and runs it briefly so there is
 * something to act on. Input is then queued on the backend, and the next run handles it.
 */
using Quendle.Tests.Support;
using Vorrant.Engine.Backend;
using Vorrant.Scenes;

namespace Quendle.Tests.App;

[Collection(WindowCollection.Name)]
public sealed class QuendleWindowTests
{
    private readonly WindowFixture _window;

    public QuendleWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void Splash_ClickingBegin_OpensTheMainGame()
    {
        using var app = new WindowHost(_window.Backend);
        app.Host.Scenes.LoadScene(QuendleScenes.Splash);
        app.Run(0.2);
        var splash = app.Screenshot("app-splash");
        var begin = app.Find(SplashScene.BeginButtonName);
        Assert.NotNull(begin);
        var center = app.Host.Ui.ScreenCenterOf(begin);

        // The click is only queued here and takes effect in the run below. Its target was measured
        // beforehand, while the splash and its button were still up.
        _window.Backend.Input.EnqueueClick(center, hoverFrames: 3);
        app.Run(1.0);
        app.Screenshot("app-main-game");

        Assert.True(splash.IsNear((int)center.X - 90, (int)center.Y, Theme.Accent, 12), "the Begin button shows in the accent colour");
        Assert.True(splash.CountInk(begin.Transform.WorldRect, Theme.Accent, 60) > 100, "its label is drawn on it");
        Assert.Equal(QuendleScenes.MainGame, app.Host.Scenes.ActiveScene?.Name);
        Assert.DoesNotContain(app.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Splash_PressingEnter_OpensTheMainGame()
    {
        using var app = new WindowHost(_window.Backend);
        app.Host.Scenes.LoadScene(QuendleScenes.Splash);
        app.Run(0.1);

        _window.Backend.Input.EnqueueKey(Key.Enter);
        app.Run(1.0);

        Assert.Equal(QuendleScenes.MainGame, app.Host.Scenes.ActiveScene?.Name);
        Assert.DoesNotContain(app.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
    }
}
