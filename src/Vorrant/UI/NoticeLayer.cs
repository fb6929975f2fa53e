using Vorrant.Engine;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>
/// Holds the notices above everything else, windows included, so the notice a window's button raised (a journal's
/// delete with its Undo) is seen and reached over that window. Its children take the screen's
/// <see cref="ScreenLayout.NoticeRect"/>: over the command panel, clear of the story's last card.
/// </summary>
public sealed class NoticeLayer : Component, ILayoutController
{
    /// <summary>The screen whose layout says where notices stand.</summary>
    public ScreenLayout Screen = null!;

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        var area = Screen.NoticeRect.Width > 0 ? Screen.NoticeRect : rect;
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                ui.LayoutSubtree(children[i], area);
            }
        }
    }
}
