/*
 * Builds the Settings window and the text of its key list. SettingsWindowPart pairs the build step
 * with an App command; BuildSettings fills a popup frame from top to bottom through Caption and
 * Row, and hands the labels that change to a SettingsWindow component, which carries out what the
 * buttons ask. The finished window is stored on the main controller, where the command finds it,
 * and the gear opens the same one. The journals window has to exist before this build, or its
 * button is left out.
 */
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.Settings;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the Settings window's root.</summary>
    public const string SettingsName = "Settings";

    /// <summary>Names of the Settings window's buttons.</summary>
    public const string TextSmallerButtonName = "TextSmallerButton";
    public const string TextUsualButtonName = "TextUsualButton";
    public const string TextLargerButtonName = "TextLargerButton";
    public const string ThemeButtonName = "ThemeButton";
    public const string SoundToggleButtonName = "SoundToggleButton";
    public const string QuieterButtonName = "QuieterButton";
    public const string LouderButtonName = "LouderButton";
    public const string ReduceMotionButtonName = "ReduceMotionButton";
    public const string SettingsDoneButtonName = "SettingsDoneButton";

    /// <summary>Name of the label that lists the keys.</summary>
    public const string KeysListName = "KeysList";

    // the Settings window behind the gear, the text-size keys and the window's memory of its place; after the
    // screen, so that its keys' objects follow the screen's
    private static SceneWindow SettingsWindowPart() => new(BuildSettings,
        [new() { Group = "App", Text = "Settings", Run = static m => m.SettingsWindow?.Show() }])
    {
        Step = WindowStep.AfterScreen,
    };

    private static void BuildSettings(MainGameContext context)
    {
        // The minimum height is 0, so the content alone decides how tall the window is.
        var (window, panel) = BuildPopupFrame(context.PopupLayer, SettingsName, 0);
        var layout = panel.GetComponent<PopupLayout>()!;
        BuildPopupTitle(panel, "Settings");
        var settings = panel.AddComponent<SettingsWindow>();
        settings.Window = window;

        // This caption starts empty and is kept by the component, as are those for theme, sound
        // and motion; the data folder and keys captions get fixed words and no reference.
        settings.TextSizeCaption = Caption(panel, layout, "TextSizeCaption");
        // The outer buttons pass a direction, -1 or 1, to a step; the middle one passes 1 as the
        // scale itself.
        Row(panel, layout, "TextSizeRow",
        [
            (TextSmallerButtonName, "Smaller", () => settings.StepTextScale(-1)),
            (TextUsualButtonName, "Usual", () => settings.SetTextScale(1)),
            (TextLargerButtonName, "Larger", () => settings.StepTextScale(1)),
        ]);

        settings.ThemeCaption = Caption(panel, layout, "ThemeCaption");
        // Buttons are numbered in the order of Palette.All, ThemeButton0 first, so reordering the
        // palettes changes which theme a name selects.
        Row(panel, layout, "ThemeRow", [.. Palette.All.Select((p, i) => (ThemeButtonName + i, p.Name, (Action)(() => settings.SetTheme(p))))]);

        settings.SoundCaption = Caption(panel, layout, "SoundCaption");
        var soundRow = Row(panel, layout, "SoundRow",
        [
            (SoundToggleButtonName, "Sound off", settings.ToggleSound),
            (QuieterButtonName, "Quieter", () => settings.StepVolume(-1)),
            (LouderButtonName, "Louder", () => settings.StepVolume(1)),
        ]);
        // Index 0 is the toggle because it stands first in the row above; moving it there would
        // relabel another button.
        settings.SoundToggleLabel = soundRow[0].GetComponentInChildren<Label>()!;

        settings.MotionCaption = Caption(panel, layout, "MotionCaption");
        var motionRow = Row(panel, layout, "MotionRow", [(ReduceMotionButtonName, "Turn on", settings.ToggleReduceMotion)]);
        settings.MotionToggleLabel = motionRow[0].GetComponentInChildren<Label>()!;

        Caption(panel, layout, "DataFolderCaption").Text = "Data folder";
        settings.DataFolderText = Widgets.Label(panel, "DataFolder", "", LabelStyle.PopupBody);
        layout.AddBody(settings.DataFolderText.GameObject);
        // Read once, at build time: a journals window assigned later gets no button here.
        var journals = context.Main.JournalsWindow;
        if (journals is not null)
        {
            Row(panel, layout, "JournalsRow", [(SettingsJournalsButtonName, "Journals…", () =>
            {
                // Settings closes first, so the two windows are not asked to be up together.
                window.Show(false);
                journals.Show();
            })]);
        }

        Caption(panel, layout, "KeysCaption").Text = "Keys";
        // The key list is worded once, here, and does not follow later changes to the commands.
        layout.AddBody(Widgets.Label(panel, KeysListName, KeysText(), LabelStyle.PopupBody).GameObject);

        var done = Widgets.Button(panel, SettingsDoneButtonName, "Done", ButtonStyle.PopupPrimary, () => window.Show(false));
        layout.AddFooter(done.GameObject, PopupButtonHeight);
        // The empty list gives the digit keys no button to press, yet the window still counts as
        // open for the notice layer, which looks through this same list.
        context.Windows.Add((window, []));

        context.Gear.AddListener(settings.Show);
        // Until this is set, the Settings command does nothing, since it calls through a null
        // check.
        context.Main.SettingsWindow = settings;
        context.MainObject.CreateChild("TextSizeKeys").AddComponent<TextSizeKeys>();
        context.MainObject.CreateChild("WindowKeeper").AddComponent<WindowKeeper>();
    }

    /// <summary>Every key the app answers to, one per line, from the tables that bind them.</summary>
    public static string KeysText()
    {
        // Each command is paired with its mnemonic by index before filtering, so both lists must
        // keep the same order. A missing key is dropped before the join, so "or" appears only
        // between two. The palette line follows its constant and reads Ctrl+K; the last four lines
        // are plain text, to be edited by hand when those keys change.
        var lines = Commands
            .Select(static (c, i) => (c, PanelMnemonics[i]))
            .Where(static x => x.Item2 is not null || x.c.ShortcutName is not null)
            .Select(static x => string.Join(" or ", new[]
                {
                    x.Item2 is { } m ? "<b>" + AltKeyName(m.Letter) + "</b>" : null,
                    x.c.ShortcutName is { } shortcut ? "<b>" + shortcut + "</b>" : null,
                }.OfType<string>()) + "  " + x.c.PaletteName)
            .Append("<b>Ctrl+" + ToggleModeShortcut + "</b>  Switch story and roll mode")
            .Append("<b>Ctrl+" + PaletteShortcut + "</b>  The command palette: type a few letters of any command")
            .Append("<b>Tab</b> / <b>Shift+Tab</b>  Move the focus; <b>Enter</b> or <b>Space</b>  press the button")
            .Append("On a card: <b>Up</b> / <b>Down</b>  the next card; <b>Enter</b>  edit it; <b>Delete</b>  remove it; <b>Ctrl+C</b>  copy it")
            .Append("<b>Ctrl+=</b> / <b>Ctrl+-</b>  Larger or smaller text; <b>Ctrl+0</b>  the usual size")
            .Append("<b>1</b>, <b>2</b>, <b>3</b>  A window's buttons; <b>Enter</b>  confirm; <b>Shift+Enter</b>  a new line; <b>Escape</b>  close");
        return string.Join("<br>", lines);
    }

    private static Label Caption(GameObject panel, PopupLayout layout, string name)
    {
        var label = Widgets.Label(panel, name, "", LabelStyle.PopupHint);
        label.Style = FontStyle.Bold;
        layout.AddBody(label.GameObject);
        return label;
    }

    /// <summary>Name of the settings' button that opens the Journals window.</summary>
    public const string SettingsJournalsButtonName = "SettingsJournalsButton";

    /// <summary>
    /// Returns the button objects in the order given, which callers rely on when they pick one by
    /// index.
    /// </summary>
    private static List<GameObject> Row(GameObject panel, PopupLayout layout, string name, (string Name, string Text, Action Command)[] buttons)
    {
        var row = panel.CreateChild(name);
        row.AddComponent<ButtonRow>().MinHeight = PopupButtonHeight - 4;
        var made = new List<GameObject>();
        foreach (var (buttonName, text, command) in buttons)
        {
            made.Add(Widgets.Button(row, buttonName, text, ButtonStyle.PopupSecondary, command).GameObject);
        }

        layout.AddBody(row);
        return made;
    }
}
