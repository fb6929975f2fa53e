using System.Numerics;
using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;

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
        canvas.AddComponent<Image>().Color = Theme.Background;
        var loadGame = canvas.AddComponent<LoadGame>();
        canvas.AddComponent<SplashKeys>().LoadGame = loadGame;

        var title = canvas.CreateChild("Title");
        title.Transform.Set(new Vector2(0, 0.3f), new Vector2(1, 0.3f), new Vector2(20, -40), new Vector2(-20, 40));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Quendle";
        titleLabel.FontSize = 56;
        titleLabel.Style = FontStyle.Bold;
        titleLabel.Color = Theme.Accent;
        titleLabel.Alignment = TextAlignment.Center;
        titleLabel.CenterVertically = true;

        var tagline = canvas.CreateChild("Tagline");
        tagline.Transform.Set(new Vector2(0, 0.3f), new Vector2(1, 0.3f), new Vector2(30, 50), new Vector2(-30, 110));
        var taglineLabel = tagline.AddComponent<Label>();
        taglineLabel.Text = "A companion for solo role-playing";
        taglineLabel.FontSize = 20;
        taglineLabel.Style = FontStyle.Italic;
        taglineLabel.Color = Theme.MutedText;
        taglineLabel.Alignment = TextAlignment.Center;

        var begin = canvas.CreateChild(BeginButtonName);
        begin.Transform.Place(new Vector2(0.5f, 0.62f), new Vector2(220, 60), new Vector2(0.5f, 0.5f));
        var beginImage = begin.AddComponent<Image>();
        beginImage.Color = Theme.Accent;
        beginImage.CornerRadius = 12;
        begin.AddComponent<Button>().AddListener(loadGame.LoadMainGame);
        var beginText = begin.CreateChild("Label");
        beginText.Transform.Stretch();
        var beginLabel = beginText.AddComponent<Label>();
        beginLabel.Text = "Begin";
        beginLabel.FontSize = 26;
        beginLabel.Style = FontStyle.Bold;
        beginLabel.Color = Theme.AccentText;
        beginLabel.Alignment = TextAlignment.Center;
        beginLabel.CenterVertically = true;

        var hint = canvas.CreateChild("Hint");
        hint.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -60), new Vector2(-20, -20));
        var hintLabel = hint.AddComponent<Label>();
        hintLabel.Text = "Press Enter or Space to begin";
        hintLabel.FontSize = 16;
        hintLabel.Color = Theme.MutedText;
        hintLabel.Alignment = TextAlignment.Center;
    }
}
