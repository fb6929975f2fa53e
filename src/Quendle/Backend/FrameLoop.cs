using System.Diagnostics;
using Vorrant.Engine;

namespace Quendle.Backend;

/// <summary>
/// The desktop's frame loop. A frame runs only when it has something to do: input, or the host's next due
/// time (an animation, a paced tween's next step, a task's wait, a caret blink). In between, the loop polls
/// the window's events <see cref="IdlePollsPerSecond"/> times a second, half as often once nothing has run for
/// <see cref="RestSeconds"/>, and sleeps. Raylib's own event waiting
/// blocks until an event with no way to wake it at a given time, or from another thread, so a short sleep
/// between polls is the portable choice: a poll with nothing to report costs well under a tenth of a
/// millisecond. Busy frames are paced to <see cref="RaylibWindow.FramesPerSecond"/>.
/// </summary>
public static class FrameLoop
{
    /// <summary>How often the events are polled while nothing runs: the longest a first key or click waits.</summary>
    public const int IdlePollsPerSecond = 60;

    /// <summary>After this long without a frame the loop polls at half the rate: the app is at rest beside the player.</summary>
    public const double RestSeconds = 2;

    /// <summary>
    /// Runs frames until the window is closed or the host quits. <paramref name="afterFrame"/> is asked after
    /// each frame that ran whether to stop.
    /// </summary>
    public static void Run(GameHost host, RaylibBackend backend, Func<bool>? afterFrame = null)
    {
        var frame = 1.0 / RaylibWindow.FramesPerSecond;
        var poll = 1.0 / IdlePollsPerSecond;
        var watch = Stopwatch.StartNew();
        var lastFrame = double.NegativeInfinity;
        while (!backend.Window.CloseRequested && !host.HasQuit)
        {
            if (backend.Input.WindowChanged())
                host.RequestRedraw();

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

            // until the next frame may start, the host's next due time, or the next poll, whichever comes first
            var pollEvery = now - lastFrame > RestSeconds ? 2 * poll : poll;
            var wait = due ? lastFrame + frame - now : Math.Min(pollEvery, host.NextFrameDue - host.Clock.Now);
            if (wait > 0.0005)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }
}
