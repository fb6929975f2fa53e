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
        var slotHeight = PopupButtonHeight + PopupButtonGap;
        var baseHeight = PopupHeaderHeight + 40 + PopupPadding;
        var (window, panel) = BuildPopupFrame(layer, "RestoreChoice", baseHeight + slotHeight);
        BuildPopupTitle(panel, "Restore a Copy");
        var restore = panel.AddComponent<RestoreWindow>();
        restore.Window = window;
        restore.Fitter = panel.GetComponent<ContentHeightFitter>()!;
        restore.BaseHeight = baseHeight;
        restore.SlotHeight = slotHeight;

        Widgets.Label(panel, "Hint", "Before a copy comes back, your story as it is now is kept as another.", LabelStyle.PopupHint)
            .Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding, PopupHeaderHeight), new Vector2(-PopupPadding, PopupHeaderHeight + 36));

        var emptyLabel = Widgets.Label(panel, "NoCopies", RestoreWindow.NoCopiesText, LabelStyle.PopupBody);
        PlaceAtBottom(emptyLabel.GameObject, PopupPadding, PopupButtonHeight);
        restore.EmptyText = emptyLabel;

        for (var i = 0; i < RestoreSlots; i++)
        {
            var slot = i;
            var button = Widgets.Button(panel, RestoreSlotName + slot, "", ButtonStyle.PopupSecondary, () => restore.RestoreSlot(slot)).GameObject;
            PlaceAtBottom(button, PopupPadding + ((RestoreSlots - 1 - i) * slotHeight), PopupButtonHeight);
            restore.Slots.Add(button);
            restore.SlotLabels.Add(button.GetComponentInChildren<Label>()!);
            button.SetActive(false);
        }

        // the slots change with the copies kept, so its digits press nothing
        context.Windows.Add((window, []));
        return restore;
    }
}
