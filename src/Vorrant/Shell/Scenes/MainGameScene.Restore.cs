using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>The name of the restore window's rows, followed by the row's number from 0 for the newest copy.</summary>
    public const string RestoreSlotName = "RestoreSlot";

    private const float RestoreListHeight = 360;

    // the kept copies of the story, one to bring back
    private static SceneWindow RestoreWindowPart() => new(static c => c.Main.PopupController.RestoreChoice = BuildRestoreWindow(c),
        [new() { Group = "Chain", Name = "RestoreButton", Text = "Restore…", Run = static m => m.PopupController.ShowRestoreChoice() }])
    {
        Step = WindowStep.Chain,
    };

    private static RestoreWindow BuildRestoreWindow(MainGameContext context)
    {
        var (window, panel) = BuildPopupFrame(context.PopupLayer, "RestoreChoice", 0);
        var layout = panel.GetComponent<PopupLayout>()!;
        BuildPopupTitle(panel, "Restore a Copy");
        var restore = panel.AddComponent<RestoreWindow>();
        restore.Window = window;

        layout.AddBody(Widgets.Label(panel, "Hint", "Before a copy comes back, your story as it is now is kept as another.", LabelStyle.PopupHint).GameObject);

        var emptyLabel = Widgets.Label(panel, "NoCopies", RestoreWindow.NoCopiesText, LabelStyle.PopupBody);
        layout.AddBody(emptyLabel.GameObject, PopupButtonHeight);
        restore.EmptyText = emptyLabel;

        // every kept copy has its row, newest first; the list scrolls when it holds more than its height shows
        (restore.List, restore.ListContent) = BuildPopupList(panel, layout, RestoreListHeight);

        // the rows change with the copies kept, so its digits press nothing
        context.Windows.Add((window, []));
        return restore;
    }

    // a list of rows in a popup's body, "List" with its rows in "Rows", scrolling when it holds more than its height shows
    private static (ScrollView Scroll, GameObject Rows) BuildPopupList(GameObject panel, PopupLayout layout, float height)
    {
        var listObject = panel.CreateChild("List");
        layout.AddBody(listObject, height);
        var scroll = listObject.AddComponent<ScrollView>();
        Themed.On(listObject).Bind(p =>
        {
            scroll.ThumbColor = p.PopupScrollThumb;
            scroll.TrackColor = p.ScrollTrack;
        });
        var content = listObject.CreateChild("Rows");
        content.AddComponent<VerticalLayout>().Spacing = 6;
        scroll.Content = content;
        return (scroll, content);
    }
}
