/*
 * Builds the tables feature: a controller with its generator, a popup window to search, read and
 * roll tables, and the pinned tables' component on the command panel. BuildTables makes the
 * controller first, because the window's view needs it, and then hands the finished view back to
 * the controller. The window is laid out from both ends: a running top offset places the search
 * field, list and heading, offsets from the bottom place the buttons, problems and status, and the
 * entry list takes what is left between them.
 */
using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Generators;
using Vorrant.Tables;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the object that carries the tables controller and its table generator.</summary>
    public const string TablesName = "Tables";

    /// <summary>Name of the Tables window's root under the popup layer.</summary>
    public const string TablesWindowName = "TablesWindow";

    /// <summary>Names of the Tables window's controls.</summary>
    public const string TablesSearchName = "Search";
    public const string TablesRollButtonName = "RollTableButton";
    public const string TablesCheckButtonName = "CheckOddsButton";
    /// <summary>
    /// Also compared in the button loop to find the label handed to the view as PinLabel.
    /// </summary>
    public const string TablesPinButtonName = "PinTableButton";
    public const string TablesNewButtonName = "NewTableButton";

    /// <summary>
    /// The heights below share this one. The entry list has no height of its own, so raising any of
    /// them, or the gap, shrinks it.
    /// </summary>
    private const float TablesWindowHeight = 800;
    private const float TablesFieldHeight = 40;
    private const float TablesListHeight = 160;
    private const float TablesActionHeight = 44;
    private const float TablesProblemsHeight = 90;
    private const float TablesStatusHeight = 40;
    private const float TablesGap = 8;

    /// <summary>The tables controller, its generator, the Tables window and the pinned tables' group on the command panel.</summary>
    private static void BuildTables(MainGameContext context)
    {
        var tablesObject = context.MainObject.CreateChild(TablesName);
        var tables = tablesObject.AddComponent<TablesController>();
        // The generator lives on the same object as its controller, so both share one lifetime.
        tables.Generator = tablesObject.AddComponent<TableGenerator>();
        tables.FolderOpener = context.FolderOpener;
        context.Main.TablesController = tables;

        // Controller and view refer to each other. The view receives the controller while it is
        // built, and the controller receives the view only here, once all its controls are set.
        tables.Window = BuildTablesWindow(context, tables);
        context.CommandPanel.AddComponent<PinnedTableButtons>().Tables = tables;
    }

    /// <summary>
    /// Creates the window's frame and controls and sets them on the view, which it returns. The
    /// buttons are wired to the view's methods, so the view is added before them.
    /// </summary>
    private static TablesWindow BuildTablesWindow(MainGameContext context, TablesController tables)
    {
        var (window, panel) = BuildPopupFrame(context.PopupLayer, TablesWindowName, TablesWindowHeight);
        BuildPopupTitle(panel, "Tables");
        var view = panel.AddComponent<TablesWindow>();
        view.Window = window;
        view.Tables = tables;

        // Running offset from the panel's top. Each block is placed at it and then moves it on by
        // its own height plus the gap: the list starts 48 below the header, the heading 216 and
        // the entries 252.
        var top = PopupHeaderHeight;
        var searchObject = panel.CreateChild(TablesSearchName);
        searchObject.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding, top), new Vector2(-PopupPadding, top + TablesFieldHeight));
        view.Search = BuildField(searchObject, "Search your tables and the built-in ones");
        top += TablesFieldHeight + TablesGap;

        var list = BuildScrolledList(panel, "TableList");
        // BuildScrolledList returns the inner list, so it is the parent, the scroll view's object,
        // that gets the place in the window. Placing the list itself would leave the view
        // unplaced.
        list.Parent!.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding, top), new Vector2(-PopupPadding, top + TablesListHeight));
        list.GetComponent<VerticalLayout>()!.Spacing = 4;
        view.List = list;
        top += TablesListHeight + TablesGap;

        view.Heading = Widgets.Label(panel, "Heading", "", LabelStyle.TableHeading);
        // Text put here is shown character by character, so angle brackets in it are not read as
        // markup; the same holds for the status and the problems.
        view.Heading.RichText = false;
        view.Heading.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding, top), new Vector2(-PopupPadding, top + 28));
        top += 28 + TablesGap;

        // from the bottom up: the actions, the problems of the files, the outcome of the last action
        var problemsBottom = PopupPadding + TablesActionHeight + TablesGap;
        var statusBottom = problemsBottom + TablesProblemsHeight + TablesGap;
        // Above the padding this comes to 44 + 8 + 90 + 8 + 40 + 8 = 198, the sum of the three
        // lower blocks and their gaps.
        var entriesBottom = statusBottom + TablesStatusHeight + TablesGap;

        var entries = BuildScrolledList(panel, "EntryList");
        // Anchored to all four sides, so this list alone grows or shrinks with the panel. The
        // bottom offset is negated because it is measured up from the lower edge.
        entries.Parent!.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(PopupPadding, top), new Vector2(-PopupPadding, -entriesBottom));
        entries.GetComponent<VerticalLayout>()!.Spacing = 2;
        view.Entries = entries;

        view.Status = Widgets.Label(panel, "Status", "", LabelStyle.PopupHint);
        view.Status.RichText = false;
        PlaceAtBottom(view.Status.GameObject, statusBottom, TablesStatusHeight);

        var problemsObject = panel.CreateChild("Problems");
        PlaceAtBottom(problemsObject, problemsBottom, TablesProblemsHeight);
        var problemsScroll = problemsObject.AddComponent<ScrollView>();
        Themed.On(problemsObject).Bind(p =>
        {
            problemsScroll.ThumbColor = p.PopupScrollThumb;
            problemsScroll.TrackColor = p.ScrollTrack;
        });
        // Starts with the no-problems text, so the area is not blank before the view first writes
        // to it.
        view.Problems = Widgets.Label(problemsObject, "Text", TablesWindow.NoProblemsText, LabelStyle.PopupHint);
        view.Problems.RichText = false;
        view.Problems.Transform.Stretch();
        problemsScroll.Content = view.Problems.GameObject;

        // The order here is the order of the buttons from left to right.
        var actions = new (string Name, string Text, ButtonStyle Style, Action Run)[]
        {
            (TablesRollButtonName, "Roll", ButtonStyle.WindowAction, view.RollSelected),
            (TablesCheckButtonName, "Check odds", ButtonStyle.WindowSecondary, view.CheckSelected),
            (TablesPinButtonName, "Pin", ButtonStyle.WindowSecondary, view.TogglePin),
            (TablesNewButtonName, "New table", ButtonStyle.WindowSecondary, view.NewTable),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var (name, text, style, run) = actions[i];
            var button = Widgets.Button(panel, name, text, style, run);
            // equal buttons across the bottom, TablesGap apart, inside the padding: for n buttons each anchors on
            // its n-th of the width and takes its share of the padding and gaps off that
            var n = actions.Length;
            // With a padding of 16 and four buttons, the step is (32 - 8) / 4 = 6. In a panel 400
            // wide the first button then spans 16 to 102 and the second 110 to 196: both 86 wide
            // and 8 apart, and the last one ends at 384.
            var step = ((2 * PopupPadding) - TablesGap) / n;
            // The cast matters: without it, i / n would be integer division and give 0 for each
            // left anchor.
            button.Transform.Set(
                new Vector2((float)i / n, 1), new Vector2((float)(i + 1) / n, 1),
                new Vector2(PopupPadding - (i * step), -(PopupPadding + TablesActionHeight)),
                new Vector2(PopupPadding - ((i + 1) * step) - TablesGap, -PopupPadding));
            if (name == TablesPinButtonName)
            {
                // The view keeps this label so that it can change the button's words; the button
                // must therefore have a label among its children.
                view.PinLabel = button.GameObject.GetComponentInChildren<Label>()!;
            }
        }

        // the window is typed into: its digits press nothing
        context.Windows.Add((window, []));
        return view;
    }

    // a scroll view filling its object, and the list it scrolls; returns the list's node
    private static GameObject BuildScrolledList(GameObject panel, string name)
    {
        var scrollObject = panel.CreateChild(name);
        var scroll = scrollObject.AddComponent<ScrollView>();
        Themed.On(scrollObject).Bind(p =>
        {
            scroll.ThumbColor = p.PopupScrollThumb;
            scroll.TrackColor = p.ScrollTrack;
        });
        var content = scrollObject.CreateChild("Content");
        // The list fills the scroll view's object, and its rows are stacked by the layout, whose
        // spacing the caller sets.
        content.Transform.Stretch();
        content.AddComponent<VerticalLayout>();
        scroll.Content = content;
        return content;
    }

    /// <summary>
    /// Turns an existing, already placed object into a text field with a rounded background. The
    /// caller keeps control of its name and position.
    /// </summary>
    private static TextField BuildField(GameObject node, string placeholder)
    {
        Widgets.Fill(node, static p => p.Field).CornerRadius = Theme.FieldCornerRadius;
        var field = node.AddComponent<TextField>();
        field.Placeholder = placeholder;
        field.FontSize = 16;
        // The field's four colours come from the palette passed to the callback, so they are set
        // together and from one source.
        Themed.On(node).Bind(p =>
        {
            field.Color = p.FieldText;
            field.CaretColor = p.Accent;
            field.PlaceholderColor = p.FieldPlaceholder;
            field.SelectionColor = p.FieldSelection;
        });
        return field;
    }
}
