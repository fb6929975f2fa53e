using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;
using Vorrant.Tables;

namespace Vorrant.UI;

/// <summary>
/// The Tables window: a search over the player's tables and the built-in ones, the chosen table's entries with
/// the exact chance of each, and what can be done with it: roll it, check its odds, pin it to the command
/// panel, or start a new tables file. The problems of the player's files are listed with file and line. The
/// window follows the catalog: a file changed on disk shows while the window is open.
/// </summary>
public sealed class TablesWindow : Component
{
    /// <summary>At most this many entries are shown; a longer table says how many more it has.</summary>
    public const int MaxShownEntries = 300;

    /// <summary>What the problems box says when every file read cleanly.</summary>
    public const string NoProblemsText = "No problems in your tables files.";

    /// <summary>Name of a row of the table list, followed by its index from 0.</summary>
    public const string TableRowName = "TableRow";

    /// <summary>Name of a row of the entries, followed by its index from 0.</summary>
    public const string EntryRowName = "Entry";

    private const float TableRowHeight = 34;
    private const float TableRowPadding = 6;

    /// <summary>How many rolls "Check odds" makes in one frame.</summary>
    public const int RollsPerFrame = 10_000;

    public PopupWindow Window = null!;

    public TablesController Tables = null!;

    /// <summary>The search field; every change filters the list.</summary>
    public TextField Search = null!;

    /// <summary>The node the table list's rows hang under (a vertical layout in a scroll view).</summary>
    public GameObject List = null!;

    /// <summary>The chosen table's name and where it comes from.</summary>
    public Label Heading = null!;

    /// <summary>The node the entries' rows hang under (a vertical layout in a scroll view).</summary>
    public GameObject Entries = null!;

    /// <summary>The outcome of the last action: an odds check, a new file.</summary>
    public Label Status = null!;

    /// <summary>The problems of the player's files, one a line.</summary>
    public Label Problems = null!;

    /// <summary>The label of the pin button: "Pin" or "Unpin".</summary>
    public Label PinLabel = null!;

    private readonly List<(ITable Table, Button Button)> _rows = [];
    private readonly List<GameObject> _markers = [];
    private readonly List<Label> _observed = [];
    private int _shownVersion = -1;
    private ITable? _selected;
    private Engine.Tasks.FrameTask? _checking;

    /// <summary>The tables the list shows now, in order.</summary>
    public IReadOnlyList<(ITable Table, Button Button)> Rows => _rows;

    /// <summary>The table whose entries are shown; null when the search finds none.</summary>
    public ITable? Selected => _selected;

    /// <summary>The last odds check of the chosen table; cleared when another table is chosen.</summary>
    public OddsCheck? LastCheck { get; private set; }

    protected override void Start()
    {
        Search.Changed += _ => Refresh();
        // type a few letters of a name, then Enter rolls the table found first
        Search.Submitted += _ =>
        {
            if (Window.IsVisible)
            {
                RollSelected();
            }
        };
    }

    protected override void Update()
    {
        if (Window.IsVisible && Tables.Catalog is { } catalog && catalog.Version != _shownVersion)
        {
            Refresh();
        }
    }

    /// <summary>Shows the window with the list as the files are now, the search field focused.</summary>
    public void Show()
    {
        Refresh();
        Window.Show(true);
        Search.Select();
    }

    /// <summary>Shows the entries and odds of <paramref name="table"/>.</summary>
    public void Select(ITable? table)
    {
        _checking?.Stop();
        _checking = null;
        _selected = table;
        LastCheck = null;
        Status.Text = "";
        ShowEntries();
        PinLabel.Text = table is not null && Tables.IsPinned(table.Name) ? "Unpin" : "Pin";
        for (var i = 0; i < _rows.Count; i++)
        {
            _markers[i].SetActive(ReferenceEquals(_rows[i].Table, table));
        }
    }

    /// <summary>Closes the window and rolls the chosen table (asking first in story mode).</summary>
    public void RollSelected()
    {
        if (_selected is not { } table)
        {
            return;
        }

        // the prompt of story mode opens below this window, so the window makes way first
        Window.Show(false);
        Tables.Roll(table);
    }

    /// <summary>
    /// "Check odds": rolls the chosen table <see cref="OddsCheck.DefaultRolls"/> times from the shared random
    /// source, <see cref="RollsPerFrame"/> a frame, then shows each entry's observed share beside its chance and
    /// whether the differences are within chance. Choosing another table stops a check under way.
    /// </summary>
    public void CheckSelected()
    {
        if (_selected is not { } table || IsChecking)
        {
            return;
        }

        _checking = StartTask(Check(table));
    }

    /// <summary>Whether a check of the chosen table is under way.</summary>
    public bool IsChecking => _checking is { IsDone: false };

    // a built-in table rolls through its generator's roller (a card table through the shared deck) and may take a
    // few hundred milliseconds for the whole check; in slices the window stays live. The rolls stay on the
    // frame's thread, as the shared random source and the deck are the game's own.
    private IEnumerator Check(ITable table)
    {
        const int total = OddsCheck.DefaultRolls;
        var counts = OddsCheck.NewCounts(table);
        var done = 0;
        while (done < total)
        {
            var slice = Math.Min(RollsPerFrame, total - done);
            var random = Platform.Random;
            for (var i = 0; i < slice; i++)
            {
                OddsCheck.Tally(counts, table.Roll(random));
            }

            done += slice;
            if (done < total)
            {
                Status.Text = "Checking the odds: " + done.ToString("N0", CultureInfo.InvariantCulture) + " of "
                    + total.ToString("N0", CultureInfo.InvariantCulture) + " rolls…";
                yield return null;
            }
        }

        var check = OddsCheck.FromCounts(table, counts);
        LastCheck = check;
        for (var i = 0; i < _observed.Count && i < check.Rows.Count; i++)
        {
            _observed[i].Text = check.Rows[i].ObservedPercentText;
        }

        var rolls = check.Rolls.ToString("N0", CultureInfo.InvariantCulture);
        var p = check.PValue.ToString("0.####", CultureInfo.InvariantCulture);
        Status.Text = check.WithinChance
            ? $"Rolled {rolls} times, each entry's share beside its chance: within chance (p = {p}). The table rolls as its odds say."
            : $"Rolled {rolls} times, each entry's share beside its chance: not within chance (p = {p}). The table does not roll as its odds say.";
    }

    /// <summary>Pins the chosen table to the command panel, or unpins it.</summary>
    public void TogglePin()
    {
        if (_selected is not { } table)
        {
            return;
        }

        var pinned = !Tables.IsPinned(table.Name);
        Tables.SetPinned(table.Name, pinned);
        PinLabel.Text = pinned ? "Unpin" : "Pin";
    }

    /// <summary>"New table": writes a starter file, shows the folder and says where the file is.</summary>
    public void NewTable()
    {
        var said = Tables.CreateStarterFile();
        Refresh();
        Status.Text = said;
    }

    private void Refresh()
    {
        var catalog = Tables.Catalog;
        if (catalog is null)
        {
            return;
        }

        var query = Search.Text;
        var changedFiles = catalog.Version != _shownVersion;
        _shownVersion = catalog.Version;
        var found = catalog.Search(query);
        RebuildList(found);
        ShowProblems(catalog);

        // the chosen table stays chosen while it is found, as its file's new version after a change on disk
        var keep = _selected is null ? null : found.FirstOrDefault(t => string.Equals(t.Name, _selected.Name, StringComparison.OrdinalIgnoreCase));
        if (keep is null || changedFiles || !ReferenceEquals(keep, _selected))
        {
            Select(keep ?? found.FirstOrDefault());
        }
    }

    private void RebuildList(IReadOnlyList<ITable> found)
    {
        foreach (var (_, button) in _rows)
        {
            GameObject.Scene!.Destroy(button.GameObject);
        }

        _rows.Clear();
        _markers.Clear();
        for (var i = 0; i < found.Count; i++)
        {
            var table = found[i];
            var button = Widgets.Button(List, TableRowName + i.ToString(CultureInfo.InvariantCulture),
                table.Name + "   ·   " + table.Origin, ButtonStyle.TableRow, () => Select(table));
            // a long name wraps: the row grows with its label, which keeps a little room above and below
            var label = button.GameObject.GetComponentInChildren<Label>()!;
            label.RichText = false;
            label.Transform.OffsetMin = label.Transform.OffsetMin with { Y = TableRowPadding };
            label.Transform.OffsetMax = label.Transform.OffsetMax with { Y = -TableRowPadding };
            button.GameObject.AddComponent<ContentHeightFitter>().MinHeight = Theme.Scaled(TableRowHeight);
            // the chosen row carries a bar of the accent colour at its left edge
            var marker = button.GameObject.CreateChild("Chosen");
            marker.Transform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 4), new Vector2(4, -4));
            Widgets.Decoration(marker, static p => p.Accent).CornerRadius = 2;
            marker.SetActive(false);
            _rows.Add((table, button));
            _markers.Add(marker);
        }
    }

    private void ShowEntries()
    {
        foreach (var child in Entries.Children.ToList())
        {
            GameObject.Scene!.Destroy(child);
        }

        _observed.Clear();
        if (_selected is not { } table)
        {
            Heading.Text = _rows.Count == 0 ? "No table has that name." : "";
            return;
        }

        Heading.Text = table.Name + "   ·   " + table.Origin + "   ·   " + Count(table.Entries.Count, "entry", "entries");
        var odds = TableCatalog.Odds(table);
        var shown = Math.Min(odds.Count, MaxShownEntries);
        for (var i = 0; i < shown; i++)
        {
            var entry = odds[i].Entry;
            var text = entry.RangeText is { } range ? range + "   " + entry.Text : entry.Text;
            var row = Entries.CreateChild(EntryRowName + i.ToString(CultureInfo.InvariantCulture));
            row.AddComponent<ContentHeightFitter>().MinHeight = 22;
            // the columns are as wide as the text size needs when the rows are made
            var chance = Theme.Scaled(ChanceWidth);
            var share = Theme.Scaled(ObservedWidth);
            Widgets.Label(row, "Chance", odds[i].PercentText, LabelStyle.TableChance)
                .Transform.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(chance, 0));
            var observed = Widgets.Label(row, "Observed", "", LabelStyle.TableObserved);
            observed.Transform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(chance, 0), new Vector2(chance + share, 0));
            _observed.Add(observed);
            var label = Widgets.Label(row, "Text", text, LabelStyle.TableEntry);
            label.RichText = false;
            label.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(chance + share + 12, 0), Vector2.Zero);
        }

        if (odds.Count > shown)
        {
            var more = Widgets.Label(Entries, "More", "… and " + Count(odds.Count - shown, "more entry", "more entries") + ".", LabelStyle.PopupHint);
            more.RichText = false;
        }
    }

    private void ShowProblems(TableCatalog catalog)
    {
        if (catalog.Problems.Count == 0)
        {
            Problems.Text = NoProblemsText;
            return;
        }

        var text = new StringBuilder("Problems in your files (the rest of each file works):");
        foreach (var problem in catalog.Problems)
        {
            text.Append('\n').Append(problem);
        }

        Problems.Text = text.ToString();
    }

    private const float ChanceWidth = 70;
    private const float ObservedWidth = 74;

    private static string Count(int n, string one, string many) =>
        n.ToString("N0", CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);
}
