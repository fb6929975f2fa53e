using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Managers;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the decorative gear in the title bar.</summary>
    public const string GearName = "Gear";

    /// <summary>Name of the object that shows notices over the bottom of the chain.</summary>
    public const string NoticeAreaName = "NoticeArea";

    /// <summary>Name of the words shown over an empty chain.</summary>
    public const string ChainHintName = "ChainHint";

    /// <summary>Name of the object that carries the keyboard shortcuts.</summary>
    public const string ShortcutsName = "KeyboardShortcuts";

    private const float GearSize = 34;
    private const float ModeChipWidth = 132;
    private const float ModeChipHeight = 34;

    /// <summary>
    /// Every command of the panel: its group, button name, label, the key that runs it besides its Alt+letter
    /// (Key.None for none; never a letter) and what it runs. Each button's Alt+letter comes from
    /// <see cref="PanelMnemonics"/>; the tutorial and the README list them.
    /// </summary>
    public static IReadOnlyList<(string Group, string Name, string Text, Key Shortcut, Action<MainController> Run)> Commands { get; } =
    [
        ("Oracles", "YesNoButton", "Yes / No…", Key.None, m => m.PopupController.ShowYesNoChoice()),
        ("Oracles", "HowMuchButton", "How Much", Key.None, m => m.GeneratorController.OracleHow()),
        ("Focus", "ActionFocusButton", "Action", Key.None, m => m.GeneratorController.ActionFocus()),
        ("Focus", "DetailFocusButton", "Detail", Key.None, m => m.GeneratorController.DetailFocus()),
        ("Focus", "TopicFocusButton", "Topic", Key.None, m => m.GeneratorController.TopicFocus()),
        ("GM", "SetTheSceneButton", "Set the Scene", Key.None, m => m.GeneratorController.SetTheScene()),
        ("GM", "PacingMoveButton", "Pacing Move", Key.None, m => m.GeneratorController.PacingMove()),
        ("GM", "FailureMoveButton", "Failure Move", Key.None, m => m.GeneratorController.FailureMove()),
        ("GM", "RandomEventButton", "Random Event", Key.None, m => m.GeneratorController.RandomEvent()),
        ("Generators", "GenericButton", "Generic", Key.None, m => m.GeneratorController.GenericGenerator()),
        ("Generators", "NPCButton", "NPC", Key.None, m => m.GeneratorController.NPC()),
        ("Generators", "PlotHookButton", "Plot Hook", Key.None, m => m.GeneratorController.PlotHook()),
        ("Generators", "DungeonButton", "Dungeon…", Key.None, m => m.PopupController.ShowDungeonChoice()),
        ("Generators", "HexButton", "Hex…", Key.None, m => m.PopupController.ShowHexChoice()),
        ("Player", "PlayerActionButton", "Player Action…", Key.None, m => m.PopupController.ShowPlayerActionChoice()),
        ("Player", "RollDiceButton", "Roll dice", Key.None, m => m.TablesController.AskForDice()),
        ("Player", "TablesButton", "Tables…", Key.None, m => m.TablesController.ShowTables()),
        ("Chain", "ExportButton", "Export…", Key.None, m => m.PopupController.ShowExportChoice()),
        ("Chain", "ClearButton", "Clear…", Key.None, m => m.PopupController.ShowClearConfirmation()),
        ("Chain", "RestoreButton", "Restore…", Key.None, m => m.PopupController.ShowRestoreChoice()),
        ("Chain", "TutorialButton", "Tutorial", Key.F1, m => m.PopupController.ShowTutorial()),
    ];

    /// <summary>The Alt+letter of each command of <see cref="Commands"/>, in order, with the place of its underlined letter.</summary>
    public static IReadOnlyList<Editing.Mnemonic?> PanelMnemonics { get; } =
        Editing.MnemonicAssigner.Assign([.. Commands.Select(static c => c.Text)]);

    /// <summary>The key that, with Ctrl, switches between story mode and roll mode, like a click on the mode label.</summary>
    public const Key ToggleModeShortcut = Key.M;

    /// <summary>The key that, with Ctrl, opens the command palette.</summary>
    public const Key PaletteShortcut = Key.K;

    static partial void BuildScreen(MainGameContext context)
    {
        var layout = context.Canvas.AddComponent<ScreenLayout>();
        layout.TitleBar = context.TitleBar;
        layout.ChainArea = context.ChainArea;
        layout.TitleBarHeight = Theme.BaseTitleBarHeight;
        layout.CommandPanel = BuildCommandPanel(context);

        BuildChainHint(context);
        BuildNoticeArea(context, layout);
        BuildShortcuts(context);
    }

    private static CommandPanel BuildCommandPanel(MainGameContext context)
    {
        var main = context.Main;
        var panelObject = context.CommandPanel;
        Widgets.Fill(panelObject, static p => p.Surface);
        var panel = panelObject.AddComponent<CommandPanel>();
        panel.CaptionWidth = 78;
        Themed.On(panelObject).Bind(p =>
        {
            panel.ThumbColor = p.ScrollThumb;
            panel.TrackColor = p.ScrollTrack;
        });

        foreach (var group in Commands.Select(static c => c.Group).Distinct())
        {
            var caption = Widgets.Label(panelObject, group + "Caption", group.ToUpperInvariant(), LabelStyle.GroupCaption);

            var buttons = new List<GameObject>();
            for (var i = 0; i < Commands.Count; i++)
            {
                var command = Commands[i];
                if (command.Group != group)
                {
                    continue;
                }

                var run = command.Run;
                var style = command.Name == "PlayerActionButton" ? ButtonStyle.CommandPrimary : ButtonStyle.Command;
                var button = Widgets.Button(panelObject, command.Name, command.Text, style, () => run(main));
                if (PanelMnemonics[i] is { } mnemonic)
                {
                    Widgets.UnderlineMnemonic(button, mnemonic.Index);
                }

                buttons.Add(button.GameObject);
            }

            panel.AddGroup(caption.GameObject, buttons);
        }

        return panel;
    }

    private static void BuildChainHint(MainGameContext context)
    {
        var label = Widgets.Label(context.ChainArea, ChainHintName,
            "<b>Your story starts here.</b><br>Set the scene, ask the oracle, or write<br>what your character does.", LabelStyle.ChainHint);
        label.Transform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(32, -60), new Vector2(-32, 60));
        context.ChainArea.AddComponent<ChainHint>().Hint = label.GameObject;
    }

    // a root of its own after the windows' layer: a notice is drawn, and clicked, above any open window
    private static void BuildNoticeArea(MainGameContext context, ScreenLayout screen)
    {
        var layerObject = context.Scene.CreateObject("NoticeLayer");
        layerObject.Transform.Stretch();
        var noticeLayer = layerObject.AddComponent<NoticeLayer>();
        noticeLayer.Screen = screen;
        var windows = context.Windows;
        noticeLayer.WindowOpen = () => windows.Exists(static w => w.Window.IsVisible);
        var areaObject = layerObject.CreateChild(NoticeAreaName);
        areaObject.Transform.Stretch();
        var panelObject = areaObject.CreateChild("Panel");
        var panel = panelObject.AddComponent<Engine.UI.Image>();
        panel.CornerRadius = Theme.CornerRadius;
        var area = areaObject.AddComponent<NoticeArea>();
        var padding = area.TextPadding;
        var text = Widgets.UnboundLabel(panelObject, "Text", "", LabelStyle.Notice);
        text.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(padding.Left, padding.Top), new Vector2(-padding.Right, -padding.Bottom));
        area.Panel = panel;
        area.Text = text;
        screen.Notices = area;

        // a delete or a clear offers its undo on the notice
        var action = Widgets.Button(panelObject, NoticeActionName, ChainEditing.UndoText, ButtonStyle.NoticeAction);
        action.Transform.Set(new Vector2(1, 0), Vector2.One, new Vector2(-(area.ActionWidth - 6), 6), new Vector2(-8, -6));
        area.ActionButton = action;
        context.Main.ChainEditing.Notices = area;
        // the area fades its pill and text, so it is the one that takes the palette's colours
        var textColor = Theme.Look(LabelStyle.Notice).Color;
        Themed.On(areaObject).Bind(p =>
        {
            area.PanelColor = p.Notice;
            area.TextColor = textColor(p);
        });

        // the prompt's field cannot reach the notices itself; a cut paste is told here
        var prompt = context.Main.PopupController.SimpleInput.GetComponent<PlayerInputWindow>();
        if (prompt is not null)
        {
            prompt.NoticeRaised += area.Show;
        }
    }

    private static void BuildShortcuts(MainGameContext context)
    {
        var shortcuts = context.MainObject.CreateChild(ShortcutsName).AddComponent<KeyboardShortcuts>();
        BuildKeyboard(context, shortcuts);

        // windows built after the screen (settings) are its windows too
        shortcuts.AddWindowsOf(context.Windows);
    }
}
