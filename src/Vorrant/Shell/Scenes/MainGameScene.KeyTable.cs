using System.Text;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>The heading row of the README's table of keys, by which it is found.</summary>
    public const string KeyTableHeading = "| Key | Command | Key | Command |";

    // The keys after the panel's Alt letters, in the order the table reads: a command's name brings its keys and
    // words from the list; a pair of texts is a key that no command of the list names (or, for the headers, a pair
    // of keys in one row). A command of the list with keys that is named nowhere here is added at the end, so none
    // is ever left out.
    private static readonly (string? Command, string Keys, string Words)[] KeyTableOrder =
    [
        (SwitchModeCommand, "", ""),
        ("Tutorial", "", ""),
        (PaletteCommand, "", ""),
        (null, "Tab / Shift+Tab", "move the focus ring"),
        ("Undo", "", ""),
        ("Redo", "", ""),
        ("Find in the Chain", "", ""),
        (null, "F3 / Shift+F3", "next / previous match"),
        (null, "Home / End", "top / bottom of the chain"),
        (null, "Page Up / Page Down", "a page up / down"),
        (null, "Ctrl+= / Ctrl+-", "larger / smaller text"),
        (null, "Ctrl+0", "text size back to 100 %"),
        (null, Settings.MotionShortcut.Key.ToString(), "reduce motion on / off"),
        (OutlineCommand, "", ""),
        (null, "Ctrl+Page Up / Down", "previous / next header"),
        ("Random thread", "", ""),
        ("Random character", "", ""),
        ("Random place", "", ""),
        (NotesCommand, "", ""),
        (null, "Ctrl+" + NpcCardAction.Shortcut, "a focused NPC card to the characters"),
    ];

    /// <summary>
    /// The README's table of keys, in Markdown, from <see cref="CommandList"/>: the panel's buttons that have only
    /// their Alt letter fill the first rows, the first half down the left and the rest down the right; every other
    /// key follows, two to a row.
    /// </summary>
    public static string KeyTable()
    {
        var altOnly = Commands.Where(static c => c.ShortcutName is null && KeysOf(c) is not null).ToList();
        var others = new List<(string Keys, string Words)>();
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (command, keys, words) in KeyTableOrder)
        {
            if (command is null)
            {
                others.Add((keys, words));
            }
            else if (CommandList.FirstOrDefault(c => c.PaletteName == command) is { } described && KeysOf(described) is not null)
            {
                named.Add(command);
                others.Add(Row(described));
            }
        }

        foreach (var command in CommandList)
        {
            if (!command.KeyOnly && !altOnly.Contains(command) && !named.Contains(command.PaletteName) && KeysOf(command) is not null)
            {
                others.Add(Row(command));
            }
        }

        var text = new StringBuilder();
        text.Append(KeyTableHeading).Append('\n').Append("|---|---|---|---|\n");
        var half = (altOnly.Count + 1) / 2;
        var cells = new List<(string Keys, string Words)>();
        for (var i = 0; i < half; i++)
        {
            cells.Add(Row(altOnly[i]));
            cells.Add(i + half < altOnly.Count ? Row(altOnly[i + half]) : ("", ""));
        }

        cells.AddRange(others);
        for (var i = 0; i < cells.Count; i += 2)
        {
            var right = i + 1 < cells.Count ? cells[i + 1] : (Keys: "", Words: "");
            text.Append("| ").Append(cells[i].Keys).Append(" | ").Append(cells[i].Words)
                .Append(" | ").Append(right.Keys).Append(" | ").Append(right.Words).Append(" |\n");
        }

        return text.ToString();

        static (string Keys, string Words) Row(CommandDescriptor command) =>
            (KeysOf(command)!.Replace(", ", " or ", StringComparison.Ordinal), command.KeyTableText ?? command.Text);
    }
}
