using System.Numerics;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>
/// Lays out, draws and routes input for the active scene's objects. Layout follows the window size;
/// pointer enter, exit and click go to the topmost object under the pointer that catches input
/// (and up its parents to the nearest one with a handler). Key presses reach the focused text input first.
/// </summary>
public sealed partial class UiSystem
{
    private readonly GameHost _host;
    private readonly List<Rect> _layoutClips = [];

    // layouts are counted by the frames that ran one: a frame that skips its layout (nothing changed) leaves
    // the last layout standing for drawing and hit-testing; starts above -1, the mark of "never laid out"
    private long _layoutFrame = 1;
    private long _layoutHostFrame = -1;

    internal UiSystem(GameHost host)
    {
        _host = host;
    }

    public IRenderer Renderer => _host.Backend.Renderer;

    public ITextMeasurer TextMeasurer => _host.Backend.TextMeasurer;

    /// <summary>The input of the current frame.</summary>
    public InputSnapshot Input { get; private set; } = InputSnapshot.Empty;

    /// <summary>The window's rectangle as of the last layout.</summary>
    public Rect Screen { get; private set; }

    /// <summary>Clock time of the current frame, for blinking carets and the like.</summary>
    public double Time => _host.Time;

    /// <summary>
    /// The viewport that the subtree being laid out is seen through (set by scroll views), or null when
    /// nothing limits it. Layouts lay out only children that meet it.
    /// </summary>
    public Rect? LayoutClip => _layoutClips.Count > 0 ? _layoutClips[^1] : null;

    /// <summary>The text input that receives typed keys, or null.</summary>
    public IKeyboardFocusable? Focused { get; private set; }

    /// <summary>Where widgets tell a screen reader what changed; does nothing while none listens.</summary>
    public Accessibility.AccessibilityHub Accessibility { get; } = new();

    /// <summary>
    /// Tells every layout above <paramref name="node"/> that keeps cached sizes that the node's content
    /// changed (a label's text, say), so it is measured again at the next layout.
    /// </summary>
    public static void InvalidateLayout(GameObject node)
    {
        for (var child = node; child.Parent is { } parent; child = parent)
        {
            var components = parent.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ILayoutCache cache)
                {
                    cache.InvalidateChild(child);
                }
            }
        }
    }

    /// <summary>Gives the keyboard focus to <paramref name="target"/> (null clears it).</summary>
    public void Focus(IKeyboardFocusable? target)
    {
        if (Focused == target)
        {
            return;
        }

        var previous = Focused;
        Focused = target;
        // a screen reader hears of the move before what the widgets do about it (a field's caret)
        Accessibility.FocusChanged((target as Component)?.GameObject);
        if (previous is not null)
        {
            Safe(previous, false, static (p, f) => p.OnFocusChanged(f), "focus change");
        }

        if (target is not null)
        {
            Safe(target, true, static (t, f) => t.OnFocusChanged(f), "focus change");
        }
    }

    /// <summary>Lays out every active object of the active scene in the window's rectangle.</summary>
    public void Layout()
    {
        if (_layoutHostFrame != _host.FrameCount)
        {
            _layoutHostFrame = _host.FrameCount;
            _layoutFrame++;
        }

        var window = _host.Backend.Window;
        Screen = new Rect(0, 0, window.Width, window.Height);
        _layoutClips.Clear();
        var scene = _host.Scenes.ActiveScene;
        if (scene is null)
        {
            return;
        }

        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            LayoutSubtree(roots[i], roots[i].Transform.Resolve(Screen));
        }
    }

    /// <summary>Gives an object its rectangle and lays out its children (through its layout controller, if any).</summary>
    public void LayoutSubtree(GameObject node, Rect rect)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        node.Transform.WorldRect = rect;
        node.LayoutFrame = _layoutFrame;
        var controller = node.GetComponent<ILayoutController>();
        if (controller is not null && controller is not Component { Enabled: false })
        {
            try
            {
                controller.LayoutChildren(this, rect);
            }
            catch (Exception error)
            {
                _host.ReportError(error, "layout of '" + node.Name + "'");
            }

            return;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf)
            {
                LayoutSubtree(child, child.Transform.Resolve(rect));
            }
        }
    }

    /// <summary>Limits the layout of what follows to <paramref name="viewport"/> (within any viewport already set) until <see cref="PopLayoutClip"/>.</summary>
    public void PushLayoutClip(Rect viewport)
    {
        _layoutClips.Add(LayoutClip is { } outer ? outer.Intersect(viewport) : viewport);
    }

    public void PopLayoutClip()
    {
        if (_layoutClips.Count > 0)
        {
            _layoutClips.RemoveAt(_layoutClips.Count - 1);
        }
    }

    /// <summary>Whether the object was given a rectangle by the latest frame's layout (what was not is neither drawn nor hit).</summary>
    public bool WasLaidOut(GameObject node) => node.LayoutFrame == _layoutFrame;

    /// <summary>Where the centre of an object's rectangle appears on screen, after scale and rotation; tests click there.</summary>
    public Vector2 ScreenCenterOf(GameObject node)
    {
        var matrix = AccumulatedMatrix(node);
        return Vector2.Transform(node.Transform.WorldRect.Center, matrix);
    }

    /// <summary>Where a point of an object's own (untransformed) coordinates appears on screen.</summary>
    public Vector2 ToScreen(GameObject node, Vector2 point) => Vector2.Transform(point, AccumulatedMatrix(node));

    /// <summary>Where a screen point falls in an object's own (untransformed) coordinates; null when the object is scaled to nothing.</summary>
    public Vector2? ToLocal(GameObject node, Vector2 screenPoint) =>
        Matrix3x2.Invert(AccumulatedMatrix(node), out var inverse) ? Vector2.Transform(screenPoint, inverse) : null;

    /// <summary>Whether the object would catch a click at its centre now: it is laid out, visible and on top there.</summary>
    public bool IsClickable(GameObject node)
    {
        var hit = HitTest(ScreenCenterOf(node));
        return hit is not null && (hit == node || hit.IsDescendantOf(node));
    }

    /// <summary>
    /// The screen square that holds the object at any turn about its pivot (with its parents' transforms as they
    /// are now), grown by a pixel for the edges' blending: what a turning object can cover.
    /// </summary>
    public Rect TurningBounds(GameObject node)
    {
        var rect = node.Transform.WorldRect;
        var pivot = new Vector2(rect.X + (node.Transform.Pivot.X * rect.Width), rect.Y + (node.Transform.Pivot.Y * rect.Height));
        var parents = node.Parent is { } parent ? AccumulatedMatrix(parent) : Matrix3x2.Identity;
        var centre = Vector2.Transform(pivot, parents);
        var radius = 0f;
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(rect.X, rect.Y), new(rect.Right, rect.Y), new(rect.X, rect.Bottom), new(rect.Right, rect.Bottom)])
        {
            radius = MathF.Max(radius, Vector2.Distance(centre, Vector2.Transform(corner, parents)));
        }

        radius += 1;
        return new Rect(MathF.Floor(centre.X - radius), MathF.Floor(centre.Y - radius), MathF.Ceiling(2 * radius) + 1, MathF.Ceiling(2 * radius) + 1);
    }

    private static Matrix3x2 AccumulatedMatrix(GameObject node)
    {
        var matrix = Matrix3x2.Identity;
        for (var current = node; current is not null; current = current.Parent)
        {
            if (current.Transform.HasDrawTransform)
            {
                matrix *= current.Transform.LocalDrawMatrix();
            }
        }

        return matrix;
    }

    private void Safe<TTarget, TArg>(TTarget target, TArg argument, Action<TTarget, TArg> call, string where)
    {
        try
        {
            call(target, argument);
        }
        catch (Exception error)
        {
            _host.ReportError(error, where);
        }
    }
}
