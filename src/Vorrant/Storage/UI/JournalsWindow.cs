using System.Globalization;
using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.Journals;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// The Journals window: the journals of the data folder with their cards and when each was last played, the one
/// picked drawn as chosen; buttons that make, rename, copy, delete, open, export and import journals; the trash,
/// from which a deleted journal comes back; the .quendle files to import when the desktop has no file chooser;
/// and the data folder with a way to change it. The list scrolls when it is longer than the window.
/// </summary>
public sealed class JournalsWindow : Component
{
    /// <summary>The name of a journal's row, followed by its place in the list from 0.</summary>
    public const string JournalRowName = "JournalRow";

    /// <summary>The name of a deleted journal's row in the trash list, followed by its place from 0.</summary>
    public const string TrashRowName = "TrashRow";

    /// <summary>The name of an importable file's row, followed by its place from 0.</summary>
    public const string ImportRowName = "ImportRow";

    /// <summary>What the list shows.</summary>
    public enum ListMode
    {
        Journals,
        Trash,
        ImportFiles,
    }

    /// <summary>The popup that shows and hides the window.</summary>
    public PopupWindow Window = null!;

    /// <summary>The journals the window works on.</summary>
    public JournalController Journals = null!;

    /// <summary>The text prompt that asks for names and folders.</summary>
    public PopupController Popups = null!;

    /// <summary>The list's content: one row per journal, trashed journal or file.</summary>
    public GameObject ListContent = null!;

    /// <summary>The scroll view around <see cref="ListContent"/>.</summary>
    public ScrollView List = null!;

    /// <summary>The words above the list: what it shows and what a click does.</summary>
    public Label Hint = null!;

    /// <summary>The trash button's label, which reads "Journals" while the list shows something else.</summary>
    public Label TrashLabel = null!;

    /// <summary>The line that names the data folder.</summary>
    public Label DataFolderText = null!;

    /// <summary>The line that says where the last export went, shown with its "Open folder" button.</summary>
    public GameObject ExportLine = null!;

    /// <summary>The text of <see cref="ExportLine"/>.</summary>
    public Label ExportText = null!;

    /// <summary>The buttons that act on a listed journal, shown only while the list shows the journals.</summary>
    public IReadOnlyList<GameObject> JournalActions = [];

    /// <summary>The height of one row of the list.</summary>
    public float RowHeight = 44;

    private readonly List<JournalEntry> _entries = [];
    private bool _dirty;
    private readonly List<TrashedJournal> _trash = [];
    private readonly List<string> _files = [];

    /// <summary>What the list shows now.</summary>
    public ListMode Mode { get; private set; }

    /// <summary>The journal picked in the list (the open one until another is clicked).</summary>
    public string? Selected { get; private set; }

    /// <summary>The journals listed, top to bottom, as of the last refresh.</summary>
    public IReadOnlyList<JournalEntry> Entries => _entries;

    /// <summary>The trashed journals listed while <see cref="Mode"/> is the trash.</summary>
    public IReadOnlyList<TrashedJournal> Trash => _trash;

    /// <summary>The files listed while <see cref="Mode"/> is the files to import.</summary>
    public IReadOnlyList<string> Files => _files;

    protected override void Start()
    {
        Journals.Changed += OnJournalsChanged;
        Journals.ImportListWanted += ShowImportFiles;
        Journals.MergeOffered += ShowMergeOffer;
    }

    protected override void OnDestroy()
    {
        Journals.Changed -= OnJournalsChanged;
        Journals.ImportListWanted -= ShowImportFiles;
        Journals.MergeOffered -= ShowMergeOffer;
    }

    /// <summary>Opens the window on the list of journals, the open one picked.</summary>
    public void Show()
    {
        Mode = ListMode.Journals;
        Selected = Journals.FileName;
        _keysOnList = Platform.Host.Ui.FocusRingVisible;
        Window.Show(true);
        Refresh();
    }

    /// <summary>Picks the journal in row <paramref name="row"/>.</summary>
    public void Select(int row)
    {
        if (row >= 0 && row < _entries.Count)
        {
            Selected = _entries[row].FileName;
            _dirty = true;
        }
    }

    /// <summary>Opens the picked journal and closes the window.</summary>
    public void OpenSelected()
    {
        if (Selected is { } file && Journals.Open(file))
        {
            Window.Show(false);
        }
    }

    /// <summary>Asks for a name, then makes and opens a new journal.</summary>
    public void AskNew() => Ask("New Journal", "Name the new journal.", "", name =>
    {
        if (Journals.New(name))
        {
            Selected = Journals.FileName;
        }
    });

    /// <summary>Asks for the picked journal's new name, then renames it.</summary>
    public void AskRename()
    {
        if (Picked() is { } entry)
        {
            Ask("Rename Journal", $"A new name for \"{entry.Name}\".", entry.Name, name => Journals.Rename(entry.FileName, name));
        }
    }

    /// <summary>Copies the picked journal.</summary>
    public void DuplicateSelected()
    {
        if (Selected is { } file)
        {
            Journals.Duplicate(file);
        }
    }

    /// <summary>The window that asks before the picked journal goes to the trash.</summary>
    public PopupWindow DeleteConfirmation = null!;

    /// <summary>The confirmation's words, which name the journal and its cards.</summary>
    public Label DeleteQuestion = null!;

    private string? _toDelete;

    /// <summary>The window that asks whether an import of a journal held here is merged into it or comes as a copy.</summary>
    public PopupWindow? MergeOffer;

    /// <summary>The offer's words, which name the file and the journal.</summary>
    public Label? MergeQuestion;

    private bool _offerShown;

    private void ShowMergeOffer(string question)
    {
        if (MergeOffer is null || MergeQuestion is null)
        {
            Journals.AnswerImport(JournalController.ImportAnswer.AsCopy);
            return;
        }

        MergeQuestion.Text = question;
        MergeOffer.Show(true);
        _offerShown = true;
    }

    /// <summary>Asks whether the picked journal is to go to the trash, naming it and its cards.</summary>
    public void DeleteSelected()
    {
        if (Picked() is not { } entry)
        {
            return;
        }

        _toDelete = entry.FileName;
        DeleteQuestion.Text = DeleteQuestionText(entry.Name, CardsOf(entry));
        DeleteConfirmation.Show(true);
    }

    /// <summary>The confirmation's words for a journal of that name and number of cards.</summary>
    public static string DeleteQuestionText(string name, int cards) =>
        $"\"{name}\" and its {Cards(cards)} go to the trash. Trash brings the journal back, and so do Ctrl+Z and the notice's Undo.";

    /// <summary>Moves the journal the confirmation asked about to the trash.</summary>
    public void ConfirmDelete()
    {
        var file = _toDelete;
        _toDelete = null;
        if (file is not null && Journals.Delete(file))
        {
            Selected = Journals.FileName;
            _dirty = true;
        }
    }

    // two journals of one name, made on two machines, are told apart by where each was made
    private string MadeOnPart(JournalEntry entry) =>
        entry.MadeOn is { Length: > 0 } machine && _entries.Count(e => string.Equals(e.Name, entry.Name, StringComparison.OrdinalIgnoreCase)) > 1
            ? $"  ·  made on {machine}"
            : "";

    private int CardsOf(JournalEntry entry) => entry.FileName == Journals.FileName ? Journals.CardCount : entry.Cards;

    /// <summary>Exports the picked journal.</summary>
    public void ExportSelected()
    {
        if (Selected is { } file)
        {
            Journals.Export(file);
        }
    }

    /// <summary>Asks the file chooser for a journal file; without one the list shows the files to import.</summary>
    public void Import() => Journals.BeginImport();

    /// <summary>Shows the trash, or the journals again when the list shows something else.</summary>
    public void ToggleTrash()
    {
        Mode = Mode == ListMode.Journals ? ListMode.Trash : ListMode.Journals;
        _dirty = true;
    }

    /// <summary>Asks for a new data folder, used from the next start.</summary>
    public void AskDataFolder() => Ask("Data Folder", "The full path of the folder your journals are to be kept in, from the next start. Leave it empty for Quendle's own folder.", Journals.DataFolder, folder => Journals.ChangeDataFolder(folder));

    /// <summary>Shows the .quendle files that can be imported.</summary>
    public void ShowImportFiles()
    {
        Mode = ListMode.ImportFiles;
        Refresh();
        Window.Show(true);
    }

    /// <summary>Builds the list and the lines below it anew from what the journals are now.</summary>
    public void Refresh()
    {
        _dirty = false;
        var ui = Platform.Host.Ui;
        _keysOnList |= ui.FocusRingVisible && ui.Focused is Component { GameObject: { } focused } && focused.Parent == ListContent;
        if (!ui.FocusRingVisible)
        {
            _keysOnList = false;
        }

        foreach (var child in ListContent.Children.ToArray())
        {
            child.Scene?.Destroy(child);
        }

        _entries.Clear();
        _trash.Clear();
        _files.Clear();
        switch (Mode)
        {
            case ListMode.Trash:
                _trash.AddRange(Journals.ListTrash());
                Hint.Text = _trash.Count == 0 ? "The trash is empty." : "Deleted journals: click one to restore it.";
                for (var i = 0; i < _trash.Count; i++)
                {
                    var trashed = _trash[i];
                    AddRow(TrashRowName + i, $"{trashed.Name}  ·  {Cards(trashed.Cards)}  ·  deleted {When(trashed.DeletedAt)}", selected: false, () => Journals.Restore(trashed));
                }

                break;
            case ListMode.ImportFiles:
                _files.AddRange(Journals.ImportableFiles());
                Hint.Text = _files.Count == 0
                    ? $"No journal files in {Journals.ExportFolder}. Drop a .quendle file onto the window to import it."
                    : $"Journal files in {Journals.ExportFolder}: click one to import it, or drop a file onto the window.";
                for (var i = 0; i < _files.Count; i++)
                {
                    var file = _files[i];
                    AddRow(ImportRowName + i, Path.GetFileName(file), selected: false, () => Journals.Import(file));
                }

                break;
            default:
                _entries.AddRange(Journals.List());
                Hint.Text = "Click a journal, then what to do with it.";
                if (Selected is null || !_entries.Any(e => e.FileName == Selected))
                {
                    Selected = Journals.FileName;
                }

                for (var i = 0; i < _entries.Count; i++)
                {
                    var row = i;
                    var entry = _entries[i];
                    var open = entry.FileName == Journals.FileName;
                    var text = $"{(open ? "▸ " : "")}{entry.Name}{MadeOnPart(entry)}  ·  {Cards(CardsOf(entry))}  ·  {(entry.LastPlayed is { } played ? When(played) : "never played")}{(entry.Problem is null ? "" : entry.HasBackup ? "  ·  damaged: open it to use its backup" : "  ·  cannot be read")}";
                    AddRow(JournalRowName + i, text, entry.FileName == Selected, () => Select(row));
                }

                break;
        }

        TrashLabel.Text = Mode == ListMode.Journals ? "Trash" : "Journals";
        foreach (var action in JournalActions)
        {
            action.SetActive(Mode == ListMode.Journals);
        }

        FocusSelectedRow();
        ui.Accessibility.ChildrenChanged(ListContent);
        DataFolderText.Text = "Data folder: " + Homely(Journals.DataFolder);
        ExportLine.SetActive(Journals.LastExportPath is not null);
        ExportText.Text = Journals.LastExportPath is { } exported ? "Exported " + Path.GetFileName(exported) : "";
    }

    private void AddRow(string name, string text, bool selected, Action click)
    {
        var button = Widgets.Button(ListContent, name, text, selected ? ButtonStyle.ListRowSelected : ButtonStyle.ListRow, click);
        button.Transform.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, RowHeight));
        if (selected)
        {
            _selectedRow = button;
        }
    }

    private Button? _selectedRow;
    private bool _keysOnList;

    // The list starts on the journal that is open, scrolled to it; come from the keyboard, the ring starts on its
    // row too, and stays on the picked row as the list is rebuilt
    private void FocusSelectedRow()
    {
        var row = _selectedRow;
        _selectedRow = null;
        var ui = Platform.Host.Ui;
        if (row is null || !Window.IsVisible)
        {
            return;
        }

        var index = _entries.FindIndex(e => e.FileName == Selected);
        if (index >= 0 && ListContent.GetComponent<VerticalLayout>() is { } list)
        {
            var top = list.Padding.Top + (index * (RowHeight + list.Spacing));
            List.ScrollIntoView(top, top + RowHeight);
        }

        if (_keysOnList)
        {
            ui.FocusFromKeyboard(row);
        }
    }

    private JournalEntry? Picked() => _entries.FirstOrDefault(e => e.FileName == Selected);

    // the prompt stands where this window was; the window comes back with the answer
    private void Ask(string title, string description, string prefill, Action<string> answer)
    {
        Window.Show(false);
        Popups.ShowSimpleInput(title, description, text =>
        {
            answer(text);
            Show(Selected);
        });
        Popups.SimpleInput.GetComponent<PlayerInputWindow>()!.InputField.Text = prefill;
    }

    private void Show(string? selected)
    {
        Mode = ListMode.Journals;
        Selected = selected;
        Refresh();
        Window.Show(true);
    }

    // a row's click must not destroy the row while it is being clicked: the list is rebuilt late in the frame
    private void OnJournalsChanged() => _dirty = true;

    // the window shows the journals, so its Ctrl+Z and Ctrl+Shift+Z (Ctrl+Y) reach a journal's delete and no
    // other step, which would change a chain the window hides; the name prompt over it keeps its own keys
    protected override void Update()
    {
        // the offer closed by Escape or its close control is a cancel: the journal read is not held on to
        if (_offerShown && MergeOffer is { IsVisible: false })
        {
            _offerShown = false;
            Journals.AnswerImport(JournalController.ImportAnswer.Cancel);
        }

        var input = Platform.Host.Ui.Input;
        if (!Window.IsVisible || Popups.SimpleInput.IsVisible || input.KeysPressed.Count == 0
            || (input.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != KeyModifiers.Control
            || Common.Helpers.FindMainController().ChainEditing is not { } editing)
        {
            return;
        }

        var shift = (input.Modifiers & KeyModifiers.Shift) != 0;
        if (input.WasPressed(Key.Z) && !shift)
        {
            if (editing.History.NextUndo is JournalDeleteChange)
            {
                editing.Undo();
            }
        }
        else if ((input.WasPressed(Key.Z) && shift) || (input.WasPressed(Key.Y) && !shift))
        {
            if (editing.History.NextRedo is JournalDeleteChange)
            {
                editing.Redo();
            }
        }
    }

    protected override void LateUpdate()
    {
        if (_dirty && Window.IsVisible)
        {
            _dirty = false;
            Refresh();
        }
    }

    // the home folder as "~", so that a usual path fits on the line
    private static string Homely(string folder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return home.Length > 1 && folder.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + folder[home.Length..] : folder;
    }

    private static string Cards(int count) => count == 1 ? "1 card" : count.ToString(CultureInfo.InvariantCulture) + " cards";

    private static string When(DateTimeOffset time) => time.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
