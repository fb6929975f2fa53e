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
    public const string TablesPinButtonName = "PinTableButton";
    public const string TablesNewButtonName = "NewTableButton";
    public const string TablesImportButtonName = "ImportTablesButton";

    private const float TablesFieldHeight = 40;
    private const float TablesListHeight = 160;
    private const float TablesActionHeight = 44;
    private const float TablesProblemsHeight = 90;
    private const float TablesStatusHeight = 40;
    private const float TablesEntriesHeight = 250;
    private const float TablesGap = 8;

    // the tables controller, its generator, the Tables window and the pinned tables' group on the command panel
    private static SceneWindow TablesWindowPart() => new(BuildTables,
        [new() { Group = "Player", Name = "TablesButton", Text = "Tables…", Run = static m => m.TablesController.ShowTables() }]);

    private static void BuildTables(MainGameContext context)
    {
        var tablesObject = context.MainObject.CreateChild(TablesName);
        var tables = tablesObject.AddComponent<TablesController>();
        tables.Generator = tablesObject.AddComponent<TableGenerator>();
        tables.FolderOpener = context.FolderOpener;
        tables.FileChooser = context.FileChooser;
        context.Main.TablesController = tables;

        tables.Window = BuildTablesWindow(context, tables);
        context.CommandPanel.AddComponent<PinnedTableButtons>().Tables = tables;
    }

    // Search, the list, the chosen table's heading and its entries stack below the title; the outcome of the last
    // action, the files' problems and the actions stay at the bottom. At a large text size the window scrolls.
    private static TablesWindow BuildTablesWindow(MainGameContext context, TablesController tables)
    {
        var (window, panel) = BuildPopupFrame(context.PopupLayer, TablesWindowName, 0);
        var layout = panel.GetComponent<PopupLayout>()!;
        BuildPopupTitle(panel, "Tables");
        var view = panel.AddComponent<TablesWindow>();
        view.Window = window;
        view.Tables = tables;

        var searchObject = panel.CreateChild(TablesSearchName);
        view.Search = BuildField(searchObject, "Search your tables and the built-in ones");
        layout.AddBody(searchObject, TablesFieldHeight);

        var list = BuildScrolledList(panel, "TableList");
        list.GetComponent<VerticalLayout>()!.Spacing = 4;
        layout.AddBody(list.Parent!, TablesListHeight);
        view.List = list;

        view.Heading = Widgets.Label(panel, "Heading", "", LabelStyle.TableHeading);
        view.Heading.RichText = false;
        layout.AddBody(view.Heading.GameObject, 24);

        view.Columns = panel.CreateChild("Columns");
        layout.AddBody(view.Columns, 20);

        var entries = BuildScrolledList(panel, "EntryList");
        entries.GetComponent<VerticalLayout>()!.Spacing = 2;
        layout.AddBody(entries.Parent!, TablesEntriesHeight);
        view.Entries = entries;

        view.Status = Widgets.Label(panel, "Status", "", LabelStyle.PopupHint);
        view.Status.RichText = false;
        layout.AddFooter(view.Status.GameObject, TablesStatusHeight);

        var problemsObject = panel.CreateChild("Problems");
        var problemsScroll = problemsObject.AddComponent<ScrollView>();
        Themed.On(problemsObject).Bind(p =>
        {
            problemsScroll.ThumbColor = p.PopupScrollThumb;
            problemsScroll.TrackColor = p.ScrollTrack;
        });
        view.Problems = Widgets.Label(problemsObject, "Text", TablesWindow.NoProblemsText, LabelStyle.PopupHint);
        view.Problems.RichText = false;
        view.Problems.Transform.Stretch();
        problemsScroll.Content = view.Problems.GameObject;
        layout.AddFooter(problemsObject, TablesProblemsHeight);

        // the rolling actions first, the file actions in a row of their own below
        BuildActionRow(panel, layout, view, "Actions",
        [
            (TablesRollButtonName, "Roll", ButtonStyle.WindowAction, view.RollSelected),
            (TablesCheckButtonName, "Check odds", ButtonStyle.PopupSmall, view.CheckSelected),
            (TablesPinButtonName, "Pin", ButtonStyle.PopupSmall, view.TogglePin),
        ]);
        BuildActionRow(panel, layout, view, "FileActions",
        [
            (TablesNewButtonName, "New table", ButtonStyle.PopupSmall, view.NewTable),
            (TablesImportButtonName, "Import…", ButtonStyle.PopupSmall, view.ImportTables),
        ]);

        // the window is typed into: its digits press nothing
        context.Windows.Add((window, []));
        return view;
    }

    private static void BuildActionRow(GameObject panel, PopupLayout layout, TablesWindow view, string name, (string Name, string Text, ButtonStyle Style, Action Run)[] actions)
    {
        var row = panel.CreateChild(name);
        var n = actions.Length;
        for (var i = 0; i < n; i++)
        {
            var (buttonName, text, style, run) = actions[i];
            var button = Widgets.Button(row, buttonName, text, style, run);
            // n equal buttons TablesGap apart: each anchors on its n-th of the row and gives up its share of the gaps
            button.Transform.Set(
                new Vector2((float)i / n, 0), new Vector2((float)(i + 1) / n, 1),
                new Vector2(i * TablesGap / n, 0), new Vector2((i - n + 1) * TablesGap / n, 0));
            if (buttonName == TablesPinButtonName)
            {
                view.PinLabel = button.GameObject.GetComponentInChildren<Label>()!;
            }
        }

        layout.AddFooter(row, TablesActionHeight);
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
        content.Transform.Stretch();
        content.AddComponent<VerticalLayout>();
        scroll.Content = content;
        return content;
    }

    private static TextField BuildField(GameObject node, string placeholder)
    {
        Widgets.Fill(node, static p => p.Field).CornerRadius = Theme.FieldCornerRadius;
        var field = node.AddComponent<TextField>();
        field.Placeholder = placeholder;
        Themed.On(node).Bind(p =>
        {
            field.Color = p.FieldText;
            field.CaretColor = p.Accent;
            field.PlaceholderColor = p.FieldPlaceholder;
            field.SelectionColor = p.FieldSelection;
        }).Scale(s => field.FontSize = 16 * s);
        var frame = node.CreateChild("Frame");
        frame.Transform.Stretch();
        var outline = Widgets.Decoration(frame, static p => p.FieldFrame);
        outline.CornerRadius = Theme.FieldCornerRadius;
        outline.OutlineThickness = 1;
        return field;
    }
}
