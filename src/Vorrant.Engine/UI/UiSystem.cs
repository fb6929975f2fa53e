using System.Numerics;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>
/// Lays out, draws and routes input for the active scene's objects. Layout follows the window size;
/// pointer enter, exit and click go to the topmost object under the pointer whose graphic catches input
/// (and up its parents to the nearest one with a handler). Key presses reach the focused text input first.
/// </summary>
public sealed partial class UiSystem
{
    private const float DragThreshold = 6;

    private readonly GameHost _host;
    private List<GameObject> _hoverChain = [];
    private GameObject? _pressTarget;
    private IDragHandler? _dragTarget;
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;
    private bool _dragging;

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

    /// <summary>The object under the pointer that caught it this frame, or null.</summary>
    public GameObject? Hovered => _hoverChain.Count > 0 ? _hoverChain[0] : null;

    /// <summary>The text input that receives typed keys, or null.</summary>
    public IKeyboardFocusable? Focused { get; private set; }

    /// <summary>Whether a drag is under way (a click is then not delivered).</summary>
    public bool IsDragging => _dragging;

    /// <summary>Gives the keyboard focus to <paramref name="target"/> (null clears it).</summary>
    public void Focus(IKeyboardFocusable? target)
    {
        if (Focused == target)
        {
            return;
        }

        var previous = Focused;
        Focused = target;
        previous?.OnFocusChanged(false);
        target?.OnFocusChanged(true);
    }

    /// <summary>Lays out every active object of the active scene in the window's rectangle.</summary>
    public void Layout()
    {
        var window = _host.Backend.Window;
        Screen = new Rect(0, 0, window.Width, window.Height);
        var scene = _host.Scenes.ActiveScene;
        if (scene is null)
        {
            return;
        }

        foreach (var root in scene.Roots)
        {
            LayoutSubtree(root, root.Transform.Resolve(Screen));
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
        node.LayoutFrame = _host.FrameCount;
        var controller = node.GetComponent<ILayoutController>();
        if (controller is not null)
        {
            try
            {
                controller.LayoutChildren(this, rect);
            }
            catch (Exception error)
            {
                _host.ReportError(error, $"layout of '{node.Name}'");
            }

            return;
        }

        foreach (var child in node.Children)
        {
            LayoutSubtree(child, child.Transform.Resolve(rect));
        }
    }

    /// <summary>Draws the active scene; only objects laid out this frame are drawn.</summary>
    public void Draw()
    {
        var renderer = Renderer;
        renderer.BeginFrame(_host.ClearColor);
        var scene = _host.Scenes.ActiveScene;
        if (scene is not null)
        {
            foreach (var root in scene.Roots)
            {
                DrawSubtree(root, Screen);
            }
        }

        renderer.EndFrame();
    }

    /// <summary>Where the centre of an object's rectangle appears on screen, after scale and rotation; tests click there.</summary>
    public Vector2 ScreenCenterOf(GameObject node)
    {
        var matrix = AccumulatedMatrix(node);
        return Vector2.Transform(node.Transform.WorldRect.Center, matrix);
    }

    /// <summary>Whether the object would catch a click at its centre now: it is laid out, visible and on top there.</summary>
    public bool IsClickable(GameObject node)
    {
        var hit = HitTest(ScreenCenterOf(node));
        return hit is not null && (hit == node || hit.IsDescendantOf(node));
    }

    /// <summary>The topmost object under the point whose graphic catches input, or null.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        var scene = _host.Scenes.ActiveScene;
        if (scene is null)
        {
            return null;
        }

        for (var i = scene.Roots.Count - 1; i >= 0; i--)
        {
            var hit = HitSubtree(scene.Roots[i], point, Matrix3x2.Identity, Screen);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    internal void ProcessInput(InputSnapshot input)
    {
        Input = input;
        var pointer = input.PointerPosition;
        var delta = pointer - _lastPointer;
        _lastPointer = pointer;
        var hovered = HitTest(pointer);
        UpdateHover(hovered, new PointerEvent { Position = pointer, Delta = delta });

        if (input.PointerPressed)
        {
            _pressPosition = pointer;
            _dragging = false;
            _pressTarget = FindHandlerObject<IPointerClickHandler>(hovered);
            _dragTarget = FindHandler<IDragHandler>(hovered);
            var down = FindHandlerObject<IPointerDownHandler>(hovered);
            if (down is not null)
            {
                Dispatch<IPointerDownHandler>(down, h => h.OnPointerDown(new PointerEvent { Position = pointer }));
            }

            var focusable = FindHandler<IKeyboardFocusable>(hovered);
            Focus(focusable);
        }

        if (input.PointerDown && _dragTarget is not null)
        {
            if (!_dragging && Vector2.Distance(pointer, _pressPosition) >= DragThreshold)
            {
                _dragging = true;
            }

            if (_dragging)
            {
                var target = _dragTarget;
                Safe(() => target.OnDrag(new PointerEvent { Position = pointer, Delta = delta }), "drag");
            }
        }

        if (input.PointerReleased)
        {
            if (_dragging && _dragTarget is not null)
            {
                var target = _dragTarget;
                Safe(() => target.OnEndDrag(new PointerEvent { Position = pointer }), "end of drag");
            }
            else if (_pressTarget is not null && FindHandlerObject<IPointerClickHandler>(hovered) == _pressTarget)
            {
                Dispatch<IPointerClickHandler>(_pressTarget, h => h.OnPointerClick(new PointerEvent { Position = pointer }));
            }

            _pressTarget = null;
            _dragTarget = null;
            _dragging = false;
        }

        if (input.Wheel != 0)
        {
            var scroller = FindHandler<IScrollHandler>(hovered);
            if (scroller is not null)
            {
                Safe(() => scroller.OnScroll(new PointerEvent { Position = pointer, Wheel = input.Wheel }), "scroll");
            }
        }

        if (Focused is not null)
        {
            var focused = Focused;
            if (focused is Component { IsActiveAndEnabled: false })
            {
                Focus(null);
            }
            else
            {
                Safe(() => focused.OnKeyboard(input), "keyboard input");
            }
        }
    }

    private void UpdateHover(GameObject? hovered, PointerEvent pointer)
    {
        var chain = new List<GameObject>();
        for (var node = hovered; node is not null; node = node.Parent)
        {
            chain.Add(node);
        }

        foreach (var left in _hoverChain)
        {
            if (!chain.Contains(left) && !left.IsDestroyed)
            {
                Dispatch<IPointerExitHandler>(left, h => h.OnPointerExit(pointer));
            }
        }

        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (!_hoverChain.Contains(chain[i]))
            {
                Dispatch<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(pointer));
            }
        }

        _hoverChain = chain;
    }

    private static GameObject? FindHandlerObject<T>(GameObject? start)
        where T : class
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            if (node.GetComponent<T>() is Component { IsActiveAndEnabled: true })
            {
                return node;
            }
        }

        return null;
    }

    private static T? FindHandler<T>(GameObject? start)
        where T : class
    {
        var node = FindHandlerObject<T>(start);
        return node?.GetComponent<T>();
    }

    private void Dispatch<T>(GameObject node, Action<T> call)
        where T : class
    {
        foreach (var handler in node.GetComponents<T>())
        {
            if (handler is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            Safe(() => call(handler), $"{typeof(T).Name} on '{node.Name}'");
        }
    }

    private void Safe(Action action, string where)
    {
        try
        {
            action();
        }
        catch (Exception error)
        {
            _host.ReportError(error, where);
        }
    }

    private void DrawSubtree(GameObject node, Rect clip)
    {
        if (!node.ActiveInHierarchy || node.LayoutFrame != _host.FrameCount)
        {
            return;
        }

        var transform = node.Transform;
        var rect = transform.WorldRect;
        var pushed = transform.HasDrawTransform;
        if (pushed)
        {
            Renderer.PushTransform(transform.LocalDrawMatrix());
        }

        foreach (var component in node.Components)
        {
            if (component is IDrawable drawable && component.IsActiveAndEnabled)
            {
                Safe(() => drawable.Draw(this, rect), $"drawing '{node.Name}'");
            }
        }

        var clipper = node.GetComponent<IClipper>();
        var childClip = clip;
        if (clipper is not null)
        {
            childClip = clip.Intersect(clipper.ClipRect(rect));
            Renderer.PushClip(childClip);
        }

        foreach (var child in node.Children)
        {
            if (clipper is not null && !child.Transform.WorldRect.Overlaps(childClip) && !child.Transform.HasDrawTransform)
            {
                continue;
            }

            DrawSubtree(child, childClip);
        }

        if (clipper is not null)
        {
            Renderer.PopClip();
        }

        if (pushed)
        {
            Renderer.PopTransform();
        }
    }

    private GameObject? HitSubtree(GameObject node, Vector2 point, Matrix3x2 parentMatrix, Rect clip)
    {
        if (!node.ActiveInHierarchy || node.LayoutFrame != _host.FrameCount && node.LayoutFrame != _host.FrameCount - 1)
        {
            return null;
        }

        var transform = node.Transform;
        var matrix = transform.HasDrawTransform ? transform.LocalDrawMatrix() * parentMatrix : parentMatrix;
        if (!Matrix3x2.Invert(matrix, out var inverse))
        {
            return null;
        }

        var local = Vector2.Transform(point, inverse);
        var clipper = node.GetComponent<IClipper>();
        var childClip = clip;
        if (clipper is not null)
        {
            childClip = clip.Intersect(clipper.ClipRect(transform.WorldRect));
        }

        if (clipper is null || childClip.Contains(local))
        {
            for (var i = node.Children.Count - 1; i >= 0; i--)
            {
                var hit = HitSubtree(node.Children[i], point, matrix, childClip);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        if (transform.WorldRect.Contains(local) && clip.Contains(local))
        {
            foreach (var component in node.Components)
            {
                if (component is Graphic { RaycastTarget: true, IsActiveAndEnabled: true })
                {
                    return node;
                }
            }
        }

        return null;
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
}
