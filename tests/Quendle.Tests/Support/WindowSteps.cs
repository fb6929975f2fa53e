using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Managers;
using Vorrant.Scenes;

namespace Quendle.Tests.Support;

/// <summary>The player's usual moves on the real window, stepped the way a person would make them.</summary>
public static class WindowSteps
{
    /// <summary>Starts at the splash and presses its begin button, ending on the main screen.</summary>
    public static void BeginFromSplash(this WindowHost app)
    {
        app.Host.Scenes.LoadScene(QuendleScenes.Splash);
        app.Run(0.2);
        var begin = app.Find(SplashScene.BeginButtonName)!;
        app.Backend.Input.EnqueueClick(app.Host.Ui.ScreenCenterOf(begin), hoverFrames: 3);
        app.Run(1.4);
        Assert.Equal(QuendleScenes.MainGame, app.Host.Scenes.ActiveScene?.Name);
    }

    /// <summary>Clicks the clickable object of that name and lets the click settle.</summary>
    public static void Click(this WindowHost app, string name)
    {
        var target = app.Find(name);
        Assert.NotNull(target);
        Assert.True(app.Host.Ui.IsClickable(target), $"'{name}' can be clicked");
        app.Backend.Input.EnqueueClick(app.Host.Ui.ScreenCenterOf(target), hoverFrames: 3);
        app.Run(0.5);
    }

    /// <summary>Begins, closes what the first start shows, and opens the player's story prompt, its field focused.</summary>
    public static MainController OpenStoryPrompt(this WindowHost app)
    {
        app.BeginFromSplash();
        var main = app.MainScreen();
        app.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);
        app.Click("PlayerActionButton");
        app.Click("PlayerActionStoryButton");
        return main;
    }

    /// <summary>Types the text into the focused field and presses Enter.</summary>
    public static void TypeAndConfirm(this WindowHost app, string text)
    {
        app.Backend.Input.EnqueueText(text);
        app.Backend.Input.EnqueueKey(Key.Enter);
        app.Run(0.5);
    }

    /// <summary>The main screen's controller in the active scene.</summary>
    public static MainController MainScreen(this WindowHost app) =>
        app.Host.Scenes.ActiveScene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
}
