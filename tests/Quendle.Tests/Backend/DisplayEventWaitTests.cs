using System.Diagnostics;
using Quendle.Backend;
using Quendle.Tests.Support;
using Raylib_cs;

namespace Quendle.Tests.Backend;

// the bounds on elapsed time below are far from what they guard against: a wait that is never woken lasts the
// full 20 s, one that never sleeps returns at once
[Collection(WindowCollection.Name)]
public sealed class DisplayEventWaitTests
{
    private const double Long = 20;
    private readonly WindowFixture _window;

    public DisplayEventWaitTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void Wake_FromAnotherThread_EndsALongWait()
    {
        using var wait = Open();
        using var waker = new Timer(_ => wait.Wake(), null, 100, Timeout.Infinite);

        var seconds = Timed(() => wait.Wait(Long));

        Assert.InRange(seconds, 0.05, Long / 2);
    }

    [WindowFact]
    public void Wake_BeforeTheWait_EndsItAtOnce_AndIsUsedUpByIt()
    {
        using var wait = Open();
        wait.Wake();
        wait.Wake();

        var first = Timed(() => wait.Wait(Long));
        var second = Timed(() => wait.Wait(0.3));

        Assert.True(first < Long / 2);
        // two wakes asked before one wait are one wake: the next wait sleeps its whole time
        Assert.InRange(second, 0.25, Long / 2);
    }

    [WindowFact]
    public void EventFromTheDisplay_EndsALongWait()
    {
        var backend = _window.Backend;
        using var wait = Open();

        // the pointer moved into the window by the server reaches the window as an event
        Raylib.SetMousePosition(backend.Window.Width / 3, backend.Window.Height / 3);
        var seconds = Timed(() => wait.Wait(Long));
        Raylib.SetMousePosition(backend.Window.Width / 2, backend.Window.Height / 2);

        Assert.True(seconds < Long / 2, $"the wait lasted {seconds:F1} s");
    }

    [WindowFact]
    public void AfterDispose_WakeDoesNothing()
    {
        var wait = Open();
        wait.Dispose();

        wait.Wake();
        wait.Dispose();
    }

    // what the window and earlier tests left queued is read first, so a test waits only for what it makes itself
    private DisplayEventWait Open()
    {
        var backend = _window.Backend;
        var wait = DisplayEventWait.TryCreate() ?? throw new InvalidOperationException("The window's display connection could not be waited on.");
        DrainEvents(backend, wait);
        return wait;
    }

    private static void DrainEvents(RaylibBackend backend, DisplayEventWait wait)
    {
        for (var i = 0; i < 20; i++)
        {
            backend.Input.Poll();
            if (Timed(() => wait.Wait(0.05)) >= 0.04)
                return;
        }
    }

    private static double Timed(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalSeconds;
    }
}
