using System.Numerics;

namespace Vorrant.Engine.Backend;

/// <summary>The keys the engine reacts to.</summary>
public enum Key
{
    None,
    Enter,
    Escape,
    Space,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Tab,
    PageUp,
    PageDown,
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    Digit0,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,

    /// <summary>The key of = and +.</summary>
    Equal,

    /// <summary>The key of - and _.</summary>
    Minus,
}

/// <summary>Modifier keys held during a frame.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

/// <summary>Everything the input devices reported for one frame.</summary>
public sealed class InputSnapshot
{
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; init; }

    /// <summary>Whether the pointer is over the window; outside it nothing is hovered.</summary>
    public bool PointerInWindow { get; init; } = true;

    /// <summary>Whether the primary button is held at the end of the frame.</summary>
    public bool PointerDown { get; init; }

    /// <summary>Whether the primary button went down during the frame.</summary>
    public bool PointerPressed { get; init; }

    /// <summary>Whether the primary button went up during the frame.</summary>
    public bool PointerReleased { get; init; }

    /// <summary>Wheel movement in lines; positive scrolls the content down (towards the top of the content).</summary>
    public float Wheel { get; init; }

    /// <summary>Keys pressed (or repeated) during the frame, in order.</summary>
    public IReadOnlyList<Key> KeysPressed { get; init; } = [];

    /// <summary>Characters typed during the frame, in order.</summary>
    public string TypedText { get; init; } = "";

    public KeyModifiers Modifiers { get; init; }

    /// <summary>Full paths of the files dropped onto the window during the frame, in the order the desktop gave them.</summary>
    public IReadOnlyList<string> DroppedFiles { get; init; } = [];

    public static InputSnapshot Empty { get; } = new();

    public bool WasPressed(Key key) => KeysPressed.Contains(key);

    /// <summary>Whether this frame's input changes nothing after <paramref name="previous"/>: no key, text, dropped file, wheel or button edge, and the pointer where it was.</summary>
    public bool IsQuietAfter(InputSnapshot previous) =>
        KeysPressed.Count == 0 && TypedText.Length == 0 && DroppedFiles.Count == 0 && Wheel == 0 && !PointerPressed && !PointerReleased
        && PointerDown == previous.PointerDown && PointerInWindow == previous.PointerInWindow && PointerPosition == previous.PointerPosition;
}

/// <summary>Reports one input snapshot per frame.</summary>
public interface IInputSource
{
    InputSnapshot Poll();
}
