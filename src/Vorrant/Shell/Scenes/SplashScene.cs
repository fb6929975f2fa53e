using System.Numerics;
using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;
using Vorrant.UI;

namespace Vorrant.Scenes;

/// <summary>The first scene: the app's name and a Begin button that leads into "MainGame".</summary>
public static class SplashScene
{
    /// <summary>Name of the Begin button's object, for tests that press it.</summary>
    public const string BeginButtonName = "BeginButton";

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("SplashCanvas");
        canvas.Transform.Stretch();
        Widgets.Fill(canvas, static p => p.Background);
        var host = scene.Host;
        Themed.On(canvas).Bind(p => host.ClearColor = p.Background);
        var loadGame = canvas.AddComponent<LoadGame>();
        canvas.AddComponent<SplashKeys>().LoadGame = loadGame;
        canvas.AddComponent<Settings.TextSizeKeys>();

        var title = Widgets.Label(canvas, "Title", "Quendle", LabelStyle.SplashTitle);
        var tagline = Widgets.Label(canvas, "Tagline", "A companion for solo role-playing", LabelStyle.SplashTagline);
        var begin = Widgets.Button(canvas, BeginButtonName, "Begin", ButtonStyle.Splash, loadGame.LoadMainGame);
        var hint = Widgets.Label(canvas, "Hint", "Press Enter or Space to begin", LabelStyle.SplashHint);
        Accessible.On(canvas, AccessibleRole.Frame).Description = static () => "A companion for solo role-playing";
        scene.Host.Ui.Accessibility.WindowShown(canvas, true);

        // the name, the tagline, the button and the hint stack by their text, so they never meet at any text size
        var stack = canvas.AddComponent<CenteredStack>();
        stack.Add(title.GameObject);
        stack.Add(tagline.GameObject);
        stack.Add(begin.GameObject, 220);
        stack.Add(hint.GameObject);
    }
}
