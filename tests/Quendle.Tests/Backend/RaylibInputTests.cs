/*
 * Checks that input scripted through the real window's input object comes out of Poll one frame at
 * a time and in order. The input object is shared by the collection, so each test clears the
 * script first and again at the end, which also lets go of the held pointer.
 */
using System.Numerics;
using Quendle.Tests.Support;
using Vorrant.Engine.Backend;

namespace Quendle.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class RaylibInputTests
{
    private readonly WindowFixture _window;

    public RaylibInputTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void EnqueueClick_PollsHoverPressRelease_ThenKeepsThePointerThere()
    {
        var input = _window.Backend.Input;
        input.ClearScript();
        var begin = new Vector2(270, 557);

        input.EnqueueClick(begin);
        // ToList makes the four polls happen here, once; left lazy, each assertion would poll
        // again. Three frames are the click, hover, press and release, and the fourth shows that
        // only the position remains.
        var frames = Enumerable.Range(0, 4).Select(_ => input.Poll()).ToList();

        Assert.All(frames, f => Assert.Equal(begin, f.PointerPosition));
        Assert.Equal([false, true, false, false], frames.Select(f => f.PointerPressed));
        Assert.Equal([false, true, false, false], frames.Select(f => f.PointerDown));
        Assert.Equal([false, false, true, false], frames.Select(f => f.PointerReleased));
        Assert.Equal(0, input.PendingScriptedFrames);
        input.ClearScript();
    }

    [WindowFact]
    public void EnqueueKeyAndText_ReachTheNextPollsInOrder_WithoutMovingThePointer()
    {
        var input = _window.Backend.Input;
        input.ClearScript();
        var field = new Vector2(120, 300);

        input.Enqueue(new InputSnapshot { PointerPosition = field });
        input.EnqueueKey(Key.Enter, KeyModifiers.Control);
        input.EnqueueText("Жук");
        input.Poll();
        var key = input.Poll();
        var text = input.Poll();

        Assert.True(key.WasPressed(Key.Enter));
        // Masked, so another modifier held on the real keyboard during the run does not fail the
        // check.
        Assert.Equal(KeyModifiers.Control, key.Modifiers & KeyModifiers.Control);
        Assert.Equal("Жук", text.TypedText);
        Assert.Equal(field, key.PointerPosition);
        Assert.Equal(field, text.PointerPosition);
        input.ClearScript();
    }
}
