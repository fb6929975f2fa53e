/*
 * Covers how scripted input frames are laid over what the device reports. Enqueue queues frames,
 * each Apply takes one and merges it into the device frame it is given, and once the queue is
 * empty the last scripted pointer position stays in force until the real pointer moves. With
 * nothing queued and nothing held, Apply returns the device instance itself, which the tests check
 * by reference. Clear drops both the queue and the held position.
 */
using System.Numerics;
using Quendle.Backend;
using Vorrant.Engine.Backend;

namespace Quendle.Tests.Backend;

public sealed class InputScriptTests
{
    /// <summary>
    /// The fields set here differ from their defaults, so a merge that loses the device's share of
    /// one shows up.
    /// </summary>
    private static readonly InputSnapshot _device = new()
    {
        PointerPosition = new Vector2(5, 5),
        PointerDown = true,
        Wheel = 1,
        KeysPressed = [Key.Tab],
        TypedText = "a",
        Modifiers = KeyModifiers.Shift,
    };

    [Fact]
    public void Merge_ScriptedFrame_TakesItsPointerAndJoinsEverythingElse()
    {
        var scripted = new InputSnapshot
        {
            PointerPosition = new Vector2(270, 557),
            PointerPressed = true,
            Wheel = -3,
            KeysPressed = [Key.Enter, Key.Space],
            TypedText = "bc",
            Modifiers = KeyModifiers.Control,
        };

        // The position is the script's alone, while the device's held button and the script's
        // press both survive. The wheel is summed, 1 + -3 = -2, and keys and text are joined
        // device first, so "a" and "bc" give "abc".
        var merged = InputScript.Merge(_device, scripted);

        Assert.Equal(new Vector2(270, 557), merged.PointerPosition);
        Assert.True(merged.PointerDown);
        Assert.True(merged.PointerPressed);
        Assert.False(merged.PointerReleased);
        Assert.Equal(-2, merged.Wheel);
        Assert.Equal([Key.Tab, Key.Enter, Key.Space], merged.KeysPressed);
        Assert.Equal("abc", merged.TypedText);
        Assert.Equal(KeyModifiers.Shift | KeyModifiers.Control, merged.Modifiers);
    }

    [Fact]
    public void Apply_OneScriptedFramePerPoll_InOrder()
    {
        var script = new InputScript();
        script.Enqueue(new InputSnapshot { PointerPosition = new Vector2(1, 1) });
        script.Enqueue(new InputSnapshot { PointerPosition = new Vector2(2, 2), PointerPressed = true });

        var first = script.Apply(InputSnapshot.Empty, realPointerMoved: false);
        var second = script.Apply(InputSnapshot.Empty, realPointerMoved: false);

        Assert.Equal(new Vector2(1, 1), first.PointerPosition);
        Assert.False(first.PointerPressed);
        Assert.Equal(new Vector2(2, 2), second.PointerPosition);
        Assert.True(second.PointerPressed);
        Assert.Equal(0, script.Pending);
    }

    [Fact]
    public void Apply_AfterTheScript_HoldsItsLastPointerUntilTheRealPointerMoves()
    {
        var script = new InputScript();
        script.Enqueue(new InputSnapshot { PointerPosition = new Vector2(270, 557), PointerReleased = true });
        // Uses up the only queued frame, so the calls below see just the held position.
        script.Apply(_device, realPointerMoved: false);

        var held = script.Apply(_device, realPointerMoved: false);
        // Movement ends the hold for good: the later call reports none and still gets the device
        // frame.
        var released = script.Apply(_device, realPointerMoved: true);
        var later = script.Apply(_device, realPointerMoved: false);

        Assert.Equal(new Vector2(270, 557), held.PointerPosition);
        // Only the position is held. The release belonged to one scripted frame, and repeating it
        // would end a click again on each poll.
        Assert.False(held.PointerReleased);
        Assert.Equal(_device.KeysPressed, held.KeysPressed);
        Assert.Same(_device, released);
        Assert.Same(_device, later);
    }

    [Fact]
    public void Apply_FrameThatDoesNotMoveThePointer_LeavesItWhereItWas()
    {
        var script = new InputScript();
        // This snapshot sets no position, so without movesPointer: false its default would become
        // the pointer.
        script.Enqueue(new InputSnapshot { KeysPressed = [Key.Escape] }, movesPointer: false);
        script.Enqueue(new InputSnapshot { PointerPosition = new Vector2(270, 557) });
        script.Enqueue(new InputSnapshot { KeysPressed = [Key.Enter] }, movesPointer: false);

        var beforeAnyMove = script.Apply(_device, realPointerMoved: false);
        script.Apply(_device, realPointerMoved: false);
        var afterTheMove = script.Apply(_device, realPointerMoved: false);

        Assert.Equal(_device.PointerPosition, beforeAnyMove.PointerPosition);
        Assert.Equal([Key.Tab, Key.Escape], beforeAnyMove.KeysPressed);
        Assert.Equal(new Vector2(270, 557), afterTheMove.PointerPosition);
        Assert.Equal([Key.Tab, Key.Enter], afterTheMove.KeysPressed);
    }

    [Fact]
    public void Apply_WithoutAScript_PassesTheDeviceFrameThrough()
    {
        Assert.Same(_device, new InputScript().Apply(_device, realPointerMoved: false));
    }

    [Fact]
    public void Clear_DropsPendingFramesAndTheHeldPointer()
    {
        var script = new InputScript();
        script.Enqueue(new InputSnapshot { PointerPosition = new Vector2(9, 9) });
        script.Apply(_device, realPointerMoved: false);
        // Queued after a frame was applied, so Clear meets both kinds of state: a held (9, 9) and
        // a pending (8, 8).
        script.Enqueue(new InputSnapshot { PointerPosition = new Vector2(8, 8) });

        script.Clear();

        Assert.Equal(0, script.Pending);
        Assert.Same(_device, script.Apply(_device, realPointerMoved: false));
    }
}
