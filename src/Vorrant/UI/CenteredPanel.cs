using Vorrant.Engine;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>
/// Centres one child panel in this object's rectangle: no wider than <see cref="MaxWidth"/>, as tall as the
/// panel's preferred height (its content), and never closer to the edges than <see cref="Margin"/>, so a
/// window fits a small screen and does not sprawl over a wide one. Other children keep their own anchors.
/// </summary>
public sealed class CenteredPanel : Component, ILayoutController
{
    /// <summary>The child that is centred.</summary>
    public GameObject Panel = null!;

    public float MaxWidth { get; set; } = 480;

    /// <summary>The least space kept between the panel and the edges of the rectangle.</summary>
    public float Margin { get; set; } = 20;

    /// <summary>The panel's height when it reports no preferred height of its own.</summary>
    public float FallbackHeight { get; set; } = 200;

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }

            if (child != Panel)
            {
                ui.LayoutSubtree(child, child.Transform.Resolve(rect));
                continue;
            }

            var width = MathF.Max(0, MathF.Min(MaxWidth, rect.Width - (2 * Margin)));
            var element = child.GetComponent<ILayoutElement>();
            var wanted = element is not null ? element.PreferredHeight(width) : FallbackHeight;
            var height = MathF.Max(0, MathF.Min(wanted, rect.Height - (2 * Margin)));
            var left = rect.X + ((rect.Width - width) / 2);
            var top = rect.Y + ((rect.Height - height) / 2);
            ui.LayoutSubtree(child, new Rect(left, top, width, height));
        }
    }
}
