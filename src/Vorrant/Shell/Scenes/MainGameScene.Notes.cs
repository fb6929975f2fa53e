/*
 * Builds the journal's notes: a popup window with one multi-line field, a status line and a Keep
 * button, and the command that reaches it by Ctrl+J. BuildNotes makes a single StoryNotes and
 * gives it to the window, the side panel and the chain's find, so all three work on the same
 * notes.
 */
using Vorrant.Engine.Backend;
using Vorrant.Lists;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the notes window's root under the popup layer.</summary>
    public const string NotesWindowName = "NotesWindow";

    /// <summary>The palette's name of the notes.</summary>
    public const string NotesCommand = "Notes";

    /// <summary>The key that, with Ctrl, opens the notes.</summary>
    public const Key NotesShortcut = Key.J;

    private const float NotesFieldHeight = 380;

    private const string NotesPlaceholder = "Your character sheet, inventory, clues… Shift+Enter starts a new line.";

    // the notes with their command, and the side panel that shows them (and the outline) beside the chain
    private static SceneWindow NotesWindowPart() => new(BuildNotes,
    [
        new()
        {
            // ShowBeside gets both ways to the notes: toggling them in the side panel and opening
            // the popup window.
            Group = "Story", Text = NotesCommand, Shortcut = NotesShortcut, Control = true, KeyTableText = "the journal's notes",
            Run = static m => ShowBeside(m, static s => s.ToggleNotes(), static m => m.NotesWindow?.Show()),
            Available = static m => m.SidePanel is not null,
        },
    ]);

    private static void BuildNotes(MainGameContext context)
    {
        var main = context.Main;
        // The store is passed as a function, not a value, so it is looked up when called and not
        // fixed while the scene is built.
        var notes = new StoryNotes(() => main.DatastoreController["Default"]);
        var (window, panel) = BuildPopupFrame(context.PopupLayer, NotesWindowName, 0);
        var layout = panel.GetComponent<PopupLayout>()!;
        BuildPopupTitle(panel, NotesCommand);
        var view = panel.AddComponent<NotesWindow>();
        view.Window = window;
        view.Main = main;
        view.Notes = notes;
        var fieldObject = panel.CreateChild("NotesField");
        view.Field = BuildField(fieldObject, NotesPlaceholder);
        view.Field.Multiline = true;
        view.Field.MaxVisibleLines = 16;
        view.Field.MaxLength = StoryNotes.MaxLength;
        layout.AddBody(fieldObject, NotesFieldHeight);
        view.Status = Widgets.Label(panel, "Status", "", LabelStyle.PopupHint);
        view.Status.RichText = false;
        layout.AddFooter(view.Status.GameObject, TablesStatusHeight);
        var keep = Widgets.Button(panel, "KeepNotesButton", "Keep", ButtonStyle.WindowAction, view.Keep);
        layout.AddFooter(keep.GameObject, TablesActionHeight);
        // The empty list gives the window no buttons for digit keys to press, since digits are
        // typed into the field.
        context.Windows.Add((window, []));
        main.NotesWindow = view;

        BuildSidePanel(context, notes);
        if (main.ChainEditing?.Find is { } find)
        {
            // The text is read anew for each query, so the count follows edits to the notes.
            find.ElsewhereCount = query => NotesWindow.CountIn(notes.Text, query);
        }
    }
}
