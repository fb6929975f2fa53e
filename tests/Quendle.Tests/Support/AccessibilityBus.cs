using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Quendle.Tests.Support;

/// <summary>
/// A desktop's accessibility plumbing for one test, on a private session bus: the AT-SPI bus launcher, which
/// owns <c>org.a11y.Bus</c> there and starts the accessibility bus and its registry. Started in a process group
/// of its own with no display, so nothing reaches the test's X server, and the whole group is stopped on dispose.
/// </summary>
public sealed class AccessibilityBus : IDisposable
{
    public const string LauncherPath = "/usr/libexec/at-spi-bus-launcher";
    public const string RegistryPath = "/usr/libexec/at-spi2-registryd";
    public const string PythonPath = "/usr/bin/python3";

    private readonly PrivateBus _session;
    private readonly Process _launcher;
    private readonly string _runtime;

    public AccessibilityBus()
    {
        _session = new PrivateBus();
        _runtime = Path.Combine(Path.GetTempPath(), "quendle-a11y-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_runtime);
        var start = new ProcessStartInfo("/usr/bin/setsid", [LauncherPath, "--launch-immediately"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Prepare(start.Environment);
        _launcher = Process.Start(start)!;
        _launcher.OutputDataReceived += (_, _) => { };
        _launcher.ErrorDataReceived += (_, _) => { };
        _launcher.BeginOutputReadLine();
        _launcher.BeginErrorReadLine();
        WaitUntilReady();
    }

    /// <summary>Why the test cannot run here, or null when every part is installed.</summary>
    public static string? MissingReason { get; } = FindMissing();

    /// <summary>The private session bus's address.</summary>
    public string SessionAddress => _session.Address;

    /// <summary>Gives a process of the test the private session bus and no display.</summary>
    public void Prepare(IDictionary<string, string?> environment)
    {
        environment["DBUS_SESSION_BUS_ADDRESS"] = _session.Address;
        environment["XDG_RUNTIME_DIR"] = _runtime;
        environment.Remove("DISPLAY");
        environment.Remove("WAYLAND_DISPLAY");
        environment.Remove("AT_SPI_BUS_ADDRESS");
    }

    public void Dispose()
    {
        try
        {
            // the launcher leads its group: its bus daemon and the registry go with it
            using var kill = Process.Start(new ProcessStartInfo("/bin/kill", ["-TERM", "--", "-" + _launcher.Id]) { UseShellExecute = false });
            kill?.WaitForExit(5000);
            if (!_launcher.WaitForExit(5000))
            {
                _launcher.Kill(entireProcessTree: true);
            }
        }
        catch (Exception error) when (error is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }

        _launcher.Dispose();
        _session.Dispose();
        try
        {
            Directory.Delete(_runtime, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // the launcher takes its name on the session bus once its own bus is up: asked until it answers, for a while
    private void WaitUntilReady()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (DateTime.UtcNow < until && !_launcher.HasExited)
        {
            try
            {
                using var session = new DBusConnection(_session.Address);
                session.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(2));
                using (var writer = session.GetMessageWriter())
                {
                    writer.WriteMethodCallHeader(destination: "org.a11y.Bus", path: "/org/a11y/bus", @interface: "org.a11y.Bus", member: "GetAddress");
                    var call = session.CallMethodAsync(writer.CreateMessage());
                    if (call.Wait(TimeSpan.FromSeconds(2)))
                    {
                        return;
                    }
                }
            }
            catch (AggregateException)
            {
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException("The AT-SPI bus launcher did not come up on the private bus.");
    }

    private static string? FindMissing()
    {
        if (PrivateBus.DaemonPath is null)
        {
            return "dbus-daemon is not installed (apt-get install dbus-daemon).";
        }

        if (!File.Exists(LauncherPath) || !File.Exists(RegistryPath))
        {
            return "The AT-SPI registry is not installed (apt-get install at-spi2-core).";
        }

        if (!File.Exists("/usr/bin/setsid"))
        {
            return "setsid is not installed (apt-get install util-linux).";
        }

        if (!File.Exists(PythonPath))
        {
            return "Debian's python3 is not installed (apt-get install python3-pyatspi).";
        }

        using var probe = Process.Start(new ProcessStartInfo(PythonPath, ["-c", "import pyatspi"])
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        probe.WaitForExit(20000);
        return probe.HasExited && probe.ExitCode == 0 ? null : "pyatspi is not installed for /usr/bin/python3 (apt-get install python3-pyatspi).";
    }
}
