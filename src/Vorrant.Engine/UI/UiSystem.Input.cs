using System.Numerics;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

public sealed partial class UiSystem
{
    private const float DragThreshold = 6;

    private List<GameObject> _hoverChain = [];
    private List<GameObject> _hoverScratch = [];
    private GameObject? _pressTarget;
    private IDragHandler? _dragTarget;
    private Vector2 _lastPointer;
    private bool _dragging;

    /// <summary>The object under the pointer that caught it this frame, or null.</summary>
    public GameObject? Hovered => _hoverChain.Count > 0 ? _hoverChain[0] : null;

    /// <summary>Where the primary button last went down, in window pixels; drags measure from here.</summary>
    public Vector2 PressPosition { get; private set; }

    internal void ProcessInput(InputSnapshot input)
    {
        Input = input;
        var pointer = input.PointerPosition;
        var delta = pointer - _lastPointer;
        _lastPointer = pointer;
        // a pointer that left the window hovers nothing, wherever it was last seen
        var hovered = input.PointerInWindow ? HitTest(pointer) : null;
        UpdateHover(hovered, pointer, delta);

        // Both edges in one frame: with the button up at the end it went down and up (a fast click); held at
        // the end, the earlier press ended first and a new one began.
        var releaseFirst = input.PointerPressed && input.PointerReleased && input.PointerDown;
        if (releaseFirst)
        {
            Release(hovered, pointer);
        }

        if (input.PointerPressed)
        {
            PressPosition = pointer;
            _dragging = false;
            _pressTarget = FindHandlerObject<IPointerClickHandler>(hovered);
            _dragTarget = FindHandler<IDragHandler>(hovered);
            var down = FindHandlerObject<IPointerDownHandler>(hovered);
            if (down is not null)
            {
                var pointerEvent = new PointerEvent { Position = pointer };
                Dispatch<IPointerDownHandler>(down, h => h.OnPointerDown(pointerEvent));
            }

            // a click never leaves the keys with what it ran (a button, a card); only a field takes them
            var focusable = FindHandler<IKeyboardFocusable>(hovered);
            if (focusable is IFocusRingTarget)
            {
                focusable = null;
            }

            FocusRingVisible = false;
            if (focusable is not null || !KeepsFocus(hovered))
            {
                Focus(focusable);
            }
        }

        if (input.PointerDown && _dragTarget is not null)
        {
            if (!_dragging && Vector2.Distance(pointer, PressPosition) >= DragThreshold)
            {
                _dragging = true;
            }

            if (_dragging)
            {
                Safe(_dragTarget, new PointerEvent { Position = pointer, Delta = delta }, static (t, e) => t.OnDrag(e), "drag");
            }
        }

        if (input.PointerReleased && !releaseFirst)
        {
            Release(hovered, pointer);
        }

        if (input.Wheel != 0)
        {
            var scroller = FindHandler<IScrollHandler>(hovered);
            if (scroller is not null)
            {
                Safe(scroller, new PointerEvent { Position = pointer, Wheel = input.Wheel }, static (s, e) => s.OnScroll(e), "scroll");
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
                Safe(focused, input, static (f, i) => f.OnKeyboard(i), "keyboard input");
            }
        }
    }

    private void Release(GameObject? hovered, Vector2 pointer)
    {
        if (_dragging && _dragTarget is not null)
        {
            Safe(_dragTarget, new PointerEvent { Position = pointer }, static (t, e) => t.OnEndDrag(e), "end of drag");
        }
        else if (_pressTarget is not null && FindHandlerObject<IPointerClickHandler>(hovered) == _pressTarget)
        {
            var pointerEvent = new PointerEvent { Position = pointer };
            Dispatch<IPointerClickHandler>(_pressTarget, h => h.OnPointerClick(pointerEvent));
        }

        _pressTarget = null;
        _dragTarget = null;
        _dragging = false;
    }

    // A press on plain content (text, a panel; nothing that clicks or takes the focus) next to the focused field
    // leaves the focus there, as long as that field is the only one the two share an ancestor with and it can
    // still be clicked: reading a window's text does not stop the typing in its field.
    private bool KeepsFocus(GameObject? pressed)
    {
        if (pressed is null || Focused is IFocusRingTarget || Focused is not Component { GameObject: { } field }
            || FindHandlerObject<IPointerClickHandler>(pressed) is not null)
        {
            return false;
        }

        var shared = pressed;
        while (shared is not null && shared != field && !field.IsDescendantOf(shared))
        {
            shared = shared.Parent;
        }

        return shared is not null && CountFields(shared) == 1 && IsClickable(field);
    }

    // the widgets under a node that take typing; buttons and cards only mark where Tab stands
    private static int CountFields(GameObject node)
    {
        var count = 0;
        foreach (var focusable in node.GetComponentsInChildren<IKeyboardFocusable>())
        {
            if (focusable is not IFocusRingTarget)
            {
                count++;
            }
        }

        return count;
    }

    private void UpdateHover(GameObject? hovered, Vector2 pointer, Vector2 delta)
    {
        var chain = _hoverScratch;
        chain.Clear();
        for (var node = hovered; node is not null; node = node.Parent)
        {
            chain.Add(node);
        }

        PointerEvent? pointerEvent = null;
        foreach (var left in _hoverChain)
        {
            if (!chain.Contains(left) && !left.IsDestroyed)
            {
                pointerEvent ??= new PointerEvent { Position = pointer, Delta = delta };
                var e = pointerEvent;
                Dispatch<IPointerExitHandler>(left, h => h.OnPointerExit(e));
            }
        }

        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (!_hoverChain.Contains(chain[i]))
            {
                pointerEvent ??= new PointerEvent { Position = pointer, Delta = delta };
                var e = pointerEvent;
                Dispatch<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(e));
            }
        }

        _hoverScratch = _hoverChain;
        _hoverChain = chain;
    }

    private static GameObject? FindHandlerObject<T>(GameObject? start)
        where T : class
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return node;
                }
            }
        }

        return null;
    }

    private static T? FindHandler<T>(GameObject? start)
        where T : class
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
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

            Safe(handler, call, static (h, c) => c(h), typeof(T).Name + " on '" + node.Name + "'");
        }
    }
}
