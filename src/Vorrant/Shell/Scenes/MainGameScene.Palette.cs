using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>The key that, with Ctrl, opens the command palette.</summary>
    public const Key PaletteShortcut = Key.K;

    /// <summary>The name of the palette's key among the commands; the palette lists every command but itself.</summary>
    public const string PaletteCommand = "Command palette";

    /// <summary>Name of the command palette's window root.</summary>
    public const string CommandPaletteName = "CommandPalette";

    /// <summary>Name of the palette's field.</summary>
    public const string PaletteFieldName = "PaletteField";

    /// <summary>Name of the palette's rows, followed by the row's number from 0 at the top.</summary>
    public const string PaletteRowName = "PaletteRow";

    private const int PaletteRows = 8;
    private const float PaletteRowHeight = 36;
    private const float PaletteFieldHeight = 44;

    // every command of the registry, found by a few of its letters; its key is bound with the others, the
    // registry filled, when the screen is built
    private static SceneWindow PaletteWindowPart() => new(BuildPalette,
    [
        new()
        {
            Group = "App", Text = PaletteCommand, Shortcut = PaletteShortcut, Control = true, KeyOnly = true, KeyTableText = "command palette",
            Run = static m => m.CommandPalette?.Open(), Available = static m => m.CommandPalette is not null,
        },
    ]);

    private static void BuildPalette(MainGameContext context)
    {
        var registry = context.Main.Commands;
        var rowsTop = PopupHeaderHeight + PaletteFieldHeight + PopupButtonGap;
        var height = rowsTop + (PaletteRows * PaletteRowHeight) + PopupPadding;
        var (window, panel) = BuildPopupFrame(context.PopupLayer, CommandPaletteName, height);
        BuildPopupTitle(panel, "Commands");
        var palette = panel.AddComponent<CommandPalette>();
        palette.RowsTop = rowsTop;
        palette.RowHeight = PaletteRowHeight;

        var field = panel.CreateChild(PaletteFieldName);
        field.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding, PopupHeaderHeight), new Vector2(-PopupPadding, PopupHeaderHeight + PaletteFieldHeight));
        Widgets.Fill(field, static p => p.Field).CornerRadius = Theme.FieldCornerRadius;
        var text = field.AddComponent<TextField>();
        text.Placeholder = "Type a few letters of a command";
        Themed.On(field).Bind(p =>
        {
            text.Color = p.FieldText;
            text.CaretColor = p.Accent;
            text.PlaceholderColor = p.FieldPlaceholder;
            text.SelectionColor = p.FieldSelection;
        });
        palette.Field = text;

        var selection = panel.CreateChild("Selection");
        selection.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding, rowsTop), new Vector2(-PopupPadding, rowsTop + PaletteRowHeight));
        Widgets.Decoration(selection, static p => p.PaletteSelection).CornerRadius = Theme.ButtonCornerRadius;
        palette.Selection = selection;

        var noMatch = Widgets.Label(panel, "NoMatch", "No command has those letters.", LabelStyle.PopupHint);
        noMatch.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding + 12, rowsTop), new Vector2(-PopupPadding, rowsTop + PaletteRowHeight));
        palette.NoMatch = noMatch;

        var rows = new List<CommandPalette.Row>();
        for (var i = 0; i < PaletteRows; i++)
        {
            var row = i;
            var top = rowsTop + (i * PaletteRowHeight);
            var button = Widgets.TextButton(panel, PaletteRowName + i, "", LabelStyle.PaletteRow, () => palette.RunRow(row));
            button.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding + 12, top), new Vector2(-(PopupPadding + 12), top + PaletteRowHeight));
            // the row's keys are read in the palette's field, not pressed by Tab
            button.Focusable = false;
            var keys = Widgets.Label(button.GameObject, "Keys", "", LabelStyle.PaletteKeys);
            keys.Transform.Stretch();
            rows.Add(new CommandPalette.Row(button, button.GetComponent<Label>()!, keys));
        }

        palette.Rows = rows;
        palette.Registry = registry;
        context.Windows.Add((window, []));
        context.Main.CommandPalette = palette;
    }
}
