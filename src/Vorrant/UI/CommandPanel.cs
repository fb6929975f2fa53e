using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// Lays out the command buttons in named groups. Each group's buttons share rows as evenly as the width allows
/// (no button narrower than <see cref="MinButtonWidth"/>), every row stretched to the full width; the group's
/// caption stands to the left of its rows, or above them with <see cref="CaptionsAbove"/>. Its preferred
/// height is what the groups need at a given width, so the screen can give it exactly that. Sizes are given at
/// the usual text size and drawn at <see cref="Theme.TextScale"/>; a row is as tall as its tallest label needs. Given
/// less height than it prefers, the panel scrolls.
/// </summary>
public sealed class CommandPanel : Component, ILayoutController, ILayoutElement, IClipper, IScrollHandler, IScrollReveal, IOverlayDrawable
{
    private readonly List<Group> _groups = [];
    private readonly HashSet<GameObject> _placed = [];

    /// <summary>Space kept free around the groups.</summary>
    public Padding Padding { get; set; } = Padding.All(12);

    /// <summary>Height of one row of buttons.</summary>
    public float RowHeight { get; set; } = 40;

    /// <summary>Gap between buttons, rows and groups.</summary>
    public float Spacing { get; set; } = 6;

    /// <summary>Width of the caption column when captions stand beside their rows.</summary>
    public float CaptionWidth { get; set; } = 84;

    /// <summary>Height of a caption that stands above its rows.</summary>
    public float CaptionHeight { get; set; } = 20;

    /// <summary>The narrowest a button may be before its group wraps onto another row.</summary>
    public float MinButtonWidth { get; set; } = 84;

    /// <summary>Whether captions stand above their rows (a tall, narrow panel) rather than to their left.</summary>
    public bool CaptionsAbove { get; set; }

    /// <summary>Pixels the rows are scrolled up when the panel is shorter than its content.</summary>
    public float ScrollOffset { get; private set; }

    private Rect _view;

    /// <summary>How far the panel can scroll, as of the last layout.</summary>
    public float ScrollRange { get; private set; }

    public bool PinsChildren => true;

    public Rect ClipRect(Rect rect) => rect;

    // a button's swell is not cut at the panel's edge unless the rows scroll under it
    public bool Clips(GameObject child) => ScrollRange > 0;

    public void OnScroll(PointerEvent pointer)
    {
        ScrollOffset = Math.Clamp(ScrollOffset - (pointer.Wheel * Theme.Scaled(RowHeight)), 0, ScrollRange);
    }

    public void Reveal(Rect rect) => ScrollOffset = IScrollReveal.OffsetShowing(rect, _view, ScrollOffset, ScrollRange);

    /// <summary>The scroll thumb's colour; with the track, shown only while the rows scroll.</summary>
    public Color ThumbColor { get; set; } = new(1, 1, 1, 0.3f);

    public Color TrackColor { get; set; } = new(1, 1, 1, 0.08f);

    /// <summary>Width of the scroll bar at the right edge, at the usual text size.</summary>
    public float ScrollbarWidth { get; set; } = 6;

    /// <summary>Where the scroll thumb stands as of the last layout; empty while the rows all show.</summary>
    public Rect ThumbRect { get; private set; }

    // a panel that holds more rows than it shows says so: a bar at its right edge, its thumb as long as the share shown
    public void DrawOverlay(UiSystem ui, Rect rect)
    {
        if (ScrollRange <= 0)
        {
            ThumbRect = default;
            return;
        }

        var width = Theme.Spaced(ScrollbarWidth);
        var track = new Rect(_view.Right - width - 3, _view.Y + 4, width, MathF.Max(0, _view.Height - 8));
        var length = MathF.Max(Theme.Spaced(20), track.Height * _view.Height / (_view.Height + ScrollRange));
        length = MathF.Min(length, track.Height);
        ThumbRect = new Rect(track.X, track.Y + ((track.Height - length) * (ScrollOffset / ScrollRange)), width, length);
        ui.Renderer.FillRect(track, TrackColor, width / 2);
        ui.Renderer.FillRect(ThumbRect, ThumbColor, width / 2);
    }

    public bool OverlayCatchesPointer(Rect rect, Vector2 point) => false;

    /// <summary>Adds a group under <paramref name="caption"/> (may be null) with its buttons, in order; all must be children of this object.</summary>
    public Group AddGroup(GameObject? caption, IReadOnlyList<GameObject> buttons)
    {
        var group = new Group(caption, buttons);
        _groups.Add(group);
        return group;
    }

    /// <summary>Gives <paramref name="group"/> a new set of buttons in its place among the groups; returns the group to use from now on.</summary>
    public Group ReplaceButtons(Group group, IReadOnlyList<GameObject> buttons)
    {
        var index = _groups.IndexOf(group);
        if (index < 0)
        {
            throw new ArgumentException("The group is not on this panel.", nameof(group));
        }

        var replaced = group with { Buttons = buttons };
        _groups[index] = replaced;
        return replaced;
    }

    public float PreferredHeight(float width)
    {
        var height = Padding.Vertical;
        var any = false;
        foreach (var group in _groups)
        {
            if (group.Buttons.Count == 0)
            {
                continue;
            }

            if (any)
            {
                height += Spacing;
            }

            height += GroupHeight(group, InnerWidth(width));
            any = true;
        }

        return height;
    }

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        var placed = _placed;
        placed.Clear();
        ScrollRange = MathF.Max(0, PreferredHeight(rect.Width) - rect.Height);
        ScrollOffset = Math.Clamp(ScrollOffset, 0, ScrollRange);
        _view = rect;
        var inner = Padding.Apply(rect);
        var y = inner.Y - ScrollOffset;
        var any = false;
        foreach (var group in _groups)
        {
            if (group.Buttons.Count == 0)
            {
                continue;
            }

            if (any)
            {
                y += Spacing;
            }

            any = true;
            var height = GroupHeight(group, inner.Width);
            var buttonsLeft = inner.X;
            var buttonsTop = y;
            var buttonsWidth = inner.Width;
            if (group.Caption is { } caption)
            {
                Rect captionRect;
                if (CaptionsAbove)
                {
                    captionRect = new Rect(inner.X, y, inner.Width, ScaledCaptionHeight(inner.Width));
                    buttonsTop += captionRect.Height;
                }
                else
                {
                    var captionWidth = ScaledCaptionWidth;
                    captionRect = new Rect(inner.X, y, captionWidth, height);
                    buttonsLeft += captionWidth + Spacing;
                    buttonsWidth -= captionWidth + Spacing;
                }

                ui.LayoutSubtree(caption, captionRect);
                placed.Add(caption);
            }

            var (rows, perRow) = Rows(group.Buttons.Count, ButtonsWidth(inner.Width, group));
            var top = buttonsTop;
            for (var row = 0; row < rows; row++)
            {
                var first = row * perRow;
                var count = Math.Min(perRow, group.Buttons.Count - first);
                var width = (buttonsWidth - ((count - 1) * Spacing)) / count;
                var rowHeight = RowHeightOf(group, first, count, width);
                for (var i = 0; i < count; i++)
                {
                    var button = group.Buttons[first + i];
                    ui.LayoutSubtree(button, new Rect(buttonsLeft + (i * (width + Spacing)), top, MathF.Max(0, width), rowHeight));
                    placed.Add(button);
                }

                top += rowHeight + Spacing;
            }

            y += height;
        }

        // anything else on the panel (its background, say) keeps its own anchors
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !placed.Contains(child))
            {
                ui.LayoutSubtree(child, child.Transform.Resolve(rect));
            }
        }
    }

    private float InnerWidth(float width) => MathF.Max(0, width - Padding.Horizontal);

    private float ButtonsWidth(float innerWidth, Group group) =>
        group.Caption is not null && !CaptionsAbove ? MathF.Max(0, innerWidth - ScaledCaptionWidth - Spacing) : innerWidth;

    /// <summary>The caption column's width: its usual width at the text size, or wider when a caption needs it.</summary>
    public float ScaledCaptionWidth
    {
        get
        {
            var width = Theme.Scaled(CaptionWidth);
            foreach (var group in _groups)
            {
                if (group.Caption?.GetComponent<Label>() is { } label)
                {
                    // a caption is a single line: its natural width is its layout without wrapping
                    width = MathF.Max(width, label.GetLayout(0).Width + 2);
                }
            }

            return width;
        }
    }

    private float ScaledCaptionHeight(float width)
    {
        var height = Theme.Scaled(CaptionHeight);
        foreach (var group in _groups)
        {
            if (group.Caption?.GetComponent<Label>() is { } label)
            {
                height = MathF.Max(height, label.PreferredHeight(width));
            }
        }

        return height;
    }

    private float GroupHeight(Group group, float innerWidth)
    {
        var buttonsWidth = ButtonsWidth(innerWidth, group);
        var (rows, perRow) = Rows(group.Buttons.Count, buttonsWidth);
        var height = (rows - 1) * Spacing;
        for (var row = 0; row < rows; row++)
        {
            var first = row * perRow;
            var count = Math.Min(perRow, group.Buttons.Count - first);
            height += RowHeightOf(group, first, count, (buttonsWidth - ((count - 1) * Spacing)) / count);
        }

        return group.Caption is not null && CaptionsAbove ? height + ScaledCaptionHeight(innerWidth) : height;
    }

    // the row's usual height at the text size, or what its tallest label needs with a little room above and below
    private float RowHeightOf(Group group, int first, int count, float width)
    {
        var height = Theme.Scaled(RowHeight);
        for (var i = first; i < first + count; i++)
        {
            var button = group.Buttons[i];
            if (button.Children.Count > 0 && button.Children[0].GetComponent<Label>() is { } label)
            {
                var t = button.Children[0].Transform;
                height = MathF.Max(height, label.PreferredHeight(MathF.Max(0, width + t.OffsetMax.X - t.OffsetMin.X)) + Theme.Scaled(4));
            }
        }

        return height;
    }

    // as many columns as fit, then the buttons spread evenly over the rows that takes (5 in 4 columns: 3 and 2)
    private (int Rows, int PerRow) Rows(int count, float width)
    {
        var fit = (int)MathF.Floor((width + Spacing) / (MinButtonWidth + Spacing));
        var columns = Math.Clamp(fit, 1, count);
        var rows = (count + columns - 1) / columns;
        var perRow = (count + rows - 1) / rows;
        return (rows, perRow);
    }

    /// <summary>A caption and the buttons it heads.</summary>
    public sealed record Group(GameObject? Caption, IReadOnlyList<GameObject> Buttons);
}
