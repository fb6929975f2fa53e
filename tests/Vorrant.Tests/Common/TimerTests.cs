/*
 * Checks that timer callbacks run from a host update, never inside the scheduling call, and only
 * once their delay has passed. Timer's methods are static, so the host field must exist before a
 * test schedules anything; frames or clock steps then drive the callbacks.
 */
using Vorrant.Engine.Headless;
using Timer = Vorrant.Common.Timer;

namespace Vorrant.Tests.Common;

public sealed class TimerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RunNextFrame_HasNotRunWhenTheCallReturnsAndRunsOnceAtTheNextUpdate()
    {
        var calls = 0;

        Timer.RunNextFrame(() => calls++);

        Assert.Equal(0, calls);
        _host.Frame();
        Assert.Equal(1, calls);
        // A further frame shows that the callback is dropped after running.
        _host.Frame();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RunLater_RunsOnceAndNotBeforeItsDelayOfClockTime()
    {
        var firedAt = new List<double>();
        var start = _host.Clock.Now;

        Timer.RunLater(0.5f, () => firedAt.Add(_host.Clock.Now));
        // Going on to 2.5 s, five times the delay, would expose a repeat. The small tolerances
        // absorb rounding from adding 0.1 repeatedly.
        for (var t = 0.1; t <= 2.5 + 1e-9; t += 0.1)
        {
            _host.Clock.Set(start + t);
            _host.Host.Step();
            if (t < 0.5 - 1e-6)
            {
                Assert.Empty(firedAt);
            }
        }

        var at = Assert.Single(firedAt);
        Assert.True(at - start >= 0.5 - 1e-6, $"fired {at - start} s after the call");
    }

    [Fact]
    public void RunLaterOfZero_RunsAtTheNextUpdateNotInsideTheCall()
    {
        var calls = 0;

        Timer.RunLater(0, () => calls++);

        Assert.Equal(0, calls);
        _host.Frame();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RunLater_CalledFromAnUpdate_StillWaitsItsFullDelay()
    {
        var fired = false;
        // A timer that counted this one-second frame towards its delay would fire too early.
        _host.Frame(1);
        Timer.RunLater(0.5f, () => fired = true);
        var start = _host.Clock.Now;

        while (!fired)
        {
            _host.Frame(0.05);
        }

        Assert.True(_host.Clock.Now - start >= 0.5 - 1e-6);
    }
}
