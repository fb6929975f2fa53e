using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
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

    /// <summary>The row of column headings above the entries.</summary>
    public GameObject Columns = null!;

    /// <summary>Name of the bar drawn in an entry's row, as long as its chance is against the table's likeliest entry.</summary>
    public const string BarName = "Bar";

    /// <summary>Name of the row of the die's faces that have no entry, after the entries.</summary>
    public const string NoEntryRowName = "NoEntry";

    /// <summary>The outcome of the last action: an odds check, a new file.</summary>
    public Label Status = null!;

    /// <summary>The problems of the player's files, one a line.</summary>
    public Label Problems = null!;

    /// <summary>The label of the pin button: "Pin" or "Unpin".</summary>
    public Label PinLabel = null!;

    private readonly List<(ITable Table, Button Button)> _rows = [];
    private readonly List<GameObject> _markers = [];
    private readonly List<Label> _observed = [];
    private Label? _missObserved;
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
        BuildColumns();
        Tables.Imported += ShowImport;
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

        // Up and Down walk the list while the search keeps the focus, as the palette's do, and from a row of the list
        if (Window.IsVisible && (Search.IsFocused || Host.Ui.Focused is null || ListHasFocus))
        {
            var input = Host.Ui.Input;
            if (input.WasPressed(Key.Down))
            {
                MoveSelection(1);
            }
            else if (input.WasPressed(Key.Up))
            {
                MoveSelection(-1);
            }
        }
    }

    // the outcome stays in the problems box above the files' own problems until the next import
    private void ShowImport(Tables.Import.TableImporter.Outcome outcome)
    {
        Refresh();
        if (outcome.Tables.Count > 0 && Tables.Catalog.Find(outcome.Tables[0]) is { } first)
        {
            Search.Text = "";
            Refresh();
            Select(first);
        }

        Status.Text = outcome.Summary;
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

    /// <summary>
    /// Rolls the chosen table; the card is added behind the window, which stays open for the next roll. In story mode
    /// the question and the interpretation are asked over the window, which is on top again when they are done with,
    /// its list focused.
    /// </summary>
    public void RollSelected()
    {
        if (_selected is not { } table)
        {
            return;
        }

        var asks = Tables.AsksAroundRolls;
        Status.Text = "";
        Tables.Roll(table, added =>
        {
            if (Window.IsVisible)
            {
                Status.Text = added ? "Rolled " + table.Name + ": the card is behind this window. Escape closes it." : "";
                if (asks)
                {
                    FocusList();
                }
            }
        });
    }

    private bool ListHasFocus => Host.Ui.Focused is Button focused && _rows.Exists(r => ReferenceEquals(r.Button, focused));

    // the chosen row takes the focus, shown by its ring, so Up and Down walk on from it
    private void FocusList()
    {
        if (_rows.Find(r => ReferenceEquals(r.Table, _selected)) is { Button: { } row })
        {
            Host.Ui.FocusFromKeyboard(row);
        }
        else
        {
            Search.Select();
        }
    }

    /// <summary>"Import…": asks for a tables file to import (see <see cref="TablesController.BeginImport"/>).</summary>
    public void ImportTables() => Tables.BeginImport();

    /// <summary>Chooses the row <paramref name="step"/> rows down the list (up when negative), staying within it.</summary>
    public void MoveSelection(int step)
    {
        if (_rows.Count == 0)
        {
            return;
        }

        var at = _rows.FindIndex(r => ReferenceEquals(r.Table, _selected));
        var next = Math.Clamp(at < 0 ? 0 : at + step, 0, _rows.Count - 1);
        var focusFollows = ListHasFocus;
        Select(_rows[next].Table);
        if (focusFollows)
        {
            Host.Ui.FocusFromKeyboard(_rows[next].Button);
        }

        if (List.Parent?.GetComponent<ScrollView>() is { } scroll && List.GetComponent<VerticalLayout>() is { } layout)
        {
            var top = layout.ChildTop(next);
            var bottom = next + 1 < _rows.Count ? layout.ChildTop(next + 1) - layout.Spacing : top + Theme.Scaled(TableRowHeight);
            scroll.ScrollIntoView(top, bottom);
        }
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
            var random = Host.Random;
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
        for (var i = 0; i < _observed.Count && i < table.Entries.Count; i++)
        {
            _observed[i].Text = check.Rows[i].ObservedPercentText;
        }

        if (_missObserved is not null)
        {
            _missObserved.Text = check.Rows[^1].ObservedPercentText;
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

        Host.Ui.Accessibility.ChildrenChanged(List);
    }

    private void ShowEntries()
    {
        foreach (var child in Entries.Children.ToList())
        {
            GameObject.Scene!.Destroy(child);
        }

        _observed.Clear();
        _missObserved = null;
        if (_selected is not { } table)
        {
            Heading.Text = _rows.Count == 0 ? "No table has that name." : "";
            return;
        }

        Heading.Text = table.Name + "   ·   " + table.Origin + "   ·   " + Count(table.Entries.Count, "entry", "entries")
            + (table is OwnTable { Die: { } die } ? "   ·   rolled with " + die.Text : "");
        var odds = TableCatalog.Odds(table);
        var miss = EntryOdds.OfMiss(table);
        var likeliest = odds.Select(o => o.Probability).Append(miss?.Probability ?? 0).Max();
        var shown = Math.Min(odds.Count, MaxShownEntries);
        for (var i = 0; i < shown; i++)
        {
            var entry = odds[i].Entry;
            var text = entry.RangeText is { } range ? range + "   " + entry.Text : entry.Text;
            _observed.Add(AddEntryRow(EntryRowName + i.ToString(CultureInfo.InvariantCulture), odds[i], likeliest, text));
        }

        _missObserved = miss is null ? null
            : AddEntryRow(NoEntryRowName, miss, likeliest, EntryOdds.NoEntryText + "   a roll of the die finds no entry (see the problems below)");

        if (odds.Count > shown)
        {
            var more = Widgets.Label(Entries, "More", "… and " + Count(odds.Count - shown, "more entry", "more entries") + ".", LabelStyle.PopupHint);
            more.RichText = false;
        }
    }

    private void ShowProblems(TableCatalog catalog)
    {
        var text = new StringBuilder();
        // the last import's problems by the lines of the file imported, above those of the files as they are now
        if (Tables.LastImport is { Problems.Count: > 0 } import)
        {
            text.Append("Problems found importing (by the imported file's lines):");
            foreach (var problem in import.Problems)
            {
                text.Append('\n').Append(problem);
            }

            text.Append("\n\n");
        }

        if (catalog.Problems.Count == 0)
        {
            Problems.Text = text.Append(NoProblemsText).ToString();
            return;
        }

        text.Append("Problems in your files (the rest of each file works):");
        foreach (var problem in catalog.Problems)
        {
            text.Append('\n').Append(problem);
        }

        Problems.Text = text.ToString();
    }

    // one row of the entries: its chance, a bar as long as the chance against the likeliest's, the check's share, its text
    private Label AddEntryRow(string name, EntryOdds odds, double likeliest, string text)
    {
        var row = Entries.CreateChild(name);
        row.AddComponent<ContentHeightFitter>().MinHeight = 22;
        // the columns are as wide as the text size needs when the rows are made
        var (chance, bar, share) = (Theme.Scaled(ChanceWidth), Theme.Scaled(BarWidth), Theme.Scaled(ObservedWidth));
        Widgets.Label(row, "Chance", odds.PercentText, LabelStyle.TableChance)
            .Transform.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(chance, 0));
        var length = likeliest <= 0 ? 0 : (float)(odds.Probability / likeliest) * (bar - 8);
        var barObject = row.CreateChild(BarName);
        barObject.Transform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(chance + 8, 5), new Vector2(chance + 8 + Math.Max(length, odds.Numerator > 0 ? 1 : 0), 17));
        Widgets.Decoration(barObject, static p => p.Accent).CornerRadius = 2;
        var observed = Widgets.Label(row, "Observed", "", LabelStyle.TableObserved);
        observed.Transform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(chance + bar, 0), new Vector2(chance + bar + share, 0));
        var label = Widgets.Label(row, "Text", text, LabelStyle.TableEntry);
        label.RichText = false;
        label.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(chance + bar + share + 12, 0), Vector2.Zero);
        return observed;
    }

    private void BuildColumns()
    {
        var (chance, bar, share) = (Theme.Scaled(ChanceWidth), Theme.Scaled(BarWidth), Theme.Scaled(ObservedWidth));
        var columns = new (string Name, string Text, float From, float To, TextAlignment Align)[]
        {
            ("ChanceColumn", "Chance", 0, chance, TextAlignment.Right),
            ("BarColumn", "Odds", chance + 8, chance + bar, TextAlignment.Left),
            ("CheckColumn", "Checked", chance + bar, chance + bar + share, TextAlignment.Right),
            ("EntryColumn", "Faces and entry", chance + bar + share + 12, -1, TextAlignment.Left),
        };
        foreach (var (name, text, from, to, align) in columns)
        {
            var label = Widgets.Label(Columns, name, text, LabelStyle.PopupHint);
            label.RichText = false;
            label.Alignment = align;
            label.Transform.Set(Vector2.Zero, new Vector2(to < 0 ? 1 : 0, 1), new Vector2(from, 0), new Vector2(to < 0 ? 0 : to, 0));
        }
    }

    private const float ChanceWidth = 70;

    private const float BarWidth = 64;
    private const float ObservedWidth = 74;

    private static string Count(int n, string one, string many) =>
        n.ToString("N0", CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);
}
