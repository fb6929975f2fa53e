/*
 * Checks how the accessibility bridge starts when the desktop offers less than a full screen
 * reader setup. Without a usable session bus, or without an accessibility bus behind it,
 * StartAsync gives null and the app gets no listener. With a registry but no client, the bridge
 * connects and stays quiet. Every wait is bounded, so a stuck connection fails the test.
 */
using Quendle.Desktop.AtSpi;
using Quendle.Tests.Support;
using Vorrant.Engine.Headless;

namespace Quendle.Tests.Desktop.AtSpi;

public sealed class AtSpiBridgeTests
{
    // a guard against a hang, not a measure of speed
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/quendle/bus")]
    [InlineData("not an address")]
    public async Task NoSessionBus_LeavesTheAppAsItWas(string address)
    {
        using var h = new HeadlessHost();

        var bridge = await AtSpiBridge.StartAsync(h.Host, address).WaitAsync(HangGuard);

        Assert.Null(bridge);
        Assert.Null(h.Host.Ui.Accessibility.Listener);
    }

    [BusFact]
    public async Task ASessionBusWithoutAnAccessibilityBus_LeavesTheAppAsItWas()
    {
        using var bus = new PrivateBus();
        using var h = new HeadlessHost();

        var bridge = await AtSpiBridge.StartAsync(h.Host, bus.Address).WaitAsync(HangGuard);

        Assert.Null(bridge);
        Assert.Null(h.Host.Ui.Accessibility.Listener);
    }

    [AccessibilityFact]
    public async Task WithTheRegistryButNoClient_TheAppIsRegisteredAndTellsNothing()
    {
        using var desktop = new AccessibilityBus();
        using var app = new RunningApp(desktop.SessionAddress);

        var bridge = await app.Started.WaitAsync(HangGuard);
        // Starts as a real object so that the null check below passes only if the frame callback
        // ran and read null from the app.
        var listener = new object();
        await app.OnFrame(h => listener = h.Host.Ui.Accessibility.Listener!).WaitAsync(HangGuard);

        Assert.StartsWith(":", bridge.BusName, StringComparison.Ordinal);
        Assert.False(bridge.IsListening);
        Assert.Null(listener);
    }
}
