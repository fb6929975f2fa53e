using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// Sets its buttons side by side in equal widths, as tall as the tallest label needs (never below <see cref="MinHeight"/>
/// at the text size); when a word of a label would not fit its share of the width, the buttons stack one under another.
/// </summary>
public sealed class ButtonRow : Component, ILayoutController, ILayoutElement
{
    /// <summary>Gap between two buttons.</summary>
    public float Spacing { get; set; } = 8;

    /// <summary>The row's least height at the usual text size.</summary>
    public float MinHeight { get; set; } = 44;

    /// <summary>Room above and below a label, at the usual text size.</summary>
    public float TextPadding { get; set; } = 6;

    /// <summary>Whether the last layout stacked the buttons.</summary>
    public bool Stacked { get; private set; }

    public float PreferredHeight(float width)
    {
        var stacked = MustStack(width);
        var buttonWidth = stacked ? width : ButtonWidth(width);
        var total = 0f;
        var row = 0f;
        foreach (var child in GameObject.Children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }

            var height = ButtonHeight(child, buttonWidth);
            if (stacked)
            {
                total += (total > 0 ? Spacing : 0) + height;
            }
            else
            {
                row = MathF.Max(row, height);
            }
        }

        return stacked ? total : row;
    }

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        Stacked = MustStack(rect.Width);
        var width = Stacked ? rect.Width : ButtonWidth(rect.Width);
        var x = rect.X;
        var y = rect.Y;
        foreach (var child in GameObject.Children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }

            if (Stacked)
            {
                var height = ButtonHeight(child, width);
                ui.LayoutSubtree(child, new Rect(rect.X, y, width, height));
                y += height + Spacing;
            }
            else
            {
                ui.LayoutSubtree(child, new Rect(x, rect.Y, width, rect.Height));
                x += width + Spacing;
            }
        }
    }

    private float ButtonHeight(GameObject button, float width)
    {
        var height = Theme.Spaced(MinHeight);
        if (LabelOf(button) is { } label)
        {
            var t = button.Children[0].Transform;
            height = MathF.Max(height, label.PreferredHeight(MathF.Max(0, width + t.OffsetMax.X - t.OffsetMin.X)) + Theme.Scaled(2 * TextPadding));
        }

        return height;
    }

    // a word broken between its letters reads badly: such a row stacks instead
    private bool MustStack(float width)
    {
        var measurer = GameObject?.Scene?.Host?.Backend.TextMeasurer;
        if (measurer is null)
        {
            return false;
        }

        var buttonWidth = ButtonWidth(width);
        foreach (var child in GameObject!.Children)
        {
            if (child.ActiveSelf && LabelOf(child) is { } label)
            {
                var t = child.Children[0].Transform;
                var room = buttonWidth + t.OffsetMax.X - t.OffsetMin.X;
                foreach (var word in label.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (measurer.MeasureWidth(word, label.Style, label.FontSize) > room)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private static Label? LabelOf(GameObject button) =>
        button.Children.Count > 0 ? button.Children[0].GetComponent<Label>() : null;

    private float ButtonWidth(float width)
    {
        var count = GameObject.Children.Count(static c => c.ActiveSelf);
        return count == 0 ? 0 : MathF.Max(0, (width - ((count - 1) * Spacing)) / count);
    }
}
