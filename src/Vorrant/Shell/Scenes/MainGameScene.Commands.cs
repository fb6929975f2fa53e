using Vorrant.Engine.Backend;
using Vorrant.Generators;
using Vorrant.Lists;
using Vorrant.Managers;
using Vorrant.UI;
using static Vorrant.Story.StoryController.BlockType;
using static Vorrant.UI.CommandDescriptor;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>The palette's name of the command that switches between story mode and roll mode.</summary>
    public const string SwitchModeCommand = "Switch Mode";

    /// <summary>The key that, with Ctrl, switches between story mode and roll mode, like a click on the mode label.</summary>
    public const Key ToggleModeShortcut = Key.M;

    /// <summary>
    /// Every window of the scene with its commands, in the order their commands take in <see cref="CommandList"/>
    /// (the panel's and the palette's order, and so the Alt letters). Each is built at its step, in this order within
    /// the step: a window is added by its own part and one entry here.
    /// </summary>
    public static IReadOnlyList<SceneWindow> Windows { get; } =
    [
        PopupsWindowPart(),
        TablesWindowPart(),
        ExportWindowPart(),
        ClearWindowPart(),
        RestoreWindowPart(),
        TutorialWindowPart(),
        SettingsWindowPart(),
        JournalsWindowPart(),
        EditingWindowPart(),
        LinkPickerWindowPart(),
        ListsWindowPart(),
        OutlineWindowPart(),
        NotesWindowPart(),
        PaletteWindowPart(),
    ];

    /// <summary>
    /// Every command of the app, once, in the order the panel shows its buttons and the palette its rows: the panel's
    /// (those with a button name), then the screen's own; a window's come from its part in <see cref="Windows"/>. The panel, the palette, the keys, the generators of the
    /// generator controller, the choice windows, the tutorial, the Settings window's keys and the README's table of
    /// keys all read this list; a command a scene is built without (its window absent) is left out of that scene.
    /// </summary>
    public static IReadOnlyList<CommandDescriptor> CommandList { get; } =
    [
        new()
        {
            Group = "Oracles", Name = "YesNoButton", Text = "Yes / No…", Run = static m => m.PopupController.ShowYesNoChoice(),
            Choice = new("YesNoChoice", "Yes / No", static (p, w) => p.YesNoChoice = w,
            [
                Generating<OracleYesNoUnlikely>("Oracles", "YesNoUnlikelyButton", "Unlikely", Oracle),
                Generating<OracleYesNoEven>("Oracles", "YesNoEvenButton", "Even", Oracle),
                Generating<OracleYesNoLikely>("Oracles", "YesNoLikelyButton", "Likely", Oracle),
            ]),
        },
        Generating<OracleHow>("Oracles", "HowMuchButton", "How Much", Oracle),
        Generating<ActionFocus>("Focus", "ActionFocusButton", "Action", Oracle) with { KeyTableText = "Action focus" },
        Generating<DetailFocus>("Focus", "DetailFocusButton", "Detail", Oracle) with { KeyTableText = "Detail focus" },
        Generating<TopicFocus>("Focus", "TopicFocusButton", "Topic", Oracle) with { KeyTableText = "Topic focus" },
        Generating<SetTheScene>("GM", "SetTheSceneButton", "Set the Scene", GM),
        Generating<PacingMove>("GM", "PacingMoveButton", "Pacing Move", GM),
        Generating<FailureMove>("GM", "FailureMoveButton", "Failure Move", GM),
        Generating<RandomEvent>("GM", "RandomEventButton", "Random Event", GM),
        Generating<GenericGenerator>("Generators", "GenericButton", "Generic", Generator) with { KeyTableText = "Generic generator" },
        Generating<NPC>("Generators", "NPCButton", "NPC", Generator),
        Generating<PlotHook>("Generators", "PlotHookButton", "Plot Hook", Generator),
        new()
        {
            Group = "Generators", Name = "DungeonButton", Text = "Dungeon…", Run = static m => m.PopupController.ShowDungeonChoice(),
            Choice = new("DungeonChoice", "Dungeon", static (p, w) => p.DungeonChoice = w,
            [
                Generating<DungeonCrawler>("Generators", "DungeonCrawlerButton", "Dungeon Room", Generator),
                Generating<DungeonEntrance>("Generators", "DungeonEntranceButton", "Dungeon Entrance", Generator),
            ]),
        },
        new()
        {
            Group = "Generators", Name = "HexButton", Text = "Hex…", Run = static m => m.PopupController.ShowHexChoice(),
            Choice = new("HexChoice", "Hex Crawl", static (p, w) => p.HexChoice = w,
            [
                Generating<HexTerrain>("Generators", "HexTerrainButton", "Hex Terrain", Generator),
                Generating<HexEvent>("Generators", "HexEventButton", "Hex Event", Generator),
            ]),
        },
        new()
        {
            Group = "Player", Name = "PlayerActionButton", Text = "Player Action…", Run = static m => m.PopupController.ShowPlayerActionChoice(),
            Choice = new("PlayerActionChoice", "Player Action", static (p, w) => p.PlayerActionChoice = w,
            [
                new() { Group = "Player", Name = "PlayerActionStoryButton", Text = "Story Action", Run = static m => m.GeneratorController.PlayerActionStory() },
                new() { Group = "Player", Name = "PlayerActionMechanicsButton", Text = "Mechanics Action", Run = static m => m.GeneratorController.PlayerActionMechanics() },
            ]),
        },
        new() { Group = "Player", Name = "RollDiceButton", Text = "Roll dice", Run = static m => m.TablesController.AskForDice() },

        // the windows' own: the panel's last buttons (Tables, Export, Clear, Restore, Tutorial), then the screen's
        .. Windows.SelectMany(static w => w.Commands),
        new()
        {
            Group = "Mode", Text = SwitchModeCommand, Shortcut = ToggleModeShortcut, Control = true, KeyTableText = "switch story / roll mode",
            Run = static m => m.GeneratorController.ToggleStoryMode(),
        },
        new() { Group = "Chain", Text = "Undo", OtherKeys = "Ctrl+Z", KeyTableText = "undo", Run = static m => m.ChainEditing.Undo(), Available = HasEditing },
        new() { Group = "Chain", Text = "Redo", OtherKeys = "Ctrl+Shift+Z, Ctrl+Y", KeyTableText = "redo", Run = static m => m.ChainEditing.Redo(), Available = HasEditing },
        new() { Group = "Chain", Text = "Find in the Chain", OtherKeys = "Ctrl+F", KeyTableText = "find in the chain", Run = static m => m.ChainEditing.Find.Open(), Available = HasEditing },
    ];

    /// <summary>The commands of the panel, in the order of its buttons: those of <see cref="CommandList"/> with a button name.</summary>
    public static IReadOnlyList<CommandDescriptor> Commands { get; } = [.. CommandList.Where(static c => c.Name is not null)];

    /// <summary>The Alt+letter of each command of <see cref="Commands"/>, in order, with the place of its underlined letter.</summary>
    public static IReadOnlyList<Editing.Mnemonic?> PanelMnemonics { get; } =
        Editing.MnemonicAssigner.Assign([.. Commands.Select(static c => c.Text)]);

    /// <summary>
    /// The commands pressed with Alt+Shift+letter, in order: with Shift, since the panel's buttons hold every letter
    /// of these labels that Alt alone could give.
    /// </summary>
    public static IReadOnlyList<CommandDescriptor> ShiftedCommands { get; } = [.. CommandList.Where(static c => c.Shifted)];

    /// <summary>
    /// The Alt+Shift+letter of each of <see cref="ShiftedCommands"/> ("Random thread", "Random character" and "Random
    /// place"), given by the one assigner, each asked first for the letter it prefers.
    /// </summary>
    public static IReadOnlyList<Editing.Mnemonic?> ListMnemonics { get; } =
        Editing.MnemonicAssigner.Assign([.. ShiftedCommands.Select(static c => c.Text)], preferred: [.. ShiftedCommands.Select(static c => c.Preferred)]);

    /// <summary>Every command of <see cref="CommandList"/> and of its choices, each once.</summary>
    public static IEnumerable<CommandDescriptor> EveryCommand() =>
        CommandList.SelectMany(static c => c.Choice is { } choice ? [c, .. choice.Buttons] : new[] { c });

    /// <summary>The keys as the palette and the tutorial name them.</summary>
    public static string AltKeyName(char letter) => "Alt+" + letter;

    /// <summary>The keys as the palette and the tutorial name an Alt+Shift mnemonic.</summary>
    public static string AltShiftKeyName(char letter) => "Alt+Shift+" + letter;

    /// <summary>The keys the palette shows beside <paramref name="command"/>, joined by ", "; null for none.</summary>
    public static string? KeysOf(CommandDescriptor command)
    {
        ArgumentNullException.ThrowIfNull(command);
        var letter = LetterOf(command) is { } l ? (command.Shifted ? AltShiftKeyName(l) : AltKeyName(l)) : null;
        var keys = new[] { letter, command.ShortcutName, command.OtherKeys }.OfType<string>().ToList();
        return keys.Count == 0 ? null : string.Join(", ", keys);
    }

    // the Alt letter a command takes by its place among the panel's or the shifted commands; null off both (a choice's button)
    private static char? LetterOf(CommandDescriptor command)
    {
        var (list, letters) = command.Shifted ? (ShiftedCommands, ListMnemonics) : (Commands, PanelMnemonics);
        var index = IndexIn(list, command);
        return index >= 0 ? letters[index]?.Letter : null;
    }

    private static int IndexIn(IReadOnlyList<CommandDescriptor> list, CommandDescriptor command)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], command))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool HasEditing(MainController main) => main.ChainEditing is not null;

    // in a wide window the side panel shows its part; in a narrow one the window opens
    private static void ShowBeside(MainController main, Action<SidePanel> toggle, Action<MainController> open)
    {
        if (main.SidePanel is { } side && side.GameObject.Parent?.GetComponent<ScreenLayout>() is { IsWide: true })
        {
            toggle(side);
        }
        else
        {
            open(main);
        }
    }

    /// <summary>
    /// Adds every generator <see cref="CommandList"/> runs, its choices' too, to the generator controller's object:
    /// those of its fields in <see cref="GeneratorController.FieldOrder"/>, then the others in the list's order.
    /// </summary>
    public static void AddGenerators(Engine.GameObject generators)
    {
        ArgumentNullException.ThrowIfNull(generators);
        var made = EveryCommand().Select(static c => c.Generator).OfType<Func<BaseGenerator>>().Select(static make => make()).ToList();
        var order = GeneratorController.FieldOrder.Select(static (t, i) => (t, i)).ToDictionary(static p => p.t, static p => p.i);
        foreach (var generator in made.OrderBy(g => order.GetValueOrDefault(g.GetType(), order.Count)))
        {
            generators.AttachComponent(generator);
        }
    }

    // every command of the list the scene has, into the one registry the palette and Alt+letter read, its key bound
    private static void AddCommands(MainController main, CommandRegistry registry, KeyboardShortcuts shortcuts)
    {
        foreach (var command in CommandList)
        {
            if (command.Available?.Invoke(main) == false)
            {
                continue;
            }

            var run = command.Run;
            if (command.Shortcut != Key.None)
            {
                shortcuts.Bind(command.Shortcut, () => run(main), control: command.Control);
            }

            if (command.KeyOnly)
            {
                continue;
            }

            registry.Add(new CommandRegistry.Entry(command.PaletteName, command.Group, LetterOf(command), () => run(main), KeysOf(command), command.Shifted));
        }
    }
}
