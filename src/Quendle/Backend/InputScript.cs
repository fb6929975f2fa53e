using System.Numerics;
using Vorrant.Engine.Backend;

namespace Quendle.Backend;

/// <summary>
/// Scripted frames of input laid over the real devices, one per poll. A scripted frame's pointer
/// position wins over the device's, and stays in force after the script runs out until the real
/// pointer moves, so a scripted click is not undone by a mouse that never moved.
/// </summary>
internal sealed class InputScript
{
    private readonly Queue<InputSnapshot> _frames = new();
    private Vector2? _heldPointer;

    public int Pending => _frames.Count;

    public void Enqueue(InputSnapshot frame) => _frames.Enqueue(frame);

    public void Clear()
    {
        _frames.Clear();
        _heldPointer = null;
    }

    /// <summary>Lays the next scripted frame, if any, over the frame the devices reported.</summary>
    public InputSnapshot Apply(InputSnapshot real, bool realPointerMoved)
    {
        if (_frames.TryDequeue(out var scripted))
        {
            _heldPointer = scripted.PointerPosition;
            return Merge(real, scripted);
        }

        if (realPointerMoved)
            _heldPointer = null;
        if (_heldPointer is not { } held)
            return real;
        return new InputSnapshot
        {
            PointerPosition = held,
            PointerDown = real.PointerDown,
            PointerPressed = real.PointerPressed,
            PointerReleased = real.PointerReleased,
            Wheel = real.Wheel,
            KeysPressed = real.KeysPressed,
            TypedText = real.TypedText,
            Modifiers = real.Modifiers,
        };
    }

    /// <summary>The scripted pointer position, buttons and keys joined with whatever the devices reported.</summary>
    public static InputSnapshot Merge(InputSnapshot real, InputSnapshot scripted) => new()
    {
        PointerPosition = scripted.PointerPosition,
        PointerDown = real.PointerDown || scripted.PointerDown,
        PointerPressed = real.PointerPressed || scripted.PointerPressed,
        PointerReleased = real.PointerReleased || scripted.PointerReleased,
        Wheel = real.Wheel + scripted.Wheel,
        KeysPressed = real.KeysPressed.Count == 0 ? scripted.KeysPressed : [.. real.KeysPressed, .. scripted.KeysPressed],
        TypedText = real.TypedText + scripted.TypedText,
        Modifiers = real.Modifiers | scripted.Modifiers,
    };
}
