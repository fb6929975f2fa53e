using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Managers;
using Vorrant.UI;

namespace Vorrant.Scenes;

/// <summary>
/// Builds "MainGame": the main controller's object with its relay, the controllers and their references,
/// and the screen. Each concern is built by its own part of this class.
/// </summary>
public static partial class MainGameScene
{
    /// <summary>Name of the title bar's mode label object.</summary>
    public const string TitleBarName = "TitleBar";

    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>Builds the scene with the desktop's services for the journals (plain stand-ins for those left null).</summary>
    public static void Build(Scene scene, Journals.JournalServices? journals)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Transform.Stretch();
        Widgets.Fill(canvas, static p => p.Background);
        // the window's clear colour follows the palette too
        var host = scene.Host;
        Themed.On(canvas).Bind(p => host.ClearColor = p.Background);

        var mainObject = scene.CreateObject("MainController");
        mainObject.Tag = MainController.TagName;
        var main = mainObject.AddComponent<MainController>();
        mainObject.AddComponent<MainManager>();
        mainObject.AddComponent<PlatformHelper>();

        var titleBar = canvas.CreateChild(TitleBarName);
        titleBar.Transform.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, Theme.TitleBarHeight));
        Widgets.Fill(titleBar, static p => p.TitleBar);
        var modeSwitch = BuildTitleBar(titleBar, out var gearButton);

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
            ModeSwitch = modeSwitch,
            FolderOpener = journals?.FolderOpener,
            FileChooser = journals?.FileChooser,
            JournalServices = journals,
            Gear = gearButton,
        };

        BuildDatastore(context);
        BuildStory(context);
        BuildDeck(context);
        BuildGenerators(context);
        BuildExport(context);
        BuildWindows(context, static step => step < WindowStep.AfterScreen);
        BuildScreen(context);
        BuildWindows(context, static step => step == WindowStep.AfterScreen);
        BuildMotion(context);
        BuildAccessibility(context);
    }

    // the gear turns beside the app's name; the mode label is a chip at the right that reads as a switch, its
    // click and text wired by the generators' builder
    private static Button BuildTitleBar(GameObject titleBar, out Button gearButton)
    {
        var gear = titleBar.CreateChild(GearName);
        // the turning gear is the settings button: an invisible fill catches its clicks
        Widgets.Fill(gear, static p => p.Invisible);
        gearButton = gear.AddComponent<Button>();
        gear.AddComponent<ButtonEffect>();

        var graphic = gear.AddComponent<GearGraphic>();
        Themed.On(gear).Bind(p =>
        {
            graphic.Color = p.Accent;
            graphic.HoleColor = p.TitleBar;
        });
        graphic.Teeth = 8;
        var rotator = gear.AddComponent<GearRotator>();
        rotator.RotationTarget = 90;
        rotator.RotationDuration = 6;

        var title = Widgets.Label(titleBar, "Title", "Quendle", LabelStyle.AppTitle);
        title.Transform.Stretch();

        // the label draws before the image on its own object, so its chip is a parent drawn behind it
        var chip = titleBar.CreateChild("ModeChip");
        var chipImage = Widgets.Decoration(chip, static p => p.ModeChip);
        var chipEdge = Widgets.Edge(chip, static p => p.ButtonEdge, 0);
        // the start step replaces this with the stored mode
        var mode = Widgets.TextButton(chip, StoryModeTextName, "Story Mode", LabelStyle.ModeSwitch);
        mode.Transform.Stretch();

        // the gear, the name and the chip grow with the text; the name gives way to the chip in a narrow window
        var layout = titleBar.AddComponent<TitleBarLayout>();
        layout.Gear = gear;
        layout.Title = title;
        layout.Chip = chip;
        layout.ChipLabel = mode.GetComponent<Label>()!;
        layout.ChipImage = chipImage;
        layout.ChipEdge = chipEdge;
        layout.GearSize = GearSize;
        layout.ChipWidth = ModeChipWidth;
        layout.ChipHeight = ModeChipHeight;
        return mode;
    }

    /// <summary>The datastore registry with the "Default" datastore below it.</summary>
    static partial void BuildDatastore(MainGameContext context);

    /// <summary>The story controller, its card template, container and scroll view.</summary>
    static partial void BuildStory(MainGameContext context);

    /// <summary>The deck controller.</summary>
    static partial void BuildDeck(MainGameContext context);

    /// <summary>The generator controller with its eighteen generators, wired to the mode switch.</summary>
    static partial void BuildGenerators(MainGameContext context);

    /// <summary>The export controller.</summary>
    static partial void BuildExport(MainGameContext context);

    // the windows declared with their commands, step by step and in the list's order within a step
    private static void BuildWindows(MainGameContext context, Func<WindowStep, bool> steps)
    {
        foreach (var window in Windows.Where(w => steps(w.Step)).OrderBy(static w => w.Step))
        {
            window.Build(context);
        }
    }

    /// <summary>The layout of the screen's areas and the command panel's buttons.</summary>
    static partial void BuildScreen(MainGameContext context);

    /// <summary>The key that turns "Reduce motion" on and off.</summary>
    static partial void BuildMotion(MainGameContext context);

    /// <summary>How the screen reads to a screen reader.</summary>
    static partial void BuildAccessibility(MainGameContext context);
}
