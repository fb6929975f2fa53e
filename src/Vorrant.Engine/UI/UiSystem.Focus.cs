using System.Numerics;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<IKeyboardFocusable> _focusOrder = [];

    /// <summary>Whether the focus was last moved by the keyboard, so a ring shows where it is; a click hides it.</summary>
    public bool FocusRingVisible { get; private set; }

    /// <summary>Colour of the focus ring.</summary>
    public Color FocusRingColor { get; set; } = Color.White;

    /// <summary>Colour of a second band just inside the ring (clear for none), so one band stands out on any fill.</summary>
    public Color FocusRingInnerColor { get; set; } = new(0, 0, 0, 0);

    /// <summary>Thickness of the focus ring's line, in pixels.</summary>
    public float FocusRingThickness { get; set; } = 2;

    /// <summary>How far the ring stands outside the focused widget's rectangle.</summary>
    public float FocusRingOffset { get; set; } = 2;

    /// <summary>Corner radius of the ring.</summary>
    public float FocusRingRadius { get; set; } = 8;

    /// <summary>
    /// What Tab walks through under <paramref name="scope"/> (the whole scene when null), in the order the objects
    /// stand in the hierarchy: every active focusable that was laid out this frame and is not scaled to nothing.
    /// Within a scope its own scale is not asked, so a window that is still opening has an order already.
    /// </summary>
    public IReadOnlyList<IKeyboardFocusable> FocusOrder(GameObject? scope = null)
    {
        _focusOrder.Clear();
        if (scope is not null)
        {
            Collect(scope, _focusOrder, checkScale: false);
        }
        else if (_host.Scenes.ActiveScene is { } scene)
        {
            foreach (var root in scene.Roots)
            {
                Collect(root, _focusOrder, checkScale: true);
            }
        }

        return _focusOrder;
    }

    /// <summary>
    /// Moves the focus to the next (or, <paramref name="backwards"/>, the previous) widget of
    /// <see cref="FocusOrder"/>, round from the end to the start, and shows the ring. Returns the widget focused, or
    /// null when there is none to go to.
    /// </summary>
    public IKeyboardFocusable? MoveFocus(bool backwards, GameObject? scope = null)
    {
        var order = FocusOrder(scope);
        if (order.Count == 0)
        {
            return null;
        }

        var index = Focused is null ? -1 : IndexOf(order, Focused);
        var next = index < 0
            ? (backwards ? order.Count - 1 : 0)
            : (index + (backwards ? order.Count - 1 : 1)) % order.Count;
        var target = order[next];
        FocusFromKeyboard(target);
        return target;
    }

    /// <summary>Gives the focus to <paramref name="target"/> as the keyboard does: the ring shows around it.</summary>
    public void FocusFromKeyboard(IKeyboardFocusable? target)
    {
        Focus(target);
        FocusRingVisible = target is not null;
    }

    private static int IndexOf(IReadOnlyList<IKeyboardFocusable> order, IKeyboardFocusable item)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (ReferenceEquals(order[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    private void Collect(GameObject node, List<IKeyboardFocusable> into, bool checkScale)
    {
        if (!node.ActiveInHierarchy || !WasLaidOut(node))
        {
            return;
        }

        if (checkScale && (node.Transform.LocalScale.X == 0 || node.Transform.LocalScale.Y == 0))
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IKeyboardFocusable focusable && components[i].IsActiveAndEnabled
                && (focusable is not IFocusRingTarget target || target.CanTakeFocus))
            {
                into.Add(focusable);
                break;
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], into, checkScale: true);
        }
    }

    /// <summary>
    /// Where the ring is drawn this frame on screen, or null when none is: around the focused widget, pulled in to
    /// stay inside every clip that holds the widget (a scrolling chain, a scrolling panel) and inside the screen, so it
    /// never draws over the title bar or past its panel. A widget clipped out of sight has none.
    /// </summary>
    public Rect? FocusRingRect()
    {
        if (!FocusRingVisible || Focused is not Component { GameObject: { } node } component || !component.IsActiveAndEnabled
            || !WasLaidOut(node) || !node.ActiveInHierarchy)
        {
            return null;
        }

        // the widget's own turn or swell is left out: the ring of a turning gear is its square, not a sliver
        var matrix = node.Parent is { } parent ? AccumulatedMatrix(parent) : Matrix3x2.Identity;
        var rect = node.Transform.WorldRect;
        var bounds = matrix.IsIdentity ? rect : TransformedBounds(rect, matrix);
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return null;
        }

        var offset = FocusRingOffset;
        var ring = new Rect(bounds.X - offset, bounds.Y - offset, bounds.Width + (2 * offset), bounds.Height + (2 * offset));
        var fitted = ring.Intersect(VisibleBounds(node));
        return fitted.Width < 2 * FocusRingThickness || fitted.Height < 2 * FocusRingThickness ? null : fitted;
    }

    // the part of the screen a widget can be seen in: the screen cut down by every clip among its ancestors
    private Rect VisibleBounds(GameObject node)
    {
        var bounds = Screen;
        var child = node;
        for (var parent = node.Parent; parent is not null; child = parent, parent = parent.Parent)
        {
            if (parent.GetComponent<IClipper>() is not { } clipper || (clipper.PinsChildren && !clipper.Clips(child)))
            {
                continue;
            }

            var clip = clipper.ClipRect(parent.Transform.WorldRect);
            var matrix = AccumulatedMatrix(parent);
            var min = Vector2.Transform(new Vector2(clip.X, clip.Y), matrix);
            var max = Vector2.Transform(new Vector2(clip.Right, clip.Bottom), matrix);
            bounds = bounds.Intersect(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
        }

        return bounds;
    }

    // over everything else, so a window drawn later never hides the ring of a control inside it
    private void DrawFocusRing()
    {
        if (FocusRingRect() is not { } ring)
        {
            return;
        }

        Renderer.StrokeRect(ring, FocusRingColor, FocusRingRadius, FocusRingThickness);
        if (FocusRingInnerColor.A > 0)
        {
            var inset = FocusRingThickness;
            var inner = new Rect(ring.X + inset, ring.Y + inset, ring.Width - (2 * inset), ring.Height - (2 * inset));
            Renderer.StrokeRect(inner, FocusRingInnerColor, MathF.Max(0, FocusRingRadius - inset), FocusRingThickness / 2);
        }
    }
}
