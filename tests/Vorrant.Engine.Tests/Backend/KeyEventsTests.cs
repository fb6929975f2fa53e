using Vorrant.Engine.Backend;
using static Vorrant.Engine.Backend.KeyEvents;

namespace Vorrant.Engine.Tests.Backend;

/// <summary>A frame's queue of presses read as the chords they were, and the frames that replay them in order.</summary>
public sealed class KeyEventsTests
{
    private static readonly Press ShiftDown = Press.Of(KeyModifiers.Shift);
    private static readonly Press AltDown = Press.Of(KeyModifiers.Alt);
    private static readonly Press ControlDown = Press.Of(KeyModifiers.Control);

    public static TheoryData<string, KeyModifiers, Press[], string> Queues() => new()
    {
        // Shift pressed and let go between two frames: the Enter after it is still Shift+Enter
        { "Shift+Enter within a frame", KeyModifiers.None, [ShiftDown, new(Key.Enter)], "Shift:Enter" },
        // Enter, then Alt+L before the next frame: the Enter is a plain one, the L an Alt+L
        { "Alt+letter just after Enter", KeyModifiers.None, [new(Key.Enter), AltDown, new(Key.L)], "None:Enter | Alt:L" },
        { "a modifier held from before", KeyModifiers.Control, [new(Key.Z), new(Key.Z)], "Control:Z,Z" },
        { "two modifiers gathered", KeyModifiers.None, [ControlDown, ShiftDown, new(Key.Z)], "Shift, Control:Z" },
        { "plain keys stay in one frame", KeyModifiers.None, [new(Key.Backspace), new(Key.Left), new(Key.Enter)], "None:Backspace,Left,Enter" },
        { "Tab, then Shift+Tab", KeyModifiers.None, [new(Key.Tab), ShiftDown, new(Key.Tab)], "None:Tab | Shift:Tab" },
        { "only a modifier", KeyModifiers.None, [AltDown], "None:" },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void AFramesQueue_ReplaysAsTheChordsItHeld_InOrder(string why, KeyModifiers heldBefore, Press[] queue, string expected)
    {
        var frame = new InputSnapshot { PointerPosition = new(5, 7), TypedText = "ab", Wheel = 1, PointerPressed = true };

        var frames = Split(frame, Resolve(queue, heldBefore), heldBefore);

        Assert.Equal(expected, string.Join(" | ", frames.Select(static f => f.Modifiers + ":" + string.Join(",", f.KeysPressed))));
        Assert.True(frames.Count >= 1, why);

        // the frame's own input comes once, with the first chord; the later ones only rest the pointer
        Assert.Equal("ab", frames[0].TypedText);
        Assert.True(frames[0].PointerPressed);
        Assert.All(frames.Skip(1), f => Assert.True(f.TypedText.Length == 0 && f.Wheel == 0 && !f.PointerPressed && f.PointerPosition == frame.PointerPosition));
    }
}
