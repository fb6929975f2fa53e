using Vorrant.Common;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Managers;

namespace Vorrant.UI;

/// <summary>
/// The list of kept copies of the story, newest first, one button each with its time and number of cards; a
/// click restores that copy (the current story first kept as another copy) and shows the restored chain. The
/// window has a fixed set of slots; those without a copy are hidden and the window shrinks to the rest.
/// </summary>
public sealed class RestoreWindow : Component
{
    private const string DefaultDatastoreName = "Default";

    /// <summary>The popup that shows and hides the list.</summary>
    public PopupWindow Window = null!;

    /// <summary>The slot buttons, top to bottom; slot i shows the i-th newest copy counted from the bottom up.</summary>
    public List<GameObject> Slots = [];

    /// <summary>The label of each slot, in the order of <see cref="Slots"/>.</summary>
    public List<Label> SlotLabels = [];

    /// <summary>The text shown when no copy is offered: none kept yet, or this window may not change the store.</summary>
    public Label EmptyText = null!;

    /// <summary>What <see cref="EmptyText"/> says when no copy is kept yet.</summary>
    public const string NoCopiesText = "No copies are kept yet: Quendle keeps one on each day you play.";

    /// <summary>What <see cref="EmptyText"/> says in a copy of the app that only shows the story.</summary>
    public const string ReadOnlyText = "This window only shows your story. Restore a copy in the window that is open on it.";

    /// <summary>What <see cref="EmptyText"/> says on a data folder that cannot be written.</summary>
    public const string FolderReadOnlyText = "The data folder is read-only, so no copy can be restored into it.";

    private MainController? _main;
    private readonly List<Persister.BackupCopy> _shown = [];

    /// <summary>The copies the window offers now, newest first.</summary>
    public IReadOnlyList<Persister.BackupCopy> Offered => _shown;

    protected override void Start() => _main = Helpers.FindMainController();

    /// <summary>Lists the kept copies that load, at most one per slot, and opens the window.</summary>
    public void Show()
    {
        _shown.Clear();
        var readOnly = Persister is not { IsReadOnly: false };
        if (!readOnly)
        {
            _shown.AddRange(Persister!.ListBackups().Take(Slots.Count));
        }

        // the copies fill the lowest slots, so the shown buttons sit together above the window's bottom edge
        var first = Slots.Count - _shown.Count;
        for (var i = 0; i < Slots.Count; i++)
        {
            var shown = i >= first;
            Slots[i].SetActive(shown);
            if (shown)
            {
                var copy = _shown[i - first];
                SlotLabels[i].Text = PersisterNotices.When(copy.Time) + "  ·  " + PersisterNotices.Cards(copy.Records);
            }
        }

        EmptyText.Text = !readOnly ? NoCopiesText : _main?.DatastoreController.FolderIsReadOnly == true ? FolderReadOnlyText : ReadOnlyText;
        EmptyText.GameObject.SetActive(_shown.Count == 0);
        Window.Show(true);
    }

    /// <summary>Restores the copy in slot <paramref name="slot"/> and closes the window; false when the slot is empty or the restore failed.</summary>
    public bool RestoreSlot(int slot)
    {
        Window.Show(false);
        var index = slot - (Slots.Count - _shown.Count);
        if (Persister is not { } persister || index < 0 || index >= _shown.Count || !persister.Restore(_shown[index]))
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

    private Persister? Persister => _main?.DatastoreController[DefaultDatastoreName]?.Persister;
}
