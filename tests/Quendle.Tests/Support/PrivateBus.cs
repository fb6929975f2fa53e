using System.Diagnostics;

namespace Quendle.Tests.Support;

/// <summary>
/// A D-Bus daemon of the test's own on a socket in a temporary folder, with no services to activate, so a test
/// sees exactly the bus it builds; stopped and removed on dispose.
/// </summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _folder;

    public PrivateBus()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quendle-bus-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        var socket = Path.Combine(_folder, "bus");
        var config = Path.Combine(_folder, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={socket}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        _daemon = Process.Start(new ProcessStartInfo(DaemonPath!, ["--config-file=" + config, "--nofork", "--print-address"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;

        // the daemon prints its address once it listens
        Address = _daemon.StandardOutput.ReadLine()?.Trim() ?? throw new InvalidOperationException("dbus-daemon did not start.");
    }

    /// <summary>The installed dbus-daemon, or null.</summary>
    public static string? DaemonPath { get; } = new[] { "/usr/bin/dbus-daemon", "/bin/dbus-daemon" }.FirstOrDefault(File.Exists);

    /// <summary>The bus address to connect to.</summary>
    public string Address { get; }

    public void Dispose()
    {
        try
        {
            _daemon.Kill();
            _daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        _daemon.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
