/*
 * Checks the queue behind GameHost.Post: work may be posted from another thread, and it runs on
 * the thread that runs the frame, in the next frame or in a RunPostedWork call between frames.
 * Posting asks for a frame through NeedsFrame and RedrawRequestedBetweenFrames, yet the work alone
 * causes no drawing. Each test runs a frame or more first, so that what it measures comes from the
 * posted work.
 */
using Vorrant.Engine.Headless;

namespace Vorrant.Engine.Tests.Core;

public sealed class GameHostPostTests
{
    [Fact]
    public void PostedWork_RunsInTheNextFrame_OnTheFramesThread_AndWakesTheLoop()
    {
        using var h = new HeadlessHost();
        h.Frame();
        h.Frame();
        var wakes = 0;
        // Counted with Interlocked because the callback may run on the posting thread.
        h.Host.RedrawRequestedBetweenFrames = () => Interlocked.Increment(ref wakes);
        var frameThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        long ranInFrame = -1;

        var other = new Thread(() => h.Host.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranInFrame = h.Host.FrameCount;
        }));
        other.Start();
        // Waiting for the thread puts the work in the queue before NeedsFrame is asked and the
        // frame runs.
        other.Join();
        var due = h.Host.NeedsFrame(h.Clock.Now);
        h.Frame();

        Assert.Equal(1, wakes);
        Assert.True(due);
        Assert.Equal(frameThread, ranOn);
        Assert.Equal(h.Host.FrameCount, ranInFrame);
        Assert.False(h.Host.NeedsFrame(h.Clock.Now));
    }

    [Fact]
    public void PostedWork_DrawsNothingByItself_AndAFailureEndsOnlyItsOwnWork()
    {
        using var h = new HeadlessHost();
        h.Run(0.5);
        var drawn = h.Host.FramesDrawn;
        var ran = new List<string>();

        h.Host.Post(() => ran.Add("read"));
        // Stands between two good pieces of work, so the list shows that both the earlier and the
        // later one ran.
        h.Host.Post(() => throw new InvalidOperationException("broken"));
        h.Host.Post(() => ran.Add("after"));
        h.Frame();

        Assert.Equal(["read", "after"], ran);
        Assert.Equal(drawn, h.Host.FramesDrawn);
        Assert.Contains(h.Host.ReportedErrors, static e => e.Where == "posted work");
    }

    [Fact]
    public void WorkPostedByPostedWork_WaitsForTheNextFrame()
    {
        using var h = new HeadlessHost();
        h.Frame();
        var frames = new List<long>();

        h.Host.Post(() =>
        {
            frames.Add(h.Host.FrameCount);
            // Posted while the queue is being run; it must wait, so the two recorded frame numbers
            // differ by exactly one.
            h.Host.Post(() => frames.Add(h.Host.FrameCount));
        });
        h.Frame();
        h.Frame();

        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void PostedWork_CanRunBetweenFrames_InTheHostsFlow()
    {
        using var h = new HeadlessHost();
        h.Frame();
        var frames = h.Host.FrameCount;
        GameHost? live = null;

        var none = h.Host.RunPostedWork();
        // The host may want a frame for other reasons, so the answer before posting is kept and
        // compared rather than expected to be false.
        var due = h.Host.NeedsFrame(h.Clock.Now);
        // Platform.Host is read inside the work, which shows that the work sees this host as the
        // live one.
        h.Host.Post(() => live = Platform.Host);
        var ran = h.Host.RunPostedWork();

        Assert.False(none);
        Assert.True(ran);
        Assert.Same(h.Host, live);
        Assert.Equal(frames, h.Host.FrameCount);
        // nothing is left for a frame to do that was not there before
        Assert.Equal(due, h.Host.NeedsFrame(h.Clock.Now));
    }
}
