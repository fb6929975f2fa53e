using System.Diagnostics;

namespace Quendle.Tests.Support;

/// <summary>
/// A virtual X server of the test's own, so what a test does to its windows (a resize, the keyboard's focus, typed
/// keys) never reaches the windows other tests have open on the shared display; stopped on dispose.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    public PrivateDisplay()
    {
        var start = new ProcessStartInfo(ServerPath!, ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();

        // the server writes the number it took once it accepts clients
        var number = _server.StandardOutput.ReadLine()?.Trim();
        if (string.IsNullOrEmpty(number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start.");
        }

        Name = ":" + number;
    }

    /// <summary>The installed Xvfb, or null.</summary>
    public static string? ServerPath { get; } = new[] { "/usr/bin/Xvfb", "/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    public void Dispose()
    {
        // asked to end, the server removes its lock and socket; killed, it would leave them behind
        try
        {
            Posix.Send(_server.Id, Posix.SigTerm);
            if (!_server.WaitForExit(5000))
            {
                _server.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }

        _server.Dispose();
    }
}
