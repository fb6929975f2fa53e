using System.Diagnostics;
using Vorrant.Engine;

namespace Quendle.Backend;

/// <summary>
/// The desktop's frame loop. A frame runs only when it has something to do: input, or the host's next due
/// time (an animation, a paced tween's next step, a task's wait, a caret blink). In between, the loop sleeps on
/// the window's display connection (<see cref="DisplayEventWait"/>) until an event arrives, the next due time
/// comes or another thread asks for a redraw, and wakes at least every <see cref="LongestNapSeconds"/>
/// to look. Raylib's own event waiting blocks with no timeout and cannot be woken from another thread, so it
/// would hold due times and background answers (the file chooser) until the next mouse move. Where there is no
/// display connection to wait on, the loop polls the events <see cref="IdlePollsPerSecond"/> times a second,
/// half as often once nothing has run for <see cref="RestSeconds"/>. Busy frames are paced to
/// <see cref="RaylibWindow.FramesPerSecond"/>.
/// </summary>
public static class FrameLoop
{
    /// <summary>How often the events are polled while nothing runs, without a display connection to wait on.</summary>
    public const int IdlePollsPerSecond = 60;

    /// <summary>After this long without a frame the polling loop polls at half the rate: the app is at rest beside the player.</summary>
    public const double RestSeconds = 2;

    /// <summary>The longest the waiting loop sleeps without a look: a safety net for a change nobody announced.</summary>
    public const double LongestNapSeconds = 0.25;

    /// <summary>
    /// Runs frames until the window is closed or the host quits. <paramref name="afterFrame"/> is asked after
    /// each frame that ran whether to stop.
    /// </summary>
    public static void Run(GameHost host, RaylibBackend backend, Func<bool>? afterFrame = null)
    {
        using var events = DisplayEventWait.TryCreate();
        if (events is not null)
            host.RedrawRequestedBetweenFrames = events.Wake;
        try
        {
            Loop(host, backend, events, afterFrame);
        }
        finally
        {
            host.RedrawRequestedBetweenFrames = null;
        }
    }

    private static void Loop(GameHost host, RaylibBackend backend, DisplayEventWait? events, Func<bool>? afterFrame)
    {
        var frame = 1.0 / RaylibWindow.FramesPerSecond;
        var poll = 1.0 / IdlePollsPerSecond;
        var watch = Stopwatch.StartNew();
        var lastFrame = double.NegativeInfinity;
        while (!backend.Window.CloseRequested && !host.HasQuit)
        {
            if (backend.Input.WindowChanged())
                host.RequestRedraw();

            // a screen reader's questions are answered at once, not at the next paced frame
            host.RunPostedWork();

            var now = watch.Elapsed.TotalSeconds;
            var due = host.NeedsFrame(host.Clock.Now) || backend.Input.HasActivity();
            if (due && now - lastFrame >= frame)
            {
                lastFrame = now;
                host.Step();
                if (afterFrame?.Invoke() == true)
                    return;
                continue;
            }

            // a frame that has to wait for the pace sleeps out the rest of the 60th; what arrives meanwhile is read then
            if (due)
            {
                Sleep(lastFrame + frame - now);
                continue;
            }

            var untilDue = host.NextFrameDue - host.Clock.Now;
            if (events is not null)
            {
                events.Wait(Math.Min(LongestNapSeconds, untilDue));
                continue;
            }

            // until the host's next due time or the next poll, whichever comes first
            var pollEvery = now - lastFrame > RestSeconds ? 2 * poll : poll;
            Sleep(Math.Min(pollEvery, untilDue));
        }
    }

    private static void Sleep(double seconds)
    {
        if (seconds > 0.0005)
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }
}
