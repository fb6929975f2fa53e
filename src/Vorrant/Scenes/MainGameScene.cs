using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.Managers;

namespace Vorrant.Scenes;

/// <summary>
/// Builds "MainGame": the main controller's object with its relay, the controllers and their references,
/// and the screen. Each concern is built by its own part of this class.
/// </summary>
public static partial class MainGameScene
{
    /// <summary>Name of the title bar's mode label object.</summary>
    public const string TitleBarName = "TitleBar";

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Transform.Stretch();
        canvas.AddComponent<Image>().Color = Theme.Background;

        var mainObject = scene.CreateObject("MainController");
        mainObject.Tag = MainController.TagName;
        var main = mainObject.AddComponent<MainController>();
        mainObject.AddComponent<MainManager>();
        mainObject.AddComponent<PlatformHelper>();

        var titleBar = canvas.CreateChild(TitleBarName);
        titleBar.Transform.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, Theme.TitleBarHeight));
        titleBar.AddComponent<Image>().Color = Theme.TitleBar;
        var title = titleBar.CreateChild("Title");
        title.Transform.Stretch().OffsetMin = new Vector2(16, 0);
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Quendle";
        titleLabel.FontSize = 24;
        titleLabel.Style = FontStyle.Bold;
        titleLabel.Color = Theme.Accent;
        titleLabel.CenterVertically = true;

        var chainArea = canvas.CreateChild("ChainArea");
        var commandPanel = canvas.CreateChild("CommandPanel");
        var popupLayer = scene.CreateObject("PopupLayer");
        popupLayer.Transform.Stretch();

        var context = new MainGameContext
        {
            Scene = scene,
            Canvas = canvas,
            MainObject = mainObject,
            Main = main,
            TitleBar = titleBar,
            ChainArea = chainArea,
            CommandPanel = commandPanel,
            PopupLayer = popupLayer,
        };

        BuildDatastore(context);
        BuildStory(context);
        BuildDeck(context);
        BuildGenerators(context);
        BuildExport(context);
        BuildPopups(context);
        BuildScreen(context);
    }

    /// <summary>The datastore registry with the "Default" datastore below it.</summary>
    static partial void BuildDatastore(MainGameContext context);

    /// <summary>The story controller, its card template, container and scroll view.</summary>
    static partial void BuildStory(MainGameContext context);

    /// <summary>The deck controller.</summary>
    static partial void BuildDeck(MainGameContext context);

    /// <summary>The generator controller with its eighteen generators and the mode label.</summary>
    static partial void BuildGenerators(MainGameContext context);

    /// <summary>The export controller.</summary>
    static partial void BuildExport(MainGameContext context);

    /// <summary>The popup controller and its eight windows.</summary>
    static partial void BuildPopups(MainGameContext context);

    /// <summary>The layout of the screen's areas and the command panel's buttons.</summary>
    static partial void BuildScreen(MainGameContext context);
}
