using System.Numerics;
using System.Text;
using Raylib_cs;
using Vorrant.Engine.Backend;

namespace Quendle.Backend;

/// <summary>
/// Reads mouse and keyboard once per frame. Scripted frames queued with the Enqueue methods are
/// laid over the devices, one per poll, which lets a window test click a button on a display
/// whose pointer never moves.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly InputScript _script = new();
    private readonly StringBuilder _typed = new();
    private readonly List<KeyEvents.Press> _queue = [];
    private readonly Queue<InputSnapshot> _replay = new();
    private KeyModifiers _held;
    private InputSnapshot _last = InputSnapshot.Empty;
    private InputSnapshot? _peeked;
    private bool _focused = true;
    private bool _minimised;

    /// <summary>Scripted frames still waiting to be polled.</summary>
    public int PendingScriptedFrames => _script.Pending;

    /// <summary>
    /// Takes the window's events and reads the devices: each frame's input. Raylib keeps a frame's key and
    /// character queues only until the next poll of its events, so every poll is read once, here or by
    /// <see cref="HasActivity"/>, whose reading this returns.
    /// </summary>
    public InputSnapshot Poll()
    {
        // the later chords of a frame whose keys were pressed with different modifiers, one frame each, in order
        if (_peeked is null && _replay.TryDequeue(out var replayed))
        {
            _last = replayed;
            return replayed;
        }

        var snapshot = _peeked ?? Read();
        _peeked = null;
        _last = snapshot;
        return snapshot;
    }

    /// <summary>
    /// Polls the window's events and tells whether a frame has anything to take from them: a key, text, a
    /// button, the wheel, the pointer moving or a scripted frame. A quiet reading is dropped: it holds nothing
    /// a frame needs.
    /// </summary>
    public bool HasActivity()
    {
        if (_peeked is not null || _replay.Count > 0)
            return true;
        var scripted = _script.Pending > 0;
        var snapshot = Read();
        if (scripted || !snapshot.IsQuietAfter(_last))
        {
            _peeked = snapshot;
            return true;
        }

        _last = snapshot;
        return false;
    }

    /// <summary>
    /// Whether the window was resized, got or lost the focus, or came back from being minimised since the last
    /// poll: what the window shows may have been lost, so it is drawn again.
    /// </summary>
    public bool WindowChanged()
    {
        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        var changed = Raylib.IsWindowResized() || focused != _focused || minimised != _minimised;
        _focused = focused;
        _minimised = minimised;
        return changed;
    }

    private InputSnapshot Read()
    {
        Raylib.PollInputEvents();
        var delta = Raylib.GetMouseDelta();
        var frames = ReadDevices();
        for (var i = 1; i < frames.Count; i++)
            _replay.Enqueue(frames[i]);
        return _script.Apply(frames[0], delta != Vector2.Zero);
    }

    /// <summary>Queues one scripted frame.</summary>
    public void Enqueue(InputSnapshot frame) => _script.Enqueue(frame);

    /// <summary>Queues scripted frames in order.</summary>
    public void Enqueue(IEnumerable<InputSnapshot> frames)
    {
        foreach (var frame in frames)
            _script.Enqueue(frame);
    }

    /// <summary>
    /// Queues a click at a position: <paramref name="hoverFrames"/> frames of the pointer resting
    /// there (so enter events fire first), a frame with the button going down, one with it going up.
    /// </summary>
    public void EnqueueClick(Vector2 position, int hoverFrames = 1)
    {
        for (var i = 0; i < hoverFrames; i++)
            _script.Enqueue(new InputSnapshot { PointerPosition = position });
        _script.Enqueue(new InputSnapshot { PointerPosition = position, PointerDown = true, PointerPressed = true });
        _script.Enqueue(new InputSnapshot { PointerPosition = position, PointerReleased = true });
    }

    /// <summary>Queues one frame in which the key is pressed with the modifiers held; the pointer stays where it is.</summary>
    public void EnqueueKey(Key key, KeyModifiers modifiers = KeyModifiers.None) =>
        _script.Enqueue(new InputSnapshot { KeysPressed = [key], Modifiers = modifiers }, movesPointer: false);

    /// <summary>Queues one frame in which the text is typed; the pointer stays where it is.</summary>
    public void EnqueueText(string text) =>
        _script.Enqueue(new InputSnapshot { TypedText = text }, movesPointer: false);

    /// <summary>Queues one frame in which the files are dropped onto the window; the pointer stays where it is.</summary>
    public void EnqueueDrop(params string[] paths) =>
        _script.Enqueue(new InputSnapshot { DroppedFiles = paths }, movesPointer: false);

    /// <summary>Drops scripted frames not yet polled and gives the pointer back to the device.</summary>
    public void ClearScript() => _script.Clear();

    // The key queue keeps the order of the presses, modifier keys among them, but not what was held at each: a key
    // takes the modifiers held as the frame began and those pressed before it, so a chord let go within the frame
    // still counts. Keys pressed with different modifiers become frames of their own, replayed in order.
    private List<InputSnapshot> ReadDevices()
    {
        _queue.Clear();
        for (var device = (KeyboardKey)Raylib.GetKeyPressed(); device != KeyboardKey.Null; device = (KeyboardKey)Raylib.GetKeyPressed())
        {
            var modifier = ModifierOf(device);
            if (modifier != KeyModifiers.None)
            {
                _queue.Add(KeyEvents.Press.Of(modifier));
                continue;
            }

            var key = RaylibKeyMap.ToKey(device);
            if (key != Key.None)
                _queue.Add(new KeyEvents.Press(key));
        }

        var held = ReadModifiers();
        var keys = KeyEvents.Resolve(_queue, _held);
        _held = held;

        // a held key's repeats come with what is held now
        foreach (var (device, key) in RaylibKeyMap.Pairs)
        {
            if (Raylib.IsKeyPressedRepeat(device))
                keys.Add((key, held));
        }

        _typed.Clear();
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint >= 0x20 && codepoint != 0x7F && Rune.IsValid(codepoint))
                _typed.Append(char.ConvertFromUtf32(codepoint));
        }

        var (pressed, released) = PointerEdges(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsGestureDetected(Gesture.Tap) || Raylib.IsGestureDetected(Gesture.DoubleTap));
        var frame = new InputSnapshot
        {
            PointerPosition = Raylib.GetMousePosition(),
            // the position stays at its last point inside when the pointer leaves; this says it has gone
            PointerInWindow = Raylib.IsCursorOnScreen(),
            PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            PointerPressed = pressed,
            PointerReleased = released,
            Wheel = Raylib.GetMouseWheelMove(),
            TypedText = _typed.Length == 0 ? "" : _typed.ToString(),
            DroppedFiles = ReadDroppedFiles(),
        };
        return KeyEvents.Split(frame, keys, held);
    }

    private static KeyModifiers ModifierOf(KeyboardKey device) => device switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Control,
        KeyboardKey.LeftSuper or KeyboardKey.RightSuper when OperatingSystem.IsMacOS() => KeyModifiers.Control,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    // raylib keeps the paths of a drop until they are unloaded; they are copied out and given back at once
    private static unsafe string[] ReadDroppedFiles()
    {
        if (!Raylib.IsFileDropped())
            return [];

        var list = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new string[list.Count];
            for (var i = 0; i < paths.Length; i++)
                paths[i] = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) ?? "";
            return paths;
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    /// <summary>
    /// The button's edges for one frame. The device compares the button's state at the end of two frames, so a
    /// press and release that both arrive between them (a fast click, a touch pad's tap, a remote desktop)
    /// show no edge at all; the tap gesture, which raylib raises on the press event itself, still tells of it.
    /// </summary>
    internal static (bool Pressed, bool Released) PointerEdges(bool pressed, bool released, bool down, bool tapped) =>
        tapped && !pressed && !released && !down ? (true, true) : (pressed, released);

    private static KeyModifiers ReadModifiers()
    {
        var modifiers = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
            modifiers |= KeyModifiers.Shift;

        // the command key does on a Mac what Control does elsewhere
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || (OperatingSystem.IsMacOS() && (Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper))))
            modifiers |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
            modifiers |= KeyModifiers.Alt;
        return modifiers;
    }
}
