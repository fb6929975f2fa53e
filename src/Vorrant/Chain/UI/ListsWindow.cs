using System.Globalization;
using System.Numerics;
using Vorrant.Data;
using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Lists;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// The Lists window: a journal's threads, characters and places. One list shows at a time; the name field adds to
/// it (Enter too), and the chosen item can be renamed, given a note, closed or reopened and deleted, each an
/// undoable step of the chain's history. "Random" picks among the open items into a card. Below, the cards that
/// name the chosen item, newest first; a click goes to the card.
/// </summary>
public sealed class ListsWindow : Component
{
    /// <summary>Name of a row of the item list, followed by its index from 0.</summary>
    public const string ItemRowName = "ItemRow";

    /// <summary>Name of a row of the cards naming the chosen item, followed by its index from 0.</summary>
    public const string CardRowName = "NamingCard";

    /// <summary>Name of a list's tab, followed by the list's name ("ListTabThreads").</summary>
    public const string TabName = "ListTab";

    /// <summary>At most this many naming cards are listed.</summary>
    public const int MaxShownCards = 50;

    private const float RowHeight = 32;

    public PopupWindow Window = null!;

    public MainController Main = null!;

    public StoryLists Lists = null!;

    /// <summary>Where a name is typed: to add, or to rename the chosen item.</summary>
    public TextField NameField = null!;

    /// <summary>Where a note is typed: for a new item, or the chosen one's.</summary>
    public TextField NoteField = null!;

    /// <summary>The node the items' rows hang under.</summary>
    public GameObject ItemList = null!;

    /// <summary>The node the naming cards' rows hang under.</summary>
    public GameObject CardList = null!;

    /// <summary>What the last action came to, or what the chosen item is.</summary>
    public Label Status = null!;

    /// <summary>The label of the close button: "Close" or "Reopen".</summary>
    public Label CloseLabel = null!;

    /// <summary>The tabs, one per list, in the order of <see cref="ListItem.Kind"/>.</summary>
    public List<Button> Tabs = [];

    private readonly List<(ListItem Item, Button Button)> _rows = [];
    private readonly List<(int Index, Button Button)> _cards = [];
    private string? _selectedId;

    /// <summary>The list shown.</summary>
    public ListItem.Kind Shown { get; private set; }

    /// <summary>The items the window lists now.</summary>
    public IReadOnlyList<(ListItem Item, Button Button)> Rows => _rows;

    /// <summary>The cards naming the chosen item, newest first, as chain indexes.</summary>
    public IReadOnlyList<(int Index, Button Button)> NamingCards => _cards;

    /// <summary>The chosen item, as stored now; null when none is.</summary>
    public ListItem? Selected => _selectedId is null ? null : _rows.Find(r => r.Item.ItemId == _selectedId).Item;

    protected override void Start()
    {
        NameField.Submitted += _ =>
        {
            if (Window.IsVisible)
            {
                Add();
            }
        };
    }

    /// <summary>Shows the window on <paramref name="list"/>, its name field focused and holding <paramref name="name"/>.</summary>
    public void Show(ListItem.Kind list, string name = "")
    {
        Shown = list;
        _selectedId = null;
        Status.Text = "";
        NameField.Text = name;
        NoteField.Text = "";
        Refresh();
        Window.Show(true);
        NameField.Select();
    }

    /// <summary>Shows <paramref name="list"/> in the open window.</summary>
    public void ShowList(ListItem.Kind list)
    {
        Shown = list;
        _selectedId = null;
        Status.Text = "";
        Refresh();
    }

    /// <summary>Chooses <paramref name="item"/>: its note goes into the note field and its naming cards are listed.</summary>
    public void Select(ListItem? item)
    {
        _selectedId = item?.ItemId;
        NoteField.Text = item?.Note ?? "";
        Refresh();
    }

    /// <summary>Adds the typed name (and note) to the list shown; a name that cannot be says why.</summary>
    public void Add()
    {
        var change = Lists.Add(Shown, NameField.Text, NoteField.Text, out var problem);
        if (Run(change, problem))
        {
            Status.Text = "Added " + change!.After.Name + " to " + StoryLists.Title(Shown) + ".";
            _selectedId = change.After.ItemId;
            NameField.Text = "";
            NoteField.Text = "";
            Refresh();
        }
    }

    /// <summary>Renames the chosen item to the typed name.</summary>
    public void Rename()
    {
        if (Chosen() is not { } item)
        {
            return;
        }

        var change = Lists.Rename(item, NameField.Text, out var problem);
        if (Run(change, problem))
        {
            Status.Text = "Renamed to " + change!.After.Name + ". Links with the old name still lead here.";
            NameField.Text = "";
        }
    }

    /// <summary>Gives the chosen item the typed note.</summary>
    public void SetNote()
    {
        if (Chosen() is { } item && Run(Lists.SetNote(item, NoteField.Text), null))
        {
            Status.Text = "Note kept.";
        }
    }

    /// <summary>Closes the chosen item, or reopens it when it is closed.</summary>
    public void ToggleClosed()
    {
        if (Chosen() is { } item && Run(Lists.SetClosed(item, !item.Closed), null))
        {
            Status.Text = (item.Closed ? "Reopened " : "Closed ") + item.Name + ".";
        }
    }

    /// <summary>Deletes the chosen item; Ctrl+Z brings it back.</summary>
    public void Delete()
    {
        if (Chosen() is { } item && Run(Lists.Delete(item), null))
        {
            _selectedId = null;
            Status.Text = "Deleted " + item.Name + ". Ctrl+Z brings it back.";
            Refresh();
        }
    }

    /// <summary>Closes the window and rolls the list shown into a card.</summary>
    public void Random()
    {
        if (ListRolls.Roll(Main, Lists, Shown))
        {
            Window.Show(false);
        }
        else
        {
            Status.Text = ListTable.EmptyNotice(Shown);
        }
    }

    /// <summary>Closes the window and brings the card at <paramref name="index"/> into view with the focus on it.</summary>
    public void GoToCard(int index)
    {
        Window.Show(false);
        Main.ChainEditing.Navigation?.RevealCard(index);
        Main.StoryController.GetComponent<ChainKeyboard>()?.FocusCard(index);
    }

    private ListItem? Chosen()
    {
        if (Selected is { } item)
        {
            return item;
        }

        Status.Text = "Choose an item in the list first.";
        return null;
    }

    // the history shows the window's own notice: out of step, nothing changed
    private bool Run(ListChange? change, string? problem)
    {
        if (change is null)
        {
            Status.Text = problem ?? "";
            return false;
        }

        var outcome = Main.ChainEditing.Run(change);
        if (outcome != ChainHistory.Outcome.Done)
        {
            Status.Text = ChainEditing.OutOfStepNotice;
            return false;
        }

        // the history belongs to the open journal and is made anew with it, so the window refreshes itself
        Refresh();
        return true;
    }

    /// <summary>Shows the items anew when the window is open: the lists changed other than through it (a merge).</summary>
    public void Reload()
    {
        if (Window is { IsVisible: true })
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        for (var i = 0; i < Tabs.Count; i++)
        {
            Tabs[i].GameObject.GetComponentInChildren<Label>()!.Text = (i == (int)Shown ? "▸ " : "") + StoryLists.Title((ListItem.Kind)i);
        }

        foreach (var (_, button) in _rows)
        {
            GameObject.Scene!.Destroy(button.GameObject);
        }

        _rows.Clear();
        var items = Lists.Items(Shown);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var chosen = item.ItemId == _selectedId;
            var text = item.Name + (item.Closed ? "   (closed)" : "") + (string.IsNullOrEmpty(item.Note) ? "" : "   ·   " + item.Note);
            var button = Widgets.Button(ItemList, ItemRowName + i.ToString(CultureInfo.InvariantCulture), text,
                chosen ? ButtonStyle.ListRowSelected : ButtonStyle.ListRow, () => Select(item));
            var label = button.GameObject.GetComponentInChildren<Label>()!;
            label.RichText = false;
            button.GameObject.AddComponent<ContentHeightFitter>().MinHeight = Theme.Scaled(RowHeight);
            _rows.Add((item, button));
        }

        if (_selectedId is not null && !_rows.Exists(r => r.Item.ItemId == _selectedId))
        {
            _selectedId = null;
        }

        CloseLabel.Text = Selected is { Closed: true } ? "Reopen" : "Close";
        ShowNamingCards();
        if (Status.Text.Length == 0 && items.Count == 0)
        {
            Status.Text = StoryLists.Title(Shown) + " is empty. Type a name and press Enter to add one.";
        }
    }

    private void ShowNamingCards()
    {
        foreach (var (_, button) in _cards)
        {
            GameObject.Scene!.Destroy(button.GameObject);
        }

        _cards.Clear();
        if (Selected is not { } item)
        {
            return;
        }

        var chain = Main.StoryController.Blocks;
        var found = CardLinks.CardsNaming(item, chain);
        for (var i = 0; i < found.Count && i < MaxShownCards; i++)
        {
            var index = found[i];
            var text = "#" + (index + 1).ToString(CultureInfo.InvariantCulture) + "   " + Excerpt(chain[index]);
            var button = Widgets.Button(CardList, CardRowName + i.ToString(CultureInfo.InvariantCulture), text, ButtonStyle.ListRow, () => GoToCard(index));
            button.GameObject.GetComponentInChildren<Label>()!.RichText = false;
            button.GameObject.AddComponent<ContentHeightFitter>().MinHeight = Theme.Scaled(RowHeight);
            _cards.Add((index, button));
        }

        if (found.Count == 0)
        {
            Status.Text = "No card names " + item.Name + " yet. Type " + CardLinks.Link(item.Name ?? "") + " in a card, or pick it with Link… in the card's editor.";
        }
    }

    private static string Excerpt(StoryBlock block)
    {
        var text = CardRenderer.PlainText(block.Message ?? "").ReplaceLineEndings(" ").Trim();
        return text.Length > 90 ? text[..90] + "…" : text;
    }
}
