using System.Numerics;
using Vorrant.Engine.Backend;

namespace Quendle.Backend;

/// <summary>
/// Scripted frames of input laid over the real devices, one per poll. A scripted frame that moves
/// the pointer puts it at its position, which stays in force after the script runs out until the
/// real pointer moves, so a scripted click is not undone by a mouse that never moved. A frame that
/// does not move the pointer (a key, typed text) leaves it wherever it was.
/// </summary>
internal sealed class InputScript
{
    private readonly Queue<(InputSnapshot Frame, bool MovesPointer)> _frames = new();
    private Vector2? _heldPointer;

    public int Pending => _frames.Count;

    public void Enqueue(InputSnapshot frame, bool movesPointer = true) => _frames.Enqueue((frame, movesPointer));

    public void Clear()
    {
        _frames.Clear();
        _heldPointer = null;
    }

    /// <summary>Lays the next scripted frame, if any, over the frame the devices reported.</summary>
    public InputSnapshot Apply(InputSnapshot real, bool realPointerMoved)
    {
        if (realPointerMoved)
            _heldPointer = null;
        if (_frames.TryDequeue(out var next))
        {
            var scripted = next.Frame;
            if (next.MovesPointer)
                _heldPointer = scripted.PointerPosition;
            var merged = Merge(real, scripted);
            return next.MovesPointer ? merged : WithPointer(merged, _heldPointer ?? real.PointerPosition);
        }

        return _heldPointer is { } held ? WithPointer(real, held) : real;
    }

    /// <summary>The scripted pointer position, buttons and keys joined with whatever the devices reported.</summary>
    public static InputSnapshot Merge(InputSnapshot real, InputSnapshot scripted) => new()
    {
        PointerPosition = scripted.PointerPosition,
        // a scripted frame places the pointer, and so puts it over the window
        PointerInWindow = true,
        PointerDown = real.PointerDown || scripted.PointerDown,
        PointerPressed = real.PointerPressed || scripted.PointerPressed,
        PointerReleased = real.PointerReleased || scripted.PointerReleased,
        Wheel = real.Wheel + scripted.Wheel,
        KeysPressed = real.KeysPressed.Count == 0 ? scripted.KeysPressed : [.. real.KeysPressed, .. scripted.KeysPressed],
        TypedText = real.TypedText + scripted.TypedText,
        Modifiers = real.Modifiers | scripted.Modifiers,
        DroppedFiles = real.DroppedFiles.Count == 0 ? scripted.DroppedFiles : [.. real.DroppedFiles, .. scripted.DroppedFiles],
    };

    private static InputSnapshot WithPointer(InputSnapshot frame, Vector2 position) => new()
    {
        PointerPosition = position,
        PointerInWindow = true,
        PointerDown = frame.PointerDown,
        PointerPressed = frame.PointerPressed,
        PointerReleased = frame.PointerReleased,
        Wheel = frame.Wheel,
        KeysPressed = frame.KeysPressed,
        TypedText = frame.TypedText,
        Modifiers = frame.Modifiers,
        DroppedFiles = frame.DroppedFiles,
    };
}
