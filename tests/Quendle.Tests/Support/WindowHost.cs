using Quendle.Backend;
using Vorrant.Engine;
using Vorrant.Services;
using Vorrant.Scenes;

namespace Quendle.Tests.Support;

/// <summary>
/// The app's host on the real window with a manual clock and data and cache folders in a fresh
/// temporary folder, deleted on dispose. Tests step it a frame at a time. Given a folder, the host uses it
/// and leaves it in place, so a second host can start the app again on what the first one stored.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly bool _ownsFolder;

    public WindowHost(RaylibBackend backend, string? folder = null, Vorrant.Journals.JournalServices? journals = null)
    {
        Backend = backend;
        _ownsFolder = folder is null;
        Folder = folder ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quendle-window-" + Guid.NewGuid().ToString("N"));
        var log = new Log(LogSink);
        Host = new GameHost(new HostOptions
        {
            Clock = Clock,
            Backend = backend.Bundle,
            Paths = new AppPaths(System.IO.Path.Combine(Folder, "data"), System.IO.Path.Combine(Folder, "cache")),
            Log = log,
        });
        // journals are exported inside the test's folder, never into the home folder
        QuendleScenes.Register(Host, journals ?? new Vorrant.Journals.JournalServices { ExportFolder = System.IO.Path.Combine(Folder, "exports") });
    }

    public RaylibBackend Backend { get; }

    public string Folder { get; }

    public ManualClock Clock { get; } = new();

    public MemoryLogSink LogSink { get; } = new();

    public GameHost Host { get; }

    /// <summary>Runs frames of a 60th of a second until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1.0 / 60)
        {
            Clock.Advance(1.0 / 60);
            Host.Step();
        }
    }

    /// <summary>Runs one more frame and saves it under artifacts/screenshots.</summary>
    public ScreenImage Screenshot(string name)
    {
        var path = RepoPaths.Screenshot(name);
        File.Delete(path);
        Backend.Screenshot(path);
        Run(1.0 / 60);
        return ScreenImage.Load(path);
    }

    /// <summary>The first object of that name in the active scene, searched depth first.</summary>
    public GameObject? Find(string name)
    {
        var pending = new Stack<GameObject>(Host.Scenes.ActiveScene?.Roots.Reverse() ?? []);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            if (node.Name == name)
                return node;
            foreach (var child in node.Children.Reverse())
                pending.Push(child);
        }

        return null;
    }

    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
        Backend.Input.ClearScript();
        if (!_ownsFolder)
            return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
