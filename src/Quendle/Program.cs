using Quendle.Backend;
using Quendle.Desktop;
using Vorrant.Engine;
using Vorrant.Services;
using Vorrant.Journals;
using Vorrant.Scenes;

namespace Quendle;

/// <summary>The desktop entry point: opens the window, runs the app's frames until the window is closed or a quitting signal comes.</summary>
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
            // the data folder is chosen before anything reads it: the environment, then this machine's setting
            var defaults = AppPaths.ForApp("Quendle");
            var setting = new DataFolderSetting();
            var dataFolder = DataFolderResolver.Resolve(setting.Read(), defaults.DataDirectoryPath);
            var host = new GameHost(new HostOptions
            {
                Clock = new SystemClock(),
                Backend = backend.Bundle,
                Paths = defaults.WithDataDirectory(dataFolder.Path),
                Time = time,
            });
            using (host)
            {
                QuendleScenes.Register(host, new JournalServices
                {
                    FileChooser = new FallbackFileChooser(new PortalFileChooser(), new QuendleFolderChooser(ShareFolder(backend))),
                    FolderOpener = new DesktopFolderOpener(),
                    ExportFolder = ShareFolder(backend),
                    DataFolderSetting = setting,
                    DataFolderResolution = dataFolder,
                });
                // a signal asks for a frame, after which the loop ends into the same quit as the window's close;
                // one that comes while the first scene loads is read at its first frame
                using var signals = QuitSignals.Listen(host.RequestRedraw);
                var marker = FirstFrameMarker.FromEnvironment();
                using var screenReader = Desktop.AtSpi.AtSpiBridge.StartInBackground(host);

                // a measured start goes straight to the main scene: the splash waits for the player
                host.Scenes.LoadScene(marker is null ? QuendleScenes.Splash : QuendleScenes.MainGame);

                // frames run only when something changed or is due; the loop sleeps in between
                FrameLoop.Run(host, backend, () => signals.Requested || marker?.AfterFrame(host.Scenes.ActiveScene) == true);

                // the placement kept at quitting is where the window is now, not where it was a moment ago
                backend.Window.ForgetPosition();
                host.Quit();
            }
        }

        return 0;
    }

    // journals are exported beside the other exports, in the share target's folder
    private static string ShareFolder(RaylibBackend backend) =>
        backend.Bundle.Share is DesktopShareTarget share ? share.Folder : QuendleFolderChooser.DefaultFolder();
}
