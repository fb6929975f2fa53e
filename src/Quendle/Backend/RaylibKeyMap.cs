/*
 * Translates raylib key codes into the engine's own through one hand-written table. The table is
 * exposed as a list for callers that walk the pairs, and is indexed once, when the type is
 * initialised, into a dictionary that answers single lookups. Both views come from the same rows,
 * so a key added to the table reaches both.
 */
using Raylib_cs;
using Vorrant.Engine.Backend;

namespace Quendle.Backend;

/// <summary>Which raylib keys stand for the engine's keys; the keypad's Enter and digits count as the main ones.</summary>
internal static class RaylibKeyMap
{
    /// <summary>
    /// Device keys must be unique, because the dictionary built from these rows throws on a repeat
    /// and the type then fails to initialise. Engine keys may repeat: Digit1 is in the rows of One
    /// and Kp1, so code walking the list meets it twice and has to treat either key as enough.
    /// </summary>
    public static IReadOnlyList<(KeyboardKey Device, Key Key)> Pairs { get; } =
    [
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.X, Key.X),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4),
        (KeyboardKey.Kp5, Key.Digit5),
        (KeyboardKey.Kp6, Key.Digit6),
        (KeyboardKey.Kp7, Key.Digit7),
        (KeyboardKey.Kp8, Key.Digit8),
        (KeyboardKey.Kp9, Key.Digit9),
        (KeyboardKey.Kp0, Key.Digit0),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5),
        (KeyboardKey.F6, Key.F6),
        (KeyboardKey.F7, Key.F7),
        (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9),
        (KeyboardKey.F10, Key.F10),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>
    /// Has to stay below Pairs: static initialisers run in textual order, so placed above it this
    /// would read a null list and throw. A key without a row, such as KeyboardKey.B, is simply
    /// absent here and falls to the lookup's default.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> _byDevice = Pairs.ToDictionary(p => p.Device, p => p.Key);

    /// <summary>The engine key for a raylib key, or <see cref="Key.None"/> when the engine has none.</summary>
    public static Key ToKey(KeyboardKey device) => _byDevice.GetValueOrDefault(device, Key.None);
}
