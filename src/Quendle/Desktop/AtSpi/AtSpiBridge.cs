using System.Runtime.CompilerServices;
using Tmds.DBus.Protocol;
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;

namespace Quendle.Desktop.AtSpi;

/// <summary>
/// Puts the window's widgets on the desktop's accessibility bus (AT-SPI2), where a screen reader reads and
/// drives them. It asks the session bus's <c>org.a11y.Bus</c> where the accessibility bus is, registers the app
/// with the registry there, and answers the bus's questions about the objects <see cref="AccessibleView"/> sees.
/// The calls arrive on the bus's threads; each is answered on the frame's thread through
/// <see cref="GameHost.Post"/>, from the objects as they stand, so nothing is copied ahead. Events are sent only
/// while some client has asked the registry for events: until then the hub has no listener and the frames do
/// nothing for it.
/// </summary>
public sealed partial class AtSpiBridge : IPathMethodHandler, IDisposable
{
    private readonly GameHost _host;
    private readonly DBusConnection _bus;
    private readonly List<IDisposable> _watches = [];
    private readonly Listener _listener;

    // object ids, kept on the frame's thread: a weak table so a destroyed object's id goes with it
    private readonly ConditionalWeakTable<GameObject, StrongBox<int>> _ids = new();
    private readonly Dictionary<int, WeakReference<GameObject>> _objects = [];
    private int _nextId;
    private int _sweepAt = 256;

    private (string Service, string Path) _desktop = (AtSpiNames.RegistryService, AtSpiNames.RootPath);
    private volatile bool _listening;
    private int _applicationId;
    private bool _disposed;

    private AtSpiBridge(GameHost host, DBusConnection bus)
    {
        _host = host;
        _bus = bus;
        _listener = new Listener(this);
    }

    /// <summary>How long a connection or the registry may take to answer before the bridge gives up.</summary>
    public static TimeSpan ConnectTimeout { get; } = TimeSpan.FromSeconds(3);

    /// <summary>How long a question may wait for a frame before it is answered with an error.</summary>
    public static TimeSpan FrameTimeout { get; } = TimeSpan.FromSeconds(5);

    /// <summary>The bridge's name on the accessibility bus.</summary>
    public string BusName => _bus.UniqueName ?? "";

    /// <summary>Whether some client listens for events, so the widgets' changes are told.</summary>
    public bool IsListening => _listening;

    public string Path => AtSpiNames.Prefix;

    public bool HandlesChildPaths => true;

    /// <summary>
    /// Connects to the accessibility bus of the session bus at <paramref name="sessionAddress"/> (when null, the
    /// bus <c>AT_SPI_BUS_ADDRESS</c> names, else the environment's session bus's) and registers <paramref name="host"/>'s app there. Returns null, after a line in the log, when
    /// there is no session bus, no accessibility bus or no registry: the app runs as before.
    /// </summary>
    public static async Task<AtSpiBridge?> StartAsync(GameHost host, string? sessionAddress = null, CancellationToken cancellation = default)
    {
        // the desktop may name the accessibility bus outright; a session bus given by the caller is asked instead
        var address = sessionAddress is null ? Environment.GetEnvironmentVariable("AT_SPI_BUS_ADDRESS") : null;
        if (string.IsNullOrWhiteSpace(address))
        {
            address = await FindAccessibilityBusAsync(sessionAddress ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), cancellation).ConfigureAwait(false);
        }

        if (string.IsNullOrWhiteSpace(address))
        {
            return null;
        }

        var bus = new DBusConnection(address);
        var bridge = new AtSpiBridge(host, bus);
        try
        {
            await bus.ConnectAsync().AsTask().WaitAsync(ConnectTimeout, cancellation).ConfigureAwait(false);
            bus.AddMethodHandler(bridge);
            await bridge.WatchRegistryAsync().WaitAsync(ConnectTimeout, cancellation).ConfigureAwait(false);
            await bridge.EmbedAsync().WaitAsync(ConnectTimeout, cancellation).ConfigureAwait(false);
            await bridge.RefreshListeningAsync().WaitAsync(ConnectTimeout, cancellation).ConfigureAwait(false);
            return bridge;
        }
        catch (Exception error) when (IsBusFailure(error))
        {
            host.Log.Warning($"The accessibility bus did not take the app, so no screen reader can read it: {error.Message}");
            bridge.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Starts the bridge off the frame's thread, so a slow or absent bus never holds up the first frame. The
    /// desktop's own switch, <c>NO_AT_BRIDGE=1</c>, leaves it off. Dispose the result when the app ends.
    /// </summary>
    public static IDisposable StartInBackground(GameHost host)
    {
        if (Environment.GetEnvironmentVariable("NO_AT_BRIDGE") == "1")
        {
            return new Background(Task.FromResult<AtSpiBridge?>(null));
        }

        return new Background(Task.Run(() => StartAsync(host)));
    }

    private sealed class Background(Task<AtSpiBridge?> starting) : IDisposable
    {
        public void Dispose()
        {
            // a start still under way is waited for briefly, so its connection is closed too
            if (starting.Wait(ConnectTimeout) && starting.Result is { } bridge)
            {
                bridge.Dispose();
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (ReferenceEquals(_host.Ui.Accessibility.Listener, _listener))
        {
            _host.Ui.Accessibility.Listener = null;
        }

        foreach (var watch in _watches)
        {
            watch.Dispose();
        }

        _bus.Dispose();
    }

    private static bool IsBusFailure(Exception error) =>
        error is DBusConnectionException or DBusExceptionBase or TimeoutException or IOException
            or System.Net.Sockets.SocketException or ArgumentException or NotSupportedException or ObjectDisposedException;

    private static async Task<string?> FindAccessibilityBusAsync(string? sessionAddress, CancellationToken cancellation)
    {
        if (string.IsNullOrWhiteSpace(sessionAddress))
        {
            return null;
        }

        using var session = new DBusConnection(sessionAddress);
        try
        {
            await session.ConnectAsync().AsTask().WaitAsync(ConnectTimeout, cancellation).ConfigureAwait(false);
            var call = CreateCall(session, "org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress");
            return await session.CallMethodAsync(call, static (Message message, object? _) => message.GetBodyReader().ReadString(), null)
                .WaitAsync(ConnectTimeout, cancellation).ConfigureAwait(false);
        }
        catch (Exception error) when (IsBusFailure(error))
        {
            return null;
        }
    }

    // the registry tells of every listener that comes or goes; the list itself is asked again each time
    private async Task WatchRegistryAsync()
    {
        foreach (var member in new[] { "EventListenerRegistered", "EventListenerDeregistered" })
        {
            _watches.Add(await _bus.AddMatchAsync(
                    new MatchRule { Type = MessageType.Signal, Interface = AtSpiNames.RegistryInterface, Member = member },
                    static (Message _, object? _) => true,
                    (Action<Notification<bool>>)(notification =>
                    {
                        if (notification.HasValue)
                        {
                            _ = RefreshListeningSafelyAsync();
                        }
                        else
                        {
                            // the connection closed: nobody can listen any more
                            SetListening(false);
                        }
                    }),
                    emitOnCapturedContext: false)
                .ConfigureAwait(false));
        }
    }

    private async Task EmbedAsync()
    {
        var call = CreateCall(_bus, AtSpiNames.RegistryService, AtSpiNames.RootPath, AtSpiNames.SocketInterface, "Embed", "(so)", (ref MessageWriter writer) =>
        {
            writer.WriteStructureStart();
            writer.WriteString(BusName);
            writer.WriteObjectPath(AtSpiNames.RootPath);
        });
        _desktop = await _bus.CallMethodAsync(call, static (Message message, object? _) =>
        {
            var reader = message.GetBodyReader();
            reader.AlignStruct();
            return (reader.ReadString(), reader.ReadObjectPathAsString());
        }, null).ConfigureAwait(false);
    }

    private async Task RefreshListeningSafelyAsync()
    {
        try
        {
            await RefreshListeningAsync().WaitAsync(ConnectTimeout).ConfigureAwait(false);
        }
        catch (Exception error) when (IsBusFailure(error))
        {
            _host.Log.Warning($"The accessibility registry did not say who listens: {error.Message}");
        }
    }

    private async Task RefreshListeningAsync()
    {
        var call = CreateCall(_bus, AtSpiNames.RegistryService, AtSpiNames.RegistryPath, AtSpiNames.RegistryInterface, "GetRegisteredEvents");
        var own = BusName;
        var others = await _bus.CallMethodAsync(call, (Message message, object? _) =>
        {
            var reader = message.GetBodyReader();
            var count = 0;
            var end = reader.ReadArrayStart(DBusType.Struct);
            while (reader.HasNext(end))
            {
                reader.AlignStruct();
                var listener = reader.ReadString();
                reader.ReadString();
                if (listener != own)
                {
                    count++;
                }
            }

            return count;
        }, null).ConfigureAwait(false);
        SetListening(others > 0);
    }

    private static MessageBuffer CreateCall(DBusConnection connection, string destination, string path, string face, string member, string? signature = null, WriteBody? body = null)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(destination: destination, path: path, @interface: face, member: member, signature: signature);
            body?.Invoke(ref writer);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private void SetListening(bool listening)
    {
        if (_listening == listening || _disposed)
        {
            return;
        }

        _listening = listening;
        // set on the frame's thread, where the hub is read: no frame sees half a change
        _host.Post(() =>
        {
            _listener.Reset();
            _host.Ui.Accessibility.Listener = listening && !_disposed ? _listener : null;
        });
    }

    private int IdOf(GameObject node)
    {
        if (_ids.TryGetValue(node, out var box))
        {
            return box.Value;
        }

        var id = ++_nextId;
        _ids.Add(node, new StrongBox<int>(id));
        _objects[id] = new WeakReference<GameObject>(node);
        if (_objects.Count >= _sweepAt)
        {
            Sweep();
        }

        return id;
    }

    // ids of objects long gone are let go once the table has doubled since the last look
    private void Sweep()
    {
        foreach (var (id, reference) in _objects.ToArray())
        {
            if (!reference.TryGetTarget(out var node) || node.IsDestroyed)
            {
                _objects.Remove(id);
            }
        }

        _sweepAt = Math.Max(256, _objects.Count * 2);
    }

    private string PathOf(GameObject? node) => node is null ? AtSpiNames.RootPath : AtSpiNames.ObjectPrefix + IdOf(node);

    // null with found true is the application itself
    private GameObject? Resolve(string path, out bool found)
    {
        found = true;
        if (path == AtSpiNames.RootPath)
        {
            return null;
        }

        if (path.StartsWith(AtSpiNames.ObjectPrefix, StringComparison.Ordinal)
            && int.TryParse(path.AsSpan(AtSpiNames.ObjectPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
            && _objects.TryGetValue(id, out var reference) && reference.TryGetTarget(out var node) && !node.IsDestroyed)
        {
            return node;
        }

        found = false;
        return null;
    }
}
