using Vorrant.Engine;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>
/// Holds the notices above everything else, windows included, so the notice a window's button raised (a journal's
/// delete with its Undo) is seen and reached over that window. With no window open its children take the band
/// the chain leaves at its foot (<see cref="ScreenLayout.ChainNoticeRect"/>), covering neither a card nor a
/// button; over an open window, the foot of the screen (<see cref="ScreenLayout.ScreenNoticeRect"/>).
/// </summary>
public sealed class NoticeLayer : Component, ILayoutController
{
    /// <summary>The screen whose layout says where notices stand.</summary>
    public ScreenLayout Screen = null!;

    /// <summary>Whether a window is open now; null counts as none.</summary>
    public Func<bool>? WindowOpen;

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        var area = WindowOpen?.Invoke() == true ? Screen.ScreenNoticeRect : Screen.ChainNoticeRect;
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
