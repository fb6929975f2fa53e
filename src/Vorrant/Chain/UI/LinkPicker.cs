using Vorrant.Data;
using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Lists;

namespace Vorrant.UI;

/// <summary>
/// The card editor's picker of links: a small window with a field over the journal's threads, characters and
/// places. Typing a few letters keeps the items that match, best first (<see cref="PaletteMatcher"/>, a list's name
/// matching all its items); Up and Down move the selection, Enter or a click links the item or takes its link away,
/// and the window stays open for the next; Escape closes it, as it closes any window. The links are the editor's
/// until it saves them with the card.
/// </summary>
public sealed class LinkPicker : Component
{
    /// <summary>The window's title.</summary>
    public const string TitleText = "Link to list items";

    /// <summary>The mark of a linked row, and of one not linked.</summary>
    public const string LinkedMark = "☑";

    public const string UnlinkedMark = "☐";

    /// <summary>What the picker says when the journal has no items at all.</summary>
    public const string EmptyText = "Your lists are empty. Add threads, characters and places in the Lists window.";

    /// <summary>What it says when no item has the letters typed.</summary>
    public const string NoMatchText = "No item has those letters.";

    private readonly List<ListItem> _shown = [];
    private readonly RowWindow _rows = new();
    private IReadOnlyList<ListItem> _items = [];
    private Action<ItemLinks>? _changed;

    /// <summary>Where the player types; set when the scene is built.</summary>
    public TextField Field = null!;

    /// <summary>The rows that show the matches, top to bottom; set when the scene is built.</summary>
    public IReadOnlyList<Row> Rows = [];

    /// <summary>The band placed behind the selected row; set when the scene is built.</summary>
    public GameObject Selection = null!;

    /// <summary>Top of the first row and the height of each, in the picker's own pixels, for placing the band.</summary>
    public float RowsTop;

    public float RowHeight;

    /// <summary>Shown when nothing matches what was typed, or there is nothing to link.</summary>
    public Label NoMatch = null!;

    /// <summary>The links as picked so far.</summary>
    public ItemLinks Links { get; private set; } = ItemLinks.Empty;

    /// <summary>The items that match the field's text, best first.</summary>
    public IReadOnlyList<ListItem> Matches => _shown;

    /// <summary>The item Enter would link or unlink, or null when nothing matches.</summary>
    public ListItem? Selected => _rows.Selected < _shown.Count ? _shown[_rows.Selected] : null;

    /// <summary>The picker's window.</summary>
    public PopupWindow Window => GetComponent<PopupWindow>()!;

    /// <summary>How a row reads: the item's name, then its list and whether the card links it.</summary>
    public static string Reading(ListItem item, bool linked) =>
        item.Name + ", " + StoryLists.Singular(item.ListKind) + (linked ? ", linked" : ", not linked");

    /// <summary>
    /// Opens the picker on the living items of <paramref name="lists"/> with <paramref name="links"/> checked, the
    /// field empty and focused; each toggle is handed to <paramref name="changed"/>.
    /// </summary>
    public void Open(StoryLists lists, ItemLinks links, Action<ItemLinks> changed)
    {
        ArgumentNullException.ThrowIfNull(lists);
        ArgumentNullException.ThrowIfNull(links);
        _items = [.. Enum.GetValues<ListItem.Kind>().SelectMany(lists.Items)];
        Links = links;
        _changed = changed;
        Field.Text = "";
        Refresh();
        Window.Show(true);
        Field.Select();
        Host.Ui.Focus(Field);
    }

    /// <summary>Links the selected item, or takes its link away; nothing when nothing matches.</summary>
    public void ToggleSelected()
    {
        if (Selected is not { ItemId: { } id } item)
        {
            return;
        }

        var before = Links;
        Links = Links.Toggled(id);
        if (ReferenceEquals(before, Links))
        {
            return;
        }

        Select(_rows.Selected);
        _changed?.Invoke(Links);
        var linked = Links.Contains(id);
        var hub = Host.Ui.Accessibility;
        if (hub.IsListening)
        {
            hub.Announce((linked ? "Linked " : "Unlinked ") + item.Name);
            if (RowOf(_rows.Selected) is { } row)
            {
                hub.StateChanged(row.Button.GameObject, Engine.Accessibility.AccessibleStates.Checked, linked);
            }
        }
    }

    /// <summary>Selects the item shown in row <paramref name="row"/> and toggles it; a click on a row does this.</summary>
    public void ToggleRow(int row)
    {
        if (ItemInRow(row) is not null)
        {
            Select(_rows.First + row);
            ToggleSelected();
        }
    }

    /// <summary>The item row <paramref name="row"/> shows now; null for a row shown empty.</summary>
    public ListItem? ItemInRow(int row) => row >= 0 && _rows.First + row < _shown.Count ? _shown[_rows.First + row] : null;

    /// <summary>Whether row <paramref name="row"/> shows the selected item.</summary>
    public bool IsSelectedRow(int row) => _shown.Count > 0 && _rows.First + row == _rows.Selected;

    protected override void Awake()
    {
        Field.Changed += _ => Refresh();
        Field.Submitted += _ =>
        {
            if (Window.IsVisible)
            {
                ToggleSelected();
            }
        };
    }

    protected override void Update()
    {
        if (!Window.IsVisible || !Field.IsFocused)
        {
            return;
        }

        var moved = RowWindow.StepAsked(Host.Ui.Input);
        if (moved != 0 && _shown.Count > 0)
        {
            var was = _rows.Selected;
            Select(was + moved);
            var hub = Host.Ui.Accessibility;
            if (_rows.Selected != was && hub.IsListening && Selected is { } item)
            {
                // the focus stays in the field, so the row the arrows reached is read out
                hub.Announce(Reading(item, Links.Contains(item.ItemId)));
            }
        }
    }

    private Row? RowOf(int index) => index - _rows.First is var row && row >= 0 && row < Rows.Count ? Rows[row] : null;

    /// <summary>The place from 0 of the row on <paramref name="node"/>, or -1 for another object.</summary>
    public int RowIndexOf(GameObject node)
    {
        for (var i = 0; i < Rows.Count; i++)
        {
            if (Rows[i].Button.GameObject == node)
            {
                return i;
            }
        }

        return -1;
    }

    private void Refresh()
    {
        _shown.Clear();
        // a list's name matches as a command's group does, so "char" keeps every character
        _shown.AddRange(PaletteMatcher.Keep(_items, static i => new PaletteCommand(i.Name ?? "", null, StoryLists.Title(i.ListKind)), Field.Text));

        _rows.Reset();
        Select(0);
    }

    private void Select(int index)
    {
        _rows.Select(index, _shown.Count, Rows.Count);
        for (var i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            var item = ItemInRow(i);
            row.Button.GameObject.SetActive(item is not null);
            if (item is not null)
            {
                row.Name.Text = item.Name ?? "";
                row.Mark.Text = Links.Contains(item.ItemId) ? LinkedMark : UnlinkedMark;
                row.List.Text = StoryLists.Title(item.ListKind);
            }
        }

        NoMatch.Text = _items.Count == 0 ? EmptyText : NoMatchText;
        NoMatch.GameObject.SetActive(_shown.Count == 0);
        _rows.PlaceBand(Selection, _shown.Count > 0, RowsTop, RowHeight);
    }

    /// <summary>One row of the list: its button, the labels of the item's name and of its mark, and its list's name.</summary>
    public sealed record Row(Button Button, Label Name, Label Mark, Label List);
}
