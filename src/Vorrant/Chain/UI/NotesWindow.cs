using System.Globalization;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Lists;
using Vorrant.Managers;

namespace Vorrant.UI;

/// <summary>
/// The journal's notes: free text of many lines (a character sheet, an inventory, a clue board) kept beside the
/// chain. Enter or "Keep" stores them, and so does closing the window; Shift+Enter starts a new line. Opened
/// while the find bar holds a word, the first place the notes have it is selected. Without a window they are the
/// notes of the side panel, kept the same way.
/// </summary>
public sealed class NotesWindow : Component
{
    /// <summary>What the window says after the notes were stored.</summary>
    public const string KeptText = "Notes kept.";

    /// <summary>The window they show in; null for the side panel's notes.</summary>
    public PopupWindow? Window;

    public MainController Main = null!;

    public StoryNotes Notes = null!;

    public TextField Field = null!;

    public Label Status = null!;

    private bool _shown;

    protected override void Start()
    {
        Field.Submitted += _ => Keep();
        if (Window is not { } window)
        {
            return;
        }

        window.OnVisibilityChanged += () =>
        {
            // closing keeps what was typed, as a card is kept at once
            if (_shown && !window.IsVisible)
            {
                Keep();
            }

            _shown = window.IsVisible;
        };
    }

    /// <summary>How often <paramref name="query"/> occurs in the stored notes, ignoring case; 0 for an empty query.</summary>
    public static int CountIn(string notes, string query)
    {
        if (string.IsNullOrEmpty(query) || string.IsNullOrEmpty(notes))
        {
            return 0;
        }

        var count = 0;
        for (var at = notes.IndexOf(query, StringComparison.OrdinalIgnoreCase); at >= 0; at = notes.IndexOf(query, at + query.Length, StringComparison.OrdinalIgnoreCase))
        {
            count++;
        }

        return count;
    }

    /// <summary>Shows the notes as stored, the field focused; the find bar's word, when the notes have it, selected.</summary>
    public void Show()
    {
        Field.Text = Notes.Text;
        Status.Text = "";
        Window?.Show(true);
        Field.Select();
        var query = Main.ChainEditing.Find is { IsOpen: true } find ? find.Field.Text : "";
        var at = query.Length == 0 ? -1 : Field.Text.IndexOf(query, StringComparison.OrdinalIgnoreCase);
        if (at >= 0)
        {
            Field.SetSelection(at, at + query.Length);
            Status.Text = string.Create(CultureInfo.InvariantCulture, $"\"{query}\" is in your notes {CountIn(Field.Text, query)} times.");
        }
    }

    /// <summary>
    /// Shows the notes as stored now that they changed other than through the field (a merge). Typing in the field
    /// not yet kept (what differs from <paramref name="before"/>, the notes it showed) is merged with them line by
    /// line, so keeping it later writes over neither.
    /// </summary>
    public void Reload(string before)
    {
        if (Field is not { } field)
        {
            return;
        }

        var stored = Notes.Text;
        field.Text = string.Equals(field.Text, before, StringComparison.Ordinal)
            ? stored
            // the typing is the newer change; the marker names no machine for what came in, both are the player's
            : NotesMerge.Merge(before, new(field.Text, "1", null), new(stored, "0", null)).Text;
    }

    /// <summary>Stores what the field holds as the journal's notes and saves the journal.</summary>
    public void Keep()
    {
        if (Notes.Set(Field.Text))
        {
            Main.StoryController.SaveChain();
            Status.Text = KeptText;
        }
    }
}
