using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>Sets its buttons side by side in equal widths, as tall as the tallest label needs (never below <see cref="MinHeight"/> at the text size).</summary>
public sealed class ButtonRow : Component, ILayoutController, ILayoutElement
{
    /// <summary>Gap between two buttons.</summary>
    public float Spacing { get; set; } = 8;

    /// <summary>The row's least height at the usual text size.</summary>
    public float MinHeight { get; set; } = 44;

    /// <summary>Room above and below a label, at the usual text size.</summary>
    public float TextPadding { get; set; } = 6;

    public float PreferredHeight(float width)
    {
        var height = Theme.Scaled(MinHeight);
        var width1 = ButtonWidth(width);
        foreach (var child in GameObject.Children)
        {
            if (child.ActiveSelf && child.Children.Count > 0 && child.Children[0].GetComponent<Label>() is { } label)
            {
                var t = child.Children[0].Transform;
                height = MathF.Max(height, label.PreferredHeight(MathF.Max(0, width1 + t.OffsetMax.X - t.OffsetMin.X)) + Theme.Scaled(2 * TextPadding));
            }
        }

        return height;
    }

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        var width = ButtonWidth(rect.Width);
        var x = rect.X;
        foreach (var child in GameObject.Children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }

            ui.LayoutSubtree(child, new Rect(x, rect.Y, width, rect.Height));
            x += width + Spacing;
        }
    }

    private float ButtonWidth(float width)
    {
        var count = GameObject.Children.Count(static c => c.ActiveSelf);
        return count == 0 ? 0 : MathF.Max(0, (width - ((count - 1) * Spacing)) / count);
    }
}
