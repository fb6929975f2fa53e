using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    // every command of the one list the scene has, into the one registry the palette and Alt+letter read
    private static void BuildKeyboard(MainGameContext context, KeyboardShortcuts shortcuts)
    {
        var main = context.Main;
        var registry = main.Commands;

        AddCommands(main, registry, shortcuts);

        // every table, the player's own too, is a command of its own, added as the catalog is read
        if (main.TablesController is { } tables)
        {
            var tableCommands = shortcuts.GameObject.AddComponent<TableCommands>();
            tableCommands.Tables = tables;
            tableCommands.Registry = registry;
        }

        shortcuts.Commands = registry;

        var chainKeys = main.StoryController.GameObject.AddComponent<ChainKeyboard>();
        chainKeys.Story = main.StoryController;

        // Delete and Enter on a card go through the chain's editing: undoable, with its notice and its editor
        if (main.ChainEditing is { } editing)
        {
            chainKeys.DeleteRequested = editing.DeleteCard;
            chainKeys.EditRequested = editing.EditCard;
        }

        // the ring is the engine's; its colour and size are the theme's
        var ui = context.Scene.Host.Ui;
        ui.FocusRingThickness = Theme.FocusRingThickness;
        ui.FocusRingRadius = Theme.ButtonCornerRadius + 2;
        Themed.On(shortcuts.GameObject).Bind(p =>
        {
            ui.FocusRingColor = p.FocusRing;
            ui.FocusRingInnerColor = p.FocusRingInner;
        });
    }
}
