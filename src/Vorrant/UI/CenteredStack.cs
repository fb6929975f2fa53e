using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// Stacks its items top to bottom, each as tall as its text needs at the text size in force, and centres the stack
/// in its rectangle a little above the middle; a stack taller than the rectangle starts at its top. A button keeps
/// its own width (at the text size, never wider than the rectangle) and is centred. Other children keep their anchors.
/// </summary>
public sealed class CenteredStack : Component, ILayoutController
{
    private readonly List<(GameObject Item, float Width)> _items = [];

    /// <summary>Space kept at the sides and between two items, at the usual text size.</summary>
    public float Margin { get; set; } = 20;

    public float Gap { get; set; } = 16;

    /// <summary>Where the stack's centre sits, as a share of the height from the top.</summary>
    public float CentreAt { get; set; } = 0.45f;

    /// <summary>Adds an item under those added before; a width (at the usual text size) centres it at that width, 0 spans the rectangle.</summary>
    public void Add(GameObject item, float width = 0) => _items.Add((item, width));

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        var inner = MathF.Max(0, rect.Width - (2 * Margin));
        var gap = Theme.Spaced(Gap);
        var heights = new float[_items.Count];
        var total = 0f;
        for (var i = 0; i < _items.Count; i++)
        {
            heights[i] = Measure(_items[i].Item, Width(_items[i].Width, inner));
            total += heights[i] + (i > 0 ? gap : 0);
        }

        var y = MathF.Max(rect.Y, rect.Y + (rect.Height * CentreAt) - (total / 2));
        y = MathF.Min(y, MathF.Max(rect.Y, rect.Bottom - total));
        for (var i = 0; i < _items.Count; i++)
        {
            var width = Width(_items[i].Width, inner);
            ui.LayoutSubtree(_items[i].Item, new Rect(rect.X + ((rect.Width - width) / 2), y, width, heights[i]));
            y += heights[i] + gap;
        }

        foreach (var child in GameObject.Children)
        {
            if (child.ActiveSelf && !_items.Exists(e => e.Item == child))
            {
                ui.LayoutSubtree(child, child.Transform.Resolve(rect));
            }
        }
    }

    private static float Width(float wanted, float inner) => wanted > 0 ? MathF.Min(Theme.Scaled(wanted), inner) : inner;

    private static float Measure(GameObject item, float width)
    {
        if (item.GetComponent<Label>() is { } label)
        {
            return label.PreferredHeight(width);
        }

        if (item.Children.Count > 0 && item.Children[0].GetComponent<Label>() is { } inside)
        {
            return inside.PreferredHeight(width) + Theme.Spaced(24);
        }

        return item.Transform.OffsetMax.Y - item.Transform.OffsetMin.Y;
    }
}
