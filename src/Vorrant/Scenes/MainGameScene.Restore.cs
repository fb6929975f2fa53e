/*
 * Builds the window that brings back a kept copy of the story. It makes a fixed set of slot
 * buttons, all switched off, and gives them with their labels to a RestoreWindow, which runs the
 * choice through RestoreSlot.
 */
using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>The name of the restore window's slot buttons, followed by the slot's number from 0 at the top.</summary>
    public const string RestoreSlotName = "RestoreSlot";

    private const int RestoreSlots = 8;

    private static RestoreWindow BuildRestoreWindow(MainGameContext context, GameObject layer)
    {
        var (window, panel) = BuildPopupFrame(layer, "RestoreChoice", 0);
        var layout = panel.GetComponent<PopupLayout>()!;
        BuildPopupTitle(panel, "Restore a Copy");
        var restore = panel.AddComponent<RestoreWindow>();
        restore.Window = window;

        layout.AddBody(Widgets.Label(panel, "Hint", "Before a copy comes back, your story as it is now is kept as another.", LabelStyle.PopupHint).GameObject);

        var emptyLabel = Widgets.Label(panel, "NoCopies", RestoreWindow.NoCopiesText, LabelStyle.PopupBody);
        layout.AddBody(emptyLabel.GameObject, PopupButtonHeight);
        restore.EmptyText = emptyLabel;

        for (var i = 0; i < RestoreSlots; i++)
        {
            // A copy for the handler: the loop shares one i, which would be 8 by the time a button
            // is pressed.
            var slot = i;
            var button = Widgets.Button(panel, RestoreSlotName + slot, "", ButtonStyle.PopupSecondary, () => restore.RestoreSlot(slot)).GameObject;
            layout.AddFooter(button, PopupButtonHeight);
            // Slots and SlotLabels are filled in step, so an index in either is the number passed
            // to RestoreSlot.
            restore.Slots.Add(button);
            // Looked up before the slot is switched off, as this search does not ask for inactive
            // objects.
            restore.SlotLabels.Add(button.GetComponentInChildren<Label>()!);
            button.SetActive(false);
        }

        // the slots change with the copies kept, so its digits press nothing
        context.Windows.Add((window, []));
        return restore;
    }
}
