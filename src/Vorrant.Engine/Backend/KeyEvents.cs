namespace Vorrant.Engine.Backend;

/// <summary>
/// Keys as the devices queued them within one frame, with the modifiers each was pressed with, and the frames
/// that replay them: a chord pressed and let go between two frames (Shift+Enter, Alt+L just after Enter) acts as
/// it does when pressed slowly. The desktop's input and the scripted input of tests both go through here.
/// </summary>
public static class KeyEvents
{
    /// <summary>One press in the device's queue: a key, or a modifier key going down (then <see cref="Key"/> is None).</summary>
    public readonly record struct Press(Key Key, KeyModifiers Modifier = KeyModifiers.None)
    {
        /// <summary>A modifier key going down.</summary>
        public static Press Of(KeyModifiers modifier) => new(Key.None, modifier);
    }

    /// <summary>
    /// The keys of one frame's queue, each with the modifiers it was pressed with: those held when the frame began
    /// and those pressed before it in the queue. A modifier let go before the frame ends still counts for the keys
    /// after its press: the chord was pressed, only faster than a frame.
    /// </summary>
    public static List<(Key Key, KeyModifiers Modifiers)> Resolve(IEnumerable<Press> queue, KeyModifiers heldBefore)
    {
        var held = heldBefore;
        var keys = new List<(Key, KeyModifiers)>();
        foreach (var press in queue)
        {
            if (press.Key == Key.None)
            {
                held |= press.Modifier;
            }
            else
            {
                keys.Add((press.Key, held));
            }
        }

        return keys;
    }

    /// <summary>
    /// One frame's input as the frames that replay it in order: the first holds the pointer, text, wheel and drops
    /// of <paramref name="frame"/> with the first run of keys that share their modifiers; each later run of keys
    /// gets a frame of its own, the pointer resting where it is. A frame with no keys is returned as it is, with
    /// <paramref name="modifiers"/> (the held ones) as its modifiers.
    /// </summary>
    public static List<InputSnapshot> Split(InputSnapshot frame, IReadOnlyList<(Key Key, KeyModifiers Modifiers)> keys, KeyModifiers modifiers)
    {
        var frames = new List<InputSnapshot>();
        if (keys.Count == 0)
        {
            frames.Add(With(frame, [], modifiers));
            return frames;
        }

        var start = 0;
        for (var i = 1; i <= keys.Count; i++)
        {
            if (i < keys.Count && keys[i].Modifiers == keys[start].Modifiers)
            {
                continue;
            }

            var run = new Key[i - start];
            for (var j = start; j < i; j++)
            {
                run[j - start] = keys[j].Key;
            }

            frames.Add(frames.Count == 0
                ? With(frame, run, keys[start].Modifiers)
                : new InputSnapshot
                {
                    PointerPosition = frame.PointerPosition,
                    PointerInWindow = frame.PointerInWindow,
                    PointerDown = frame.PointerDown,
                    KeysPressed = run,
                    Modifiers = keys[start].Modifiers,
                });
            start = i;
        }

        return frames;
    }

    private static InputSnapshot With(InputSnapshot frame, IReadOnlyList<Key> keys, KeyModifiers modifiers) => new()
    {
        PointerPosition = frame.PointerPosition,
        PointerInWindow = frame.PointerInWindow,
        PointerDown = frame.PointerDown,
        PointerPressed = frame.PointerPressed,
        PointerReleased = frame.PointerReleased,
        Wheel = frame.Wheel,
        KeysPressed = keys,
        TypedText = frame.TypedText,
        Modifiers = modifiers,
        DroppedFiles = frame.DroppedFiles,
    };
}
