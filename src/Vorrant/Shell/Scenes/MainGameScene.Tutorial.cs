/*
 * Supplies the how-to-play window: its text, the builder that creates it and the command that
 * shows it. When BuildWindows runs the builder, TutorialText joins the fixed introduction to a key
 * list computed from the command tables, and the finished string goes into a choice window stored
 * on the popup controller. The text is therefore fixed once the window is built, and later changes
 * to those tables do not reach it. The panel button and F1 share one command, which asks the popup
 * controller to show the tutorial.
 */
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>
    /// The pieces are joined with nothing between them, so each one carries its own trailing space
    /// or line break. Command names and Ctrl+M are typed out here, so renaming a command or
    /// changing ToggleModeShortcut means editing this text as well.
    /// </summary>
    private const string TutorialIntro =
        "Quendle keeps your solo game as a story chain: every answer and everything you write is added at the "
        + "bottom and kept on this device. Click a card to show its delete button."
        + "<br><br><b>Story mode and roll mode</b><br>"
        + "The label at the top right shows the mode; click it (or press Ctrl+M) to switch. In <b>story mode</b> the "
        + "oracles, the focus tables, Set the Scene, Generic and your own tables first ask your question; every "
        + "command then rolls and asks what the result means to you, and the block keeps it all. Pacing Move, Failure "
        + "Move, Random Event, NPC, Plot Hook, Dungeon and Hex ask no question first (their prompt says so): write "
        + "only what the roll means. In <b>roll mode</b> a command only rolls."
        + "<br><br><b>The commands</b><br>"
        + "<b>Player Action</b>: what your character does, or the checks you make with your game's rules.<br>"
        + "<b>Roll dice</b>: 2d6+3, d20, 4d6kh3 and the like (dice typed as a Mechanics action roll too). "
        + "<b>Tables</b>: your own tables from the tables folder and the built-in ones, with their odds.<br>"
        + "<b>Yes / No</b>: a question that is unlikely, even or likely. <b>How Much</b>: how much, how good.<br>"
        + "<b>Action, Detail, Topic</b>: card-driven focus tables.<br>"
        + "<b>Set the Scene</b>: a complication, and whether the scene you expected changes.<br>"
        + "<b>Pacing and Failure Moves</b>: the game master acts when play stalls or you fail.<br>"
        + "<b>Random Event</b>: something unexpected happens.<br>"
        + "<b>Generic, NPC, Plot Hook</b>: things, people and adventures.<br>"
        + "<b>Dungeon, Hex</b>: rooms, entrances, terrain and events to explore.<br>"
        + "<b>Export</b> shares the story as a web page, Markdown or plain text; <b>Clear</b> deletes it all.";

    // the keys are listed from the same table that binds them, so the tutorial cannot fall out of step
    private static string TutorialText()
    {
        // Mnemonics pair with commands by position: PanelMnemonics needs an entry for each
        // command, in the same order, or the lookup throws or shows the wrong letter. A command
        // whose entry is null is left out, even if it has a shortcut. The query is lazy and runs
        // only when string.Join reads it below.
        var keys = Commands
            .Select(static (c, i) => (c, PanelMnemonics[i]))
            .Where(static x => x.Item2 is not null)
            .Select(static x => "<b>" + AltKeyName(x.Item2!.Value.Letter) + "</b>"
                + (x.c.ShortcutName is { } shortcut ? " or <b>" + shortcut + "</b>" : "") + " " + x.c.PaletteName);
        // The literal after the joined keys starts with a comma, which makes the mode switch the
        // last item of that list. Keys inserted from constants or ListKeys follow their
        // definitions; those typed out, such as Ctrl+Z, F3 and F8, must be changed by hand.
        return TutorialIntro
            + "<br><br><b>Keys</b><br>"
            + "No letter alone runs a command, so you can write freely. With no window open: "
            + string.Join(", ", keys)
            + ", <b>Ctrl+" + ToggleModeShortcut + "</b> switch mode. The underlined letter of a button "
            + "is its Alt key. <b>Ctrl+" + PaletteShortcut + "</b> opens the command palette: type a few letters of any "
            + "command, pick it with the arrows and press <b>Enter</b>."
            + "<br><b>Tab</b> and <b>Shift+Tab</b> move the focus through the buttons and the cards; <b>Enter</b> or "
            + "<b>Space</b> presses the button. On a card, <b>Up</b> and <b>Down</b> move to the next card, "
            + "<b>Enter</b> edits it, <b>Delete</b> removes it and <b>Ctrl+C</b> copies it."
            + "<br><b>Ctrl+Z</b> undoes the last change to the chain and <b>Ctrl+Shift+Z</b> or <b>Ctrl+Y</b> redoes it; "
            + "<b>Ctrl+F</b> finds a word in the chain (<b>F3</b> the next match); <b>Home</b>, <b>End</b>, "
            + "<b>Page Up</b> and <b>Page Down</b> move through it. <b>Ctrl+=</b>, <b>Ctrl+-</b> and <b>Ctrl+0</b> "
            + "change the text size, and <b>F8</b> turns reduced motion on or off."
            + "<br><b>Ctrl+" + OutlineShortcut + "</b> opens the outline of your sessions and scenes; <b>Ctrl+Page Up</b> and "
            + "<b>Ctrl+Page Down</b> go from header to header. " + ListKeys() + " roll on your lists; <b>Ctrl+"
            + NotesShortcut + "</b> opens your notes."
            + "<br>In a window, <b>1</b>, <b>2</b>, <b>3</b> press its buttons (each shows its number), <b>Enter</b> "
            + "confirms your answer, <b>Shift+Enter</b> starts a new line in it, and <b>Escape</b> closes the window.";
    }

    // the first start opens it, so it is built with the popup controller's own windows
    private static SceneWindow TutorialWindowPart() => new(
        static c => c.Main.PopupController.Tutorial = BuildChoiceWindow(c, c.PopupLayer, "Tutorial", "How to Play", TutorialText(),
        [
            ("TutorialDoneButton", "Let's play", null),
        ]),
        [new() { Group = "Chain", Name = "TutorialButton", Text = "Tutorial", Shortcut = Engine.Backend.Key.F1, Run = static m => m.PopupController.ShowTutorial() }])
    {
        // BuildWindows sorts by this step and keeps list order within it, because OrderBy is
        // stable. The builder assigns to a member of PopupController, so that controller must
        // already be set on Main when this step runs.
        Step = WindowStep.Popups,
    };
}
