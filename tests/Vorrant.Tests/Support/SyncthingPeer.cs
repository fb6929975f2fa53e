/*
 * Runs real Syncthing processes as test peers and watches them through their REST API. Pair builds
 * both instances first and only then writes their configs, because each config names the other's
 * device ID and sync port. Start then launches one side and returns once its API answers. From
 * there a test polls ConnectedTo and InStepWith through Until, since syncing goes on in the
 * background. Get turns a failed request into null, so the polls read "no answer yet" as "not
 * done" and try again. Dispose ends the process and leaves the folders on disk.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text.Json;

namespace Vorrant.Tests.Support;

/// <summary>
/// One Syncthing instance for a test: a home of its own, its GUI and sync on loopback ports, discovery, relays and
/// NAT off, sharing one folder with one peer. Talks to it through its REST API with the key written in its config.
/// </summary>
public sealed class SyncthingPeer : IDisposable
{
    /// <summary>
    /// Both configs and the status queries use this one ID; Syncthing matches a shared folder
    /// between devices by ID, not by path.
    /// </summary>
    public const string FolderId = "quendle";

    /// <summary>
    /// A request that takes longer than this surfaces as TaskCanceledException, which Get turns
    /// into null, so a slow answer only costs a poll one round.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private Process? _process;

    /// <summary>
    /// The order matters: the directories must exist before Syncthing is run on them, and -generate
    /// must have made the certificate before -device-id can print the ID that is derived from it.
    /// </summary>
    private SyncthingPeer(string home, string folder)
    {
        Home = home;
        Folder = folder;
        ApiKey = Guid.NewGuid().ToString("N");
        // Both ports are fixed here, before any process runs, because this side's config needs
        // both and the peer's config needs the sync port.
        GuiPort = FreePort();
        SyncPort = FreePort();
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(folder);
        Run("-generate=" + home);
        // Keeps only the last line of the trimmed output, so lines printed ahead of the ID are
        // dropped.
        DeviceId = Run("-home", home, "-device-id").Trim().Split('\n')[^1].Trim();
        _http.DefaultRequestHeaders.Add("X-API-Key", ApiKey);
    }

    public string Home { get; }

    public string Folder { get; }

    public string ApiKey { get; }

    public int GuiPort { get; }

    public int SyncPort { get; }

    public string DeviceId { get; }

    /// <summary>The syncthing program on the PATH, or null.</summary>
    public static string? Executable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(static dir => Path.Combine(dir, "syncthing"))
            .FirstOrDefault(File.Exists);

    /// <summary>Two instances that know each other by device ID and share one folder each; not yet started.</summary>
    public static (SyncthingPeer A, SyncthingPeer B) Pair(string root)
    {
        // Neither WriteConfig call may move above the second constructor: a's config holds b's
        // DeviceId and SyncPort, and the reverse.
        var a = new SyncthingPeer(Path.Combine(root, "st-a"), Path.Combine(root, "a", "data"));
        var b = new SyncthingPeer(Path.Combine(root, "st-b"), Path.Combine(root, "b", "data"));
        a.WriteConfig(b);
        b.WriteConfig(a);
        return (a, b);
    }

    /// <summary>
    /// Needs the config written by Pair, and syncthing on the PATH, which SyncthingFactAttribute
    /// checks before a test runs. Blocks until the API answers, and throws TimeoutException if it
    /// has not within 30 seconds.
    /// </summary>
    public void Start()
    {
        var info = new ProcessStartInfo(Executable()!)
        {
            ArgumentList = { "-home", Home, "-no-browser", "-no-restart", "-gui-address", $"127.0.0.1:{GuiPort}" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Keeps Syncthing from adding a default folder of its own beside the one folder under
        // test; the next variable turns its self-upgrade off.
        info.Environment["STNODEFAULTFOLDER"] = "1";
        info.Environment["STNOUPGRADE"] = "1";
        _process = Process.Start(info)!;
        _process.OutputDataReceived += static (_, _) => { };
        _process.ErrorDataReceived += static (_, _) => { };
        // The output is redirected, so it must be read even though the handlers drop it: a full
        // pipe would block Syncthing in the middle of a test.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        // While the port is not open yet the request fails and Get returns null, so this loop also
        // covers the time the process needs to come up.
        Until(TimeSpan.FromSeconds(30), () => Get("/rest/system/ping") is not null, "Syncthing's REST API did not answer");
    }

    /// <summary>Whether this side holds everything the peer has and the peer everything this side has, and both sit idle.</summary>
    public bool InStepWith(SyncthingPeer peer)
    {
        // Both questions go to this side's API: the first covers what this side still needs and
        // its own folder state, the second what this side knows of the peer's progress. If either
        // gets no answer the result is false.
        var status = Get($"/rest/db/status?folder={FolderId}");
        var completion = Get($"/rest/db/completion?folder={FolderId}&device={peer.DeviceId}");
        return status is { } s && completion is { } c
            && s.GetProperty("state").GetString() == "idle"
            && s.GetProperty("needFiles").GetInt64() == 0
            && c.GetProperty("completion").GetDouble() >= 100
            && c.GetProperty("needItems").GetInt64() == 0;
    }

    /// <summary>Whether the two are connected.</summary>
    public bool ConnectedTo(SyncthingPeer peer) =>
        Get("/rest/system/connections") is { } c
        && c.GetProperty("connections").TryGetProperty(peer.DeviceId, out var link)
        && link.GetProperty("connected").GetBoolean();

    /// <summary>Waits for <paramref name="done"/>, checking every 250 ms; fails the test with <paramref name="what"/> after <paramref name="limit"/>.</summary>
    public static void Until(TimeSpan limit, Func<bool> done, string what) => Until(limit, done, () => what);

    /// <summary>As <see cref="Until(TimeSpan, Func{bool}, string)"/>, the failure told as things stand when the wait gives up.</summary>
    public static void Until(TimeSpan limit, Func<bool> done, Func<string> what)
    {
        // The condition is tested before the clock, so one that already holds returns without
        // sleeping, and one that turns true during the last sleep still passes. The limit is
        // therefore overrun by up to one sleep plus the time the condition itself takes.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > limit)
            {
                // The message is built only here, so it can describe the state at the moment of
                // giving up.
                throw new TimeoutException($"{what()} within {limit.TotalSeconds:0} s.");
            }

            Thread.Sleep(250);
        }
    }

    /// <summary>
    /// Also works on a peer that was never started, where the process is null. The wait after the
    /// kill gives the process time to let go of its files before the caller deletes the folders.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (_process is { HasExited: false })
            {
                // The process may end between the HasExited test and this call, which is one way
                // to reach the catch below.
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }

        _process?.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// Returns null when the connection fails, the status is not a success, the request times out
    /// or the body is not JSON. Other exceptions pass through to the test.
    /// </summary>
    private JsonElement? Get(string path)
    {
        try
        {
            var text = _http.GetStringAsync(new Uri($"http://127.0.0.1:{GuiPort}{path}")).GetAwaiter().GetResult();
            // Clone detaches the element from its JsonDocument, so callers can hold it without
            // keeping track of the document's lifetime.
            return JsonDocument.Parse(text).RootElement.Clone();
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Replaces the config in the home folder, so it must run after the constructor's -generate and
    /// before Start, when Syncthing reads it. The peer gets a fixed loopback address because
    /// discovery is off and could not find it. The one-second watcher delay and ten-second rescan
    /// make changes spread within a test's patience.
    /// </summary>
    private void WriteConfig(SyncthingPeer peer)
    {
        var config = $"""
            <configuration version="36">
                <folder id="{FolderId}" label="{FolderId}" path="{Folder}" type="sendreceive" rescanIntervalS="10" fsWatcherEnabled="true" fsWatcherDelayS="1" ignorePerms="false" autoNormalize="true">
                    <device id="{DeviceId}"></device>
                    <device id="{peer.DeviceId}"></device>
                    <minDiskFree unit="%">0</minDiskFree>
                </folder>
                <device id="{DeviceId}" name="self" compression="metadata" introducer="false">
                    <address>dynamic</address>
                </device>
                <device id="{peer.DeviceId}" name="peer" compression="metadata" introducer="false">
                    <address>tcp://127.0.0.1:{peer.SyncPort}</address>
                </device>
                <gui enabled="true" tls="false" debugging="false">
                    <address>127.0.0.1:{GuiPort}</address>
                    <apikey>{ApiKey}</apikey>
                </gui>
                <options>
                    <listenAddress>tcp://127.0.0.1:{SyncPort}</listenAddress>
                    <globalAnnounceEnabled>false</globalAnnounceEnabled>
                    <localAnnounceEnabled>false</localAnnounceEnabled>
                    <relaysEnabled>false</relaysEnabled>
                    <natEnabled>false</natEnabled>
                    <startBrowser>false</startBrowser>
                    <urAccepted>-1</urAccepted>
                    <autoUpgradeIntervalH>0</autoUpgradeIntervalH>
                    <crashReportingEnabled>false</crashReportingEnabled>
                    <minHomeDiskFree unit="%">0</minHomeDiskFree>
                    <!-- a pull whose source was replaced meanwhile (a journal's backup rewritten) leaves its temporary
                         file for reuse, a day by default; the tests look for anything the tool leaves behind, so these
                         go at the next scan -->
                    <keepTemporariesH>0</keepTemporariesH>
                </options>
            </configuration>
            """;
        File.WriteAllText(Path.Combine(Home, "config.xml"), config);
    }

    /// <summary>
    /// Runs syncthing to its end and returns standard output followed by standard error. Throws
    /// TimeoutException after killing the process if it has not ended in 30 seconds.
    /// </summary>
    private static string Run(params string[] arguments)
    {
        var info = new ProcessStartInfo(Executable()!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        info.Environment["STNODEFAULTFOLDER"] = "1";
        using var process = Process.Start(info)!;
        // Both reads start before the wait; if they came after it, a process that filled one pipe
        // would block and the wait would run out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("syncthing " + string.Join(' ', arguments) + " did not end.");
        }

        return output.Result + errors.Result;
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The listener is stopped at once so
    /// that Syncthing can bind the same number later.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
