/*
 * Fills in the main screen around the story: command panel, title bar, empty-chain hint, notices
 * and keyboard shortcuts. The Commands table drives both the panel and the shortcuts, so a row
 * added there yields a button and, if it names a key, a binding that runs the same action.
 * BuildScreen calls the builders in turn and then walks the whole scene to give buttons their
 * effect. The popup windows and the main controller's PopupController must exist before it runs,
 * because the notices and shortcuts are wired to them while building.
 */
using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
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

    /// <summary>
    /// Also fixes where the title text starts, since StyleTitleBar leaves room for the gear by this
    /// width.
    /// </summary>
    private const float GearSize = 34;
    private const float ModeChipWidth = 132;
    private const float ModeChipHeight = 34;

    /// <summary>
    /// Fill of the ordinary command buttons; the primary one takes Theme.Accent instead.
    /// </summary>
    private static readonly Color CommandButtonColor = Color.FromBytes(0x45, 0x3D, 0x58);
    private static readonly Color ModeChipColor = Color.FromBytes(0x45, 0x3D, 0x58);
    /// <summary>
    /// Lies under text in Theme.AccentText, so the two must keep their contrast if either changes.
    /// </summary>
    private static readonly Color NoticeColor = Color.FromBytes(0xF2, 0xEE, 0xE6, 0xF4);

    /// <summary>
    /// Every command of the panel: its group, button name, label, shortcut (Key.None for none) and what it runs.
    /// The shortcuts are the ones the tutorial and the README list.
    /// </summary>
    public static IReadOnlyList<(string Group, string Name, string Text, Key Shortcut, Action<MainController> Run)> Commands { get; } =
    [
        ("Oracles", "YesNoButton", "Yes / No…", Key.Y, m => m.PopupController.ShowYesNoChoice()),
        ("Oracles", "HowMuchButton", "How Much", Key.H, m => m.GeneratorController.OracleHow()),
        ("Focus", "ActionFocusButton", "Action", Key.A, m => m.GeneratorController.ActionFocus()),
        ("Focus", "DetailFocusButton", "Detail", Key.D, m => m.GeneratorController.DetailFocus()),
        ("Focus", "TopicFocusButton", "Topic", Key.T, m => m.GeneratorController.TopicFocus()),
        ("GM", "SetTheSceneButton", "Set the Scene", Key.S, m => m.GeneratorController.SetTheScene()),
        ("GM", "PacingMoveButton", "Pacing Move", Key.P, m => m.GeneratorController.PacingMove()),
        ("GM", "FailureMoveButton", "Failure Move", Key.F, m => m.GeneratorController.FailureMove()),
        ("GM", "RandomEventButton", "Random Event", Key.R, m => m.GeneratorController.RandomEvent()),
        ("Generators", "GenericButton", "Generic", Key.G, m => m.GeneratorController.GenericGenerator()),
        ("Generators", "NPCButton", "NPC", Key.N, m => m.GeneratorController.NPC()),
        ("Generators", "PlotHookButton", "Plot Hook", Key.K, m => m.GeneratorController.PlotHook()),
        ("Generators", "DungeonButton", "Dungeon…", Key.U, m => m.PopupController.ShowDungeonChoice()),
        ("Generators", "HexButton", "Hex…", Key.X, m => m.PopupController.ShowHexChoice()),
        ("Player", "PlayerActionButton", "Player Action…", Key.W, m => m.PopupController.ShowPlayerActionChoice()),
        ("Chain", "ExportButton", "Export…", Key.E, m => m.PopupController.ShowExportChoice()),
        ("Chain", "ClearButton", "Clear…", Key.None, m => m.PopupController.ShowClearConfirmation()),
        ("Chain", "RestoreButton", "Restore…", Key.None, m => m.PopupController.ShowRestoreChoice()),
        ("Chain", "TutorialButton", "Tutorial", Key.F1, m => m.PopupController.ShowTutorial()),
    ];

    /// <summary>The key that switches between story mode and roll mode, like a click on the mode label.</summary>
    public const Key ToggleModeShortcut = Key.M;

    /// <summary>
    /// Expects the context's canvas, title bar, chain area, command panel and popup layer to be
    /// made already. A window added to the popup layer after this call gets no shortcuts from
    /// BuildShortcuts and no effect from the loop below.
    /// </summary>
    static partial void BuildScreen(MainGameContext context)
    {
        var layout = context.Canvas.AddComponent<ScreenLayout>();
        layout.TitleBar = context.TitleBar;
        layout.ChainArea = context.ChainArea;
        layout.TitleBarHeight = Theme.TitleBarHeight;
        // The layout holds the panel component, not the bare object, so the panel is built here,
        // in the middle of filling the layout's fields.
        layout.CommandPanel = BuildCommandPanel(context);

        StyleTitleBar(context);
        BuildChainHint(context);
        BuildNoticeArea(context);
        BuildShortcuts(context);

        // every button of the screen and the windows swells, settles and clicks the same way; the card's
        // buttons get theirs from the card template
        foreach (var root in context.Scene.Roots)
        {
            // Runs after the builders so that the new command buttons are found too. Inactive
            // objects are included because a hidden window's buttons would otherwise be passed
            // over.
            foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
            {
                // A button that already carries the effect is left alone, so none gets it twice.
                if (button.GetComponent<ButtonEffect>() is null)
                {
                    button.GameObject.AddComponent<ButtonEffect>();
                }
            }
        }
    }

    /// <summary>
    /// Turns the Commands table into captions and buttons under the panel object. No positions are
    /// set here: each caption is handed over with its buttons through AddGroup, and placing them is
    /// left to the panel.
    /// </summary>
    private static CommandPanel BuildCommandPanel(MainGameContext context)
    {
        var main = context.Main;
        var panelObject = context.CommandPanel;
        panelObject.AddComponent<Image>().Color = Theme.Surface;
        var panel = panelObject.AddComponent<CommandPanel>();
        panel.CaptionWidth = 78;

        // Distinct keeps the order of first appearance, so the table's order is the order of the
        // groups: Oracles, Focus, GM, Generators, Player, Chain. Rows of one group need not be
        // adjacent; they are gathered under one caption.
        foreach (var group in Commands.Select(static c => c.Group).Distinct())
        {
            // The object keeps the group's name as written, such as "OraclesCaption", while the
            // label shows it in capitals, "ORACLES".
            var caption = panelObject.CreateChild(group + "Caption");
            var captionLabel = caption.AddComponent<Label>();
            captionLabel.Text = group.ToUpperInvariant();
            captionLabel.FontSize = 12;
            captionLabel.Style = FontStyle.Bold;
            captionLabel.Color = Theme.MutedText;
            captionLabel.CenterVertically = true;
            captionLabel.WordWrap = false;

            var buttons = new List<GameObject>();
            foreach (var command in Commands.Where(c => c.Group == group))
            {
                var run = command.Run;
                // The accent colours are chosen by object name, so renaming that row in Commands
                // without changing this text would make its button an ordinary one.
                var primary = command.Name == "PlayerActionButton";
                // The click handler passes the main controller to the row's action, which looks up
                // PopupController or GeneratorController only when it runs, so neither is needed
                // while the button is built.
                buttons.Add(BuildCommandButton(panelObject, command.Name, command.Text, primary, () => run(main)));
            }

            panel.AddGroup(caption, buttons);
        }

        return panel;
    }

    /// <summary>
    /// The object's name comes from the table and identifies the button in the hierarchy; the text
    /// is only what its child label shows.
    /// </summary>
    private static GameObject BuildCommandButton(GameObject panel, string name, string text, bool primary, Action onClick)
    {
        var button = panel.CreateChild(name);
        var image = button.AddComponent<Image>();
        image.Color = primary ? Theme.Accent : CommandButtonColor;
        image.CornerRadius = 8;
        button.AddComponent<Button>().AddListener(onClick);
        var labelObject = button.CreateChild("Label");
        // Fills the button but for 4 units at the left and right, which keeps the words off the
        // edges.
        labelObject.Transform.Stretch().OffsetMin = new Vector2(4, 0);
        labelObject.Transform.OffsetMax = new Vector2(-4, 0);
        var label = labelObject.AddComponent<Label>();
        label.Text = text;
        // a label too long for a narrow window wraps onto a second line rather than spilling out
        label.FontSize = 14;
        label.Style = FontStyle.Bold;
        label.Color = primary ? Theme.AccentText : Theme.Text;
        label.Alignment = TextAlignment.Center;
        label.CenterVertically = true;
        return button;
    }

    // the gear turns beside the app's name; the mode label becomes a chip at the right that reads as a switch
    private static void StyleTitleBar(MainGameContext context)
    {
        var titleBar = context.TitleBar;
        var gear = titleBar.CreateChild(GearName);
        // Anchored to the left edge at mid-height and placed by its centre: 16 of margin plus half
        // of 34 puts the centre at 33, so the gear spans 16 to 50.
        gear.Transform.Place(new Vector2(0, 0.5f), new Vector2(GearSize, GearSize), new Vector2(0.5f, 0.5f), new Vector2(16 + (GearSize / 2), 0));
        var graphic = gear.AddComponent<GearGraphic>();
        graphic.Color = Theme.Accent;
        // The hole is painted in the bar's own colour to look cut out, so it has to follow any
        // change of the bar's colour.
        graphic.HoleColor = Theme.TitleBar;
        graphic.Teeth = 8;
        var rotator = gear.AddComponent<GearRotator>();
        rotator.RotationTarget = 90;
        rotator.RotationDuration = 6;

        var title = titleBar.FindChild("Title");
        if (title is not null)
        {
            // The title begins at 16 + 34 + 12 = 62, which leaves 12 between it and the gear.
            title.Transform.OffsetMin = new Vector2(16 + GearSize + 12, 0);
        }

        // The mode label draws before the image on its own object, so its chip is a parent drawn behind it.
        var mode = titleBar.FindChild(StoryModeTextName);
        if (mode is not null)
        {
            var chip = titleBar.CreateChild("ModeChip");
            // Anchor and pivot are both the middle of the right edge, so the chip ends 12 short of
            // the bar's end whatever the bar's width.
            chip.Transform.Place(new Vector2(1, 0.5f), new Vector2(ModeChipWidth, ModeChipHeight), new Vector2(1, 0.5f), new Vector2(-12, 0));
            var chipImage = chip.AddComponent<Image>();
            chipImage.Color = ModeChipColor;
            // Half the height, 17, makes the ends full half circles.
            chipImage.CornerRadius = ModeChipHeight / 2;
            // The chip is only a backdrop and must not take the pointer.
            chipImage.RaycastTarget = false;
            mode.SetParent(chip);
            // Stretched after the move, so that the label fills the chip and no longer keeps the
            // place it had in the bar.
            mode.Transform.Stretch();
            if (mode.GetComponent<Label>() is { } label)
            {
                label.Alignment = TextAlignment.Center;
                label.Color = Theme.Text;
                label.FontSize = 16;
            }
        }
    }

    private static void BuildChainHint(MainGameContext context)
    {
        var hint = context.ChainArea.CreateChild(ChainHintName);
        // A band 120 high across the middle, 32 in from each side. In an area 400 wide and 600
        // high it covers 32 to 368 across and 240 to 360 down.
        hint.Transform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(32, -60), new Vector2(-32, 60));
        var label = hint.AddComponent<Label>();
        label.Text = "<b>Your story starts here.</b><br>Set the scene, ask the oracle, or write<br>what your character does.";
        label.FontSize = 17;
        label.Color = Theme.MutedText;
        label.Alignment = TextAlignment.Center;
        label.CenterVertically = true;
        // The component sits on the chain area and only refers to the hint, so it is not on the
        // object it looks after.
        context.ChainArea.AddComponent<ChainHint>().Hint = hint;
    }

    private static void BuildNoticeArea(MainGameContext context)
    {
        var areaObject = context.ChainArea.CreateChild(NoticeAreaName);
        // The area covers the chain less 16 on every side; the panel inside it gets no position
        // here.
        areaObject.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(16, 16), new Vector2(-16, -16));
        var panelObject = areaObject.CreateChild("Panel");
        var panel = panelObject.AddComponent<Image>();
        panel.Color = NoticeColor;
        panel.CornerRadius = Theme.CornerRadius;
        var textObject = panelObject.CreateChild("Text");
        var area = areaObject.AddComponent<NoticeArea>();
        // The padding is read from the component, so the component must be added before the text
        // is placed. The text's insets then agree with the padding that NoticeArea itself holds.
        var padding = area.TextPadding;
        textObject.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(padding.Left, padding.Top), new Vector2(-padding.Right, -padding.Bottom));
        var text = textObject.AddComponent<Label>();
        text.FontSize = 15;
        text.Color = Theme.AccentText;
        text.Alignment = TextAlignment.Center;
        text.CenterVertically = true;
        area.Panel = panel;
        area.Text = text;

        // the prompt's field cannot reach the notices itself; a cut paste is told here
        var prompt = context.Main.PopupController.SimpleInput.GetComponent<PlayerInputWindow>();
        // A prompt without a PlayerInputWindow is accepted, and then nothing is subscribed.
        if (prompt is not null)
        {
            prompt.NoticeRaised += area.Show;
        }
    }

    /// <summary>
    /// Registers each popup window with the buttons its digits may press, then binds the command
    /// keys and the mode key on one KeyboardShortcuts object.
    /// </summary>
    private static void BuildShortcuts(MainGameContext context)
    {
        var main = context.Main;
        var shortcuts = context.MainObject.CreateChild(ShortcutsName).AddComponent<KeyboardShortcuts>();
        foreach (var window in context.PopupLayer.GetComponentsInChildren<PopupWindow>())
        {
            // the prompt's digits are typed, not pressed
            var typed = window.GameObject.GetComponentsInChildren<TextField>().Count > 0;
            // One text field is enough to give a window an empty list. Otherwise its buttons are
            // listed as they are found, less the close button, which must not use up a digit.
            var choices = typed
                ? []
                : window.GameObject.GetComponentsInChildren<Button>().Where(static b => b.GameObject.Name != CloseButtonName).ToList();
            shortcuts.AddWindow(window, choices);
        }

        foreach (var command in Commands)
        {
            // Clear and Restore have Key.None and are skipped, so they can be reached only by
            // their buttons. The other 17 rows are bound.
            if (command.Shortcut != Key.None)
            {
                var run = command.Run;
                shortcuts.Bind(command.Shortcut, () => run(main));
            }
        }

        // M has no row in Commands, so it is bound separately; a new command must not take that
        // key.
        shortcuts.Bind(ToggleModeShortcut, () => main.GeneratorController.ToggleStoryMode());
    }
}
