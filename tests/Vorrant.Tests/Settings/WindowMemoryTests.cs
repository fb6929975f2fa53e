using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Settings;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Settings;

/// <summary>The window's size, place and maximised state across restarts, brought back onto a monitor that is there.</summary>
public sealed class WindowMemoryTests
{
    private static readonly Rect[] TwoMonitors = [new Rect(0, 0, 1920, 1080), new Rect(1920, 0, 1280, 1024)];

    public static TheoryData<WindowPlacement, WindowPlacement> Placements() => new()
    {
        // on the first monitor, on the second: kept as they are
        { new(100, 80, 540, 900, false), new(100, 80, 540, 900, false) },
        { new(2000, 50, 600, 800, true), new(2000, 50, 600, 800, true) },
        // the monitor it was on is gone: centred on the first
        { new(3500, 100, 540, 900, false), new(690, 90, 540, 900, false) },
        { new(-2000, -500, 540, 900, false), new(690, 90, 540, 900, false) },
        // larger than any monitor: shrunk to the one it is on
        { new(0, 0, 4000, 3000, false), new(0, 0, 1920, 1080, false) },
        // smaller than the least size the layout is made for
        { new(10, 10, 200, 200, false), new(10, 10, WindowMemory.MinWidth, WindowMemory.MinHeight, false) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Fit_KeepsTheWindowOnAVisibleMonitor(WindowPlacement saved, WindowPlacement expected)
    {
        Assert.Equal(expected, WindowMemory.Fit(saved, TwoMonitors));
    }

    [Fact]
    public void SizePlaceAndMaximised_SurviveARestart()
    {
        using var game = new MainGameRunner();
        var window = game.Host.Backend.Window;
        (window.X, window.Y, window.Width, window.Height) = (300, 120, 720, 960);
        game.Host.Frame();
        // maximising keeps the size it had before, to come back to
        (window.Width, window.Height, window.Maximized) = (1920, 1080, true);
        game.Host.Frame();
        game.Host.Host.Quit();

        game.Restart();

        var restored = game.Host.Backend.Window;
        Assert.Equal(new WindowPlacement(300, 120, 720, 960, true), restored.Placement);
    }

    public static TheoryData<double[], double, bool> Settling() => new()
    {
        // one resize, then still: stored once it has held for the settling time, not before
        { [0], 0.5, false },
        { [0], WindowKeeper.SettleSeconds + 0.1, true },
        // a drag that goes on: each step starts the wait again, so nothing is written while it moves
        { [0, 0.4, 0.8, 1.2, 1.6], 2.0, false },
        { [0, 0.4, 0.8, 1.2, 1.6], 1.6 + WindowKeeper.SettleSeconds + 0.1, true },
    };

    [Theory]
    [MemberData(nameof(Settling))]
    public void ChangedPlacement_IsStoredOnceItHoldsStill_SoAnEndWithoutQuitKeepsIt(double[] changesAt, double endAt, bool kept)
    {
        using var game = new MainGameRunner();
        var window = game.Host.Backend.Window;
        game.Host.Frame();
        var start = game.Host.Clock.Now;
        var width = 600;
        foreach (var at in changesAt)
        {
            game.Host.Run(start + at - game.Host.Clock.Now);
            (window.X, window.Y, window.Width, window.Height) = (40, 30, width += 10, 800);
            game.Host.Frame();
        }

        game.Host.Run(start + endAt - game.Host.Clock.Now);

        // the app ends without its quit (a crash, a power cut): only what was stored comes back
        game.Restart();
        var expected = new WindowPlacement(40, 30, width, 800, false);
        Assert.Equal(kept, AppSettings.Load(game.Host.Host.Preferences).Window == expected);
        if (kept)
        {
            Assert.Equal(expected, game.Host.Backend.Window.Placement);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3")]
    [InlineData("a,b,c,d,max")]
    [InlineData("0,0,-5,600,normal")]
    [InlineData("0,0,500,600,sideways")]
    public void Read_UnreadablePlacement_IsNone(string stored)
    {
        var preferences = new Services.Preferences(null);
        preferences.SetString(AppSettings.WindowKey, stored);
        Assert.Null(AppSettings.Load(preferences).Window);
    }
}
