using System.Numerics;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.Headless;

/// <summary>
/// Input from a script: each queued snapshot is one frame's input; when the queue is empty the pointer
/// rests where it last was with nothing pressed.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<InputSnapshot> _frames = new();
    private Vector2 _pointer = new(-1, -1);
    private bool _inWindow = true;

    public Vector2 PointerPosition => _pointer;

    /// <summary>Frames still queued.</summary>
    public int Pending => _frames.Count;

    public InputSnapshot Poll()
    {
        if (_frames.Count == 0)
        {
            return new InputSnapshot { PointerPosition = _pointer, PointerInWindow = _inWindow };
        }

        var frame = _frames.Dequeue();
        _pointer = frame.PointerPosition;
        _inWindow = frame.PointerInWindow;
        return frame;
    }

    /// <summary>Queues one frame of input as given.</summary>
    public void Enqueue(InputSnapshot frame) => _frames.Enqueue(frame);

    /// <summary>Moves the pointer to a point (one frame).</summary>
    public void MoveTo(Vector2 point)
    {
        _frames.Enqueue(new InputSnapshot { PointerPosition = point });
        _pointer = point;
    }

    /// <summary>A click at a point: a frame to move there, a frame pressing and a frame releasing.</summary>
    public void Click(Vector2 point)
    {
        MoveTo(point);
        _frames.Enqueue(new InputSnapshot { PointerPosition = point, PointerPressed = true, PointerDown = true });
        _frames.Enqueue(new InputSnapshot { PointerPosition = point, PointerReleased = true });
    }

    /// <summary>A click whose press and release arrive in the same frame (fast clicks, touch pads, remote desktops).</summary>
    public void QuickClick(Vector2 point)
    {
        MoveTo(point);
        _frames.Enqueue(new InputSnapshot { PointerPosition = point, PointerPressed = true, PointerReleased = true });
    }

    /// <summary>One frame in which the pointer has left the window; it was last seen at its current point.</summary>
    public void LeaveWindow() =>
        _frames.Enqueue(new InputSnapshot { PointerPosition = _pointer, PointerInWindow = false });

    /// <summary>A press, a drag in a few steps and a release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        MoveTo(from);
        _frames.Enqueue(new InputSnapshot { PointerPosition = from, PointerPressed = true, PointerDown = true });
        for (var i = 1; i <= steps; i++)
        {
            _frames.Enqueue(new InputSnapshot { PointerPosition = Vector2.Lerp(from, to, i / (float)steps), PointerDown = true });
        }

        _frames.Enqueue(new InputSnapshot { PointerPosition = to, PointerReleased = true });
        _pointer = to;
    }

    /// <summary>One frame that presses a key, with modifiers.</summary>
    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None) =>
        _frames.Enqueue(new InputSnapshot { PointerPosition = _pointer, KeysPressed = [key], Modifiers = modifiers });

    /// <summary>
    /// Presses within one frame, as the devices queue them (modifier keys going down among them), with
    /// <paramref name="heldBefore"/> held as the frame begins: queued as the frames the desktop's input makes of them.
    /// </summary>
    public void PressInOneFrame(KeyModifiers heldBefore, params KeyEvents.Press[] queue)
    {
        var keys = KeyEvents.Resolve(queue, heldBefore);
        foreach (var frame in KeyEvents.Split(new InputSnapshot { PointerPosition = _pointer, PointerInWindow = _inWindow }, keys, heldBefore))
        {
            _frames.Enqueue(frame);
        }
    }

    /// <summary>One frame that types a text.</summary>
    public void Type(string text) =>
        _frames.Enqueue(new InputSnapshot { PointerPosition = _pointer, TypedText = text });

    /// <summary>One frame in which files are dropped onto the window, the pointer where it is.</summary>
    public void DropFiles(params string[] paths) =>
        _frames.Enqueue(new InputSnapshot { PointerPosition = _pointer, DroppedFiles = paths });

    /// <summary>One frame of wheel movement at a point.</summary>
    public void Scroll(Vector2 point, float lines) =>
        _frames.Enqueue(new InputSnapshot { PointerPosition = point, Wheel = lines });
}
