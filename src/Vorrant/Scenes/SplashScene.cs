/*
 * Lays out the opening screen on one stretched canvas, giving the Begin button and the key
 * component the same LoadGame, which must therefore be added before either.
 */
using System.Numerics;
using Vorrant.Common;
using Vorrant.Engine;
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
        // The clear colour belongs to the host rather than to an element, so binding it here lets
        // it follow the palette too.
        Themed.On(canvas).Bind(p => host.ClearColor = p.Background);
        var loadGame = canvas.AddComponent<LoadGame>();
        canvas.AddComponent<SplashKeys>().LoadGame = loadGame;

        Widgets.Label(canvas, "Title", "Quendle", LabelStyle.SplashTitle)
            .Transform.Set(new Vector2(0, 0.3f), new Vector2(1, 0.3f), new Vector2(20, -40), new Vector2(-20, 40));
        // Shares the title's anchor at 30% of the height: the title ends 40 below it and this
        // starts at 50, a gap of 10.
        Widgets.Label(canvas, "Tagline", "A companion for solo role-playing", LabelStyle.SplashTagline)
            .Transform.Set(new Vector2(0, 0.3f), new Vector2(1, 0.3f), new Vector2(30, 50), new Vector2(-30, 110));
        Widgets.Button(canvas, BeginButtonName, "Begin", ButtonStyle.Splash, loadGame.LoadMainGame)
            .Transform.Place(new Vector2(0.5f, 0.62f), new Vector2(220, 60), new Vector2(0.5f, 0.5f));
        // Anchored to the bottom edge, so offsets -60 and -20 make a band 40 high that ends 20
        // above it.
        Widgets.Label(canvas, "Hint", "Press Enter or Space to begin", LabelStyle.SplashHint)
            .Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -60), new Vector2(-20, -20));
    }
}
