using System.Globalization;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// The outline: the chain's sessions and scenes in order, a scene indented under its session, each with the count
/// of its cards; a click closes the window and brings the header into view with the focus on it. Without a window
/// it is the outline of the side panel, which stays open and follows the chain as cards come and go.
/// </summary>
public sealed class OutlineWindow : Component
{
    /// <summary>Name of a row, followed by its index from 0.</summary>
    public const string RowName = "OutlineRow";

    /// <summary>What the outline says of a chain without headers.</summary>
    public const string EmptyText = "No sessions or scenes yet. \"New session…\" and \"New scene…\" add their headers.";

    private const float RowHeight = 32;

    /// <summary>The window it shows in; null for the side panel's outline.</summary>
    public PopupWindow? Window;

    /// <summary>The rows' names begin with this, then their index from 0.</summary>
    public string RowPrefix = RowName;

    public MainController Main = null!;

    /// <summary>The node the rows hang under.</summary>
    public GameObject List = null!;

    /// <summary>Says when there is nothing to list.</summary>
    public Label Status = null!;

    private readonly List<(StoryHeaders.Entry Entry, Button Button)> _rows = [];

    private bool _stale;

    /// <summary>The headers listed, with their rows.</summary>
    public IReadOnlyList<(StoryHeaders.Entry Entry, Button Button)> Rows => _rows;

    /// <summary>The text of an outline's row: "Session title · 12 cards", a scene's indented.</summary>
    public static string RowText(StoryHeaders.Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var count = entry.Cards.ToString(CultureInfo.InvariantCulture) + (entry.Cards == 1 ? " card" : " cards");
        var title = entry.Title.Length == 0 ? "(untitled)" : entry.Title;
        return (entry.Kind == StoryHeaders.Kind.Scene ? "      " : "") + title + "   ·   " + count;
    }

    /// <summary>Shows the window with the chain's headers as they are now.</summary>
    public void Show()
    {
        Refresh();
        Window?.Show(true);
    }

    /// <summary>Closes the window and goes to the header at <paramref name="index"/>.</summary>
    public void GoTo(int index)
    {
        Window?.Show(false);
        Main.ChainEditing.Navigation?.RevealCard(index);
        Main.StoryController.GetComponent<ChainKeyboard>()?.FocusCard(index);
    }

    protected override void Start()
    {
        if (Window is null)
        {
            var story = Main.StoryController;
            story.BlockAdded += _ => _stale = true;
            story.BlockDeleted += (_, _) => _stale = true;
            story.ChainCleared += _ => _stale = true;
            story.ChainReloaded += () => _stale = true;
        }
    }

    // once a frame at most, and only while the panel shows: a burst of cards lists the headers once
    protected override void Update()
    {
        if (_stale && GameObject.ActiveInHierarchy)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        _stale = false;
        foreach (var (_, button) in _rows)
        {
            GameObject.Scene!.Destroy(button.GameObject);
        }

        _rows.Clear();
        var outline = StoryHeaders.Outline(Main.StoryController.Blocks);
        for (var i = 0; i < outline.Count; i++)
        {
            var entry = outline[i];
            var style = entry.Kind == StoryHeaders.Kind.Session ? ButtonStyle.ListRowSelected : ButtonStyle.ListRow;
            var button = Widgets.Button(List, RowPrefix + i.ToString(CultureInfo.InvariantCulture), RowText(entry), style, () => GoTo(entry.Index));
            button.GameObject.GetComponentInChildren<Label>()!.RichText = false;
            button.GameObject.AddComponent<ContentHeightFitter>().MinHeight = Theme.Scaled(RowHeight);
            _rows.Add((entry, button));
        }

        Status.Text = outline.Count == 0 ? EmptyText : "";
    }
}
