using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;
using Vorrant.Engine.UI;
using Vorrant.Lists;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the link picker's window root.</summary>
    public const string LinkPickerName = "LinkPicker";

    /// <summary>Name of the picker's field.</summary>
    public const string LinkPickerFieldName = "LinkPickerField";

    /// <summary>Name of the picker's list of rows, and of each row, followed by its number from 0 at the top.</summary>
    public const string LinkPickerRowsName = "LinkRows";

    public const string LinkPickerRowName = "LinkRow";

    /// <summary>Names of the card editor's line of links and of its Link… button.</summary>
    public const string EditorLinksName = "LinksLine";

    public const string EditorLinkButtonName = "LinkButton";

    /// <summary>The Link… button's text.</summary>
    public const string EditorLinkButtonText = "Link…";

    private const int LinkPickerRows = 6;
    private const float LinkMarkWidth = 30;

    // the card editor's Link… button opens it, so it is built after the editor, over it
    private static SceneWindow LinkPickerWindowPart() => new(static c => c.Main.ChainEditing.Editor.Picker = BuildLinkPicker(c), [])
    {
        Step = WindowStep.Chain,
    };

    // the picker's window, framed as the palette is: a field, then rows that each show a mark, a name and its list
    private static LinkPicker BuildLinkPicker(MainGameContext context)
    {
        var rowsTop = PopupHeaderHeight + PaletteFieldHeight + PopupButtonGap;
        var height = rowsTop + (LinkPickerRows * PaletteRowHeight) + PopupPadding;
        var (window, panel) = BuildPopupFrame(context.PopupLayer, LinkPickerName, height);
        BuildPopupTitle(panel, LinkPicker.TitleText);
        var picker = panel.AddComponent<LinkPicker>();
        picker.RowsTop = rowsTop;
        picker.RowHeight = PaletteRowHeight;

        picker.Field = BuildEditorField(panel, LinkPickerFieldName, "Type a few letters; Enter links or unlinks");
        picker.Field.GameObject.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding, PopupHeaderHeight), new Vector2(-PopupPadding, PopupHeaderHeight + PaletteFieldHeight));

        var selection = panel.CreateChild("Selection");
        selection.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding, rowsTop), new Vector2(-PopupPadding, rowsTop + PaletteRowHeight));
        Widgets.Decoration(selection, static p => p.PaletteSelection).CornerRadius = Theme.ButtonCornerRadius;
        picker.Selection = selection;

        var noMatch = Widgets.Label(panel, "NoMatch", LinkPicker.NoMatchText, LabelStyle.PopupHint);
        noMatch.RichText = false;
        noMatch.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding + 12, rowsTop), new Vector2(-PopupPadding, rowsTop + (2 * PaletteRowHeight)));
        picker.NoMatch = noMatch;

        // the rows hang in a list of their own, so a screen reader reads them as its items
        var list = panel.CreateChild(LinkPickerRowsName);
        list.Transform.Stretch();
        var rows = new List<LinkPicker.Row>();
        for (var i = 0; i < LinkPickerRows; i++)
        {
            var index = i;
            var top = rowsTop + (i * PaletteRowHeight);
            var node = list.CreateChild(LinkPickerRowName + i);
            node.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding + 12, top), new Vector2(-(PopupPadding + 12), top + PaletteRowHeight));
            Widgets.Fill(node, static p => p.Invisible);
            var button = node.AddComponent<Button>();
            button.AddListener(() => picker.ToggleRow(index));
            // the arrows and Enter work in the field; Tab goes on to the close control
            button.Focusable = false;
            node.AddComponent<ButtonEffect>();

            // the name first: it is what the row reads as
            var name = Widgets.Label(node, "Name", "", LabelStyle.PaletteRow);
            name.RichText = false;
            name.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(LinkMarkWidth, 0), new Vector2(-110, 0));
            var mark = Widgets.Label(node, "Mark", LinkPicker.UnlinkedMark, LabelStyle.PaletteRow);
            mark.RichText = false;
            mark.Transform.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(LinkMarkWidth, 0));
            var kind = Widgets.Label(node, "List", "", LabelStyle.PaletteKeys);
            kind.Transform.Stretch();
            rows.Add(new LinkPicker.Row(button, name, mark, kind));
        }

        picker.Rows = rows;

        var described = Accessible.On(list, AccessibleRole.List);
        described.Name = static () => "Threads, characters and places";
        described.Shown = () => window.IsVisible;
        described.Items = new RowAccessibility(
            row => picker.IsSelectedRow(picker.RowIndexOf(row)),
            row => picker.ItemInRow(picker.RowIndexOf(row)) is { } item ? StoryLists.Singular(item.ListKind) : "",
            row => picker.ItemInRow(picker.RowIndexOf(row)) is { ItemId: var id } && picker.Links.Contains(id));
        var entry = Accessible.On(picker.Field.GameObject, AccessibleRole.Entry);
        entry.Name = static () => "Find an item to link";
        entry.Description = () => picker.Selected is { } item ? LinkPicker.Reading(item, picker.Links.Contains(item.ItemId)) : noMatch.Text;

        context.Windows.Add((window, []));
        return picker;
    }

    // under the editor's fields: the items the card links, and the button that opens the picker
    private static void BuildEditorLinks(GameObject panel, PopupLayout layout, CardEditorWindow editor)
    {
        editor.LinksLabel = Widgets.Label(panel, EditorLinksName, CardEditorWindow.LinksText([]), LabelStyle.PopupHint);
        editor.LinksLabel.RichText = false;
        layout.AddFooter(editor.LinksLabel.GameObject);
        editor.LinkButton = Widgets.Button(panel, EditorLinkButtonName, EditorLinkButtonText, ButtonStyle.PopupSmall, editor.OpenPicker);
        layout.AddFooter(editor.LinkButton.GameObject, TablesActionHeight);

        var line = Accessible.On(editor.LinksLabel.GameObject, AccessibleRole.Label);
        line.Name = () => editor.LinksLabel.Text;
        Accessible.On(editor.LinkButton.GameObject, AccessibleRole.PushButton).Name = static () => "Link to threads, characters and places";
    }
}
