using System.Numerics;
using Vorrant.Common;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Managers;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// The list of kept copies of the open journal, newest first, one row each with its time, why it was kept, its
/// number of cards and the first words of its last card; a click restores that copy (the current story first kept
/// as another copy) and shows the restored chain. The list scrolls when it holds more than it shows.
/// </summary>
public sealed class RestoreWindow : Component
{
    private const string DefaultDatastoreName = "Default";

    /// <summary>The popup that shows and hides the list.</summary>
    public PopupWindow Window = null!;

    /// <summary>The scrolling list of rows.</summary>
    public ScrollView List = null!;

    /// <summary>Where the rows are laid out, top to bottom.</summary>
    public GameObject ListContent = null!;

    /// <summary>The rows as last shown, newest copy first.</summary>
    public List<GameObject> Slots = [];

    /// <summary>The label of each row, in the order of <see cref="Slots"/>.</summary>
    public List<Label> SlotLabels = [];

    /// <summary>The text shown when no copy is offered: none kept yet, or this window may not change the store.</summary>
    public Label EmptyText = null!;

    /// <summary>The height of one row: two lines.</summary>
    public float RowHeight = 58;

    /// <summary>What <see cref="EmptyText"/> says when no copy is kept yet.</summary>
    public const string NoCopiesText = "No copies are kept yet: Quendle keeps one each hour you play and one before every clear, restore and delete.";

    /// <summary>What <see cref="EmptyText"/> says in a copy of the app that only shows the story.</summary>
    public const string ReadOnlyText = "This window only shows your story. Restore a copy in the window that is open on it.";

    /// <summary>What <see cref="EmptyText"/> says on a data folder that cannot be written.</summary>
    public const string FolderReadOnlyText = "The data folder is read-only, so no copy can be restored into it.";

    private MainController? _main;
    private readonly List<StorePersister.BackupCopy> _shown = [];

    /// <summary>The copies the window offers now, newest first.</summary>
    public IReadOnlyList<StorePersister.BackupCopy> Offered => _shown;

    protected override void Start() => _main = Helpers.FindMainController();

    /// <summary>Lists the kept copies that load, one row each, and opens the window.</summary>
    public void Show()
    {
        _shown.Clear();
        var readOnly = Persister is not { IsReadOnly: false };
        if (!readOnly)
        {
            _shown.AddRange(Persister!.ListBackups());
        }

        foreach (var row in Slots)
        {
            row.SetActive(false);
            row.Scene?.Destroy(row);
        }

        Slots.Clear();
        SlotLabels.Clear();
        for (var i = 0; i < _shown.Count; i++)
        {
            var slot = i;
            var button = Widgets.Button(ListContent, MainGameScene.RestoreSlotName + i, RowText(_shown[i]), ButtonStyle.ListRow, () => RestoreSlot(slot));
            button.Transform.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, RowHeight));
            var label = button.GameObject.GetComponentInChildren<Label>()!;

            // the card's words are shown as the player wrote them, never read as markup; a row is as tall as its
            // two lines wrap to at the window's width and text size
            label.RichText = false;
            label.WordWrap = true;
            button.GameObject.AddComponent<ContentHeightFitter>().MinHeight = RowHeight;
            Slots.Add(button.GameObject);
            SlotLabels.Add(label);
        }

        Host.Ui.Accessibility.ChildrenChanged(ListContent);
        List.NormalizedPosition = List.NormalizedPosition with { Y = 1 };
        EmptyText.Text = !readOnly ? NoCopiesText : _main?.DatastoreController.FolderIsReadOnly == true ? FolderReadOnlyText : ReadOnlyText;
        EmptyText.GameObject.SetActive(_shown.Count == 0);
        List.GameObject.SetActive(_shown.Count > 0);
        Window.Show(true);
    }

    /// <summary>Restores the copy in row <paramref name="slot"/> (0 is the newest) and closes the window; false when there is none or the restore failed.</summary>
    public bool RestoreSlot(int slot)
    {
        Window.Show(false);
        if (Persister is not { } persister || slot < 0 || slot >= _shown.Count || !persister.Restore(_shown[slot]))
        {
            return false;
        }

        var main = _main!;
        main.StoryController.ShowStoredChain();
        if (UserSettings.GetLatest(main.DatastoreController[DefaultDatastoreName]!) is { } settings)
        {
            main.GeneratorController.SetStoryMode(settings.StoryMode);
        }

        return true;
    }

    /// <summary>A row's two lines: "23 Dec 2026, 17:44 · before a clear · 12 cards", then the last card's first words.</summary>
    public static string RowText(StorePersister.BackupCopy copy) =>
        PersisterNotices.When(copy.Time) + "  ·  " + Why(copy.Reason) + "  ·  " + PersisterNotices.Cards(copy.Records)
        + (copy.LastWords.Length > 0 ? "\n“" + copy.LastWords + "”" : "");

    /// <summary>Why a copy was kept, as the list says it.</summary>
    public static string Why(BackupRules.Reason reason) => reason switch
    {
        BackupRules.Reason.Start => "at a start",
        BackupRules.Reason.Hourly => "while playing",
        BackupRules.Reason.BeforeClear => "before a clear",
        BackupRules.Reason.BeforeImport => "before an import",
        BackupRules.Reason.BeforeRestore => "before a restore",
        BackupRules.Reason.BeforeDelete => "before a delete",
        _ => "kept",
    };

    private Persister? Persister => _main?.DatastoreController[DefaultDatastoreName]?.Persister;
}
