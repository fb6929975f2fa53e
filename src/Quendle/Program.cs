using Quendle.Backend;
using Quendle.Desktop;
using Vorrant.Engine;
using Vorrant.Engine.Services;
using Vorrant.Scenes;

namespace Quendle;

/// <summary>The desktop entry point: opens the window, runs the app's frames until the window is closed.</summary>
public static class Program
{
    public static int Main()
    {
        // one source of wall-clock time for the host and the files the share target names
        var time = TimeProvider.System;
        RaylibBackend backend;
        try
        {
            backend = RaylibBackend.Create(new DesktopShareTarget(new RaylibClipboard(), now: () => time.GetLocalNow().DateTime));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Console.Error.WriteLine($"Quendle cannot start: {e.Message}");
            return 1;
        }

        using (backend)
        {
            var host = new GameHost(new HostOptions
            {
                Clock = new SystemClock(),
                Backend = backend.Bundle,
                Paths = AppPaths.ForApp("Quendle"),
                Time = time,
            });
            using (host)
            {
                QuendleScenes.Register(host);
                var marker = FirstFrameMarker.FromEnvironment();

                // a measured start goes straight to the main scene: the splash waits for the player
                host.Scenes.LoadScene(marker is null ? QuendleScenes.Splash : QuendleScenes.MainGame);

                // frames run only when something changed or is due; the loop sleeps in between
                FrameLoop.Run(host, backend, marker is null ? null : () => marker.AfterFrame(host.Scenes.ActiveScene?.Name));

                host.Quit();
            }
        }

        return 0;
    }
}
