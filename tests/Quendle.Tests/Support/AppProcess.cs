using System.Diagnostics;

namespace Quendle.Tests.Support;

/// <summary>
/// The real desktop app as its own process on the test's display, on a data folder of the test's: started with
/// the first main-scene frame marked on its output, so a test knows when the player would see the screen.
/// </summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource _shown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private AppProcess(Process process)
    {
        _process = process;
    }

    /// <summary>The process id: also the id its window carries.</summary>
    public int Id => _process.Id;

    /// <summary>
    /// Starts the app built beside the tests on the X display <paramref name="display"/>, with <paramref name="home"/>
    /// as its home and <paramref name="dataFolder"/> as its data folder.
    /// </summary>
    public static AppProcess Start(string display, string home, string dataFolder)
    {
        // a desktop starts the app with the quitting signals at their defaults; a test run started in the background
        // of a script passes SIGINT (and under nohup SIGHUP) on ignored, and an app keeps a signal it was started
        // ignoring ignored, as a background job should. env execs the app, which keeps env's process id.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quendle.dll"));
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["HOME"] = home;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "share");
        start.Environment["QUENDLE_DATA_DIR"] = dataFolder;
        start.Environment[FirstFrameMarker.VariableName] = "1";
        var process = new Process { StartInfo = start };
        var app = new AppProcess(process);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.StartsWith(FirstFrameMarker.Prefix, StringComparison.Ordinal) == true)
            {
                app._shown.TrySetResult();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return app;
    }

    /// <summary>Waits for the first frame of the main scene; false when it did not come within <paramref name="timeout"/>.</summary>
    public bool WaitShown(TimeSpan timeout) => _shown.Task.Wait(timeout);

    /// <summary>Sends <paramref name="signal"/> (a POSIX number: 15 SIGTERM, 2 SIGINT, 1 SIGHUP) to the app.</summary>
    public void Signal(int signal) => Posix.Send(_process.Id, signal);

    /// <summary>Whether the app ignores <paramref name="signal"/>: one it ignores never reaches its quit.</summary>
    public bool Ignores(int signal) => Posix.Ignores(_process.Id, signal);

    /// <summary>Waits for the app to end; its exit code, or null when it still runs after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout) ? _process.ExitCode : null;

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }
}
