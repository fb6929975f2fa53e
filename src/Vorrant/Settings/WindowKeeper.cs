using Vorrant.Engine;
using Vorrant.Engine.Backend;

namespace Vorrant.Settings;

/// <summary>
/// Watches the window while the app runs and stores its placement: the last size and place it had while not
/// maximised, and whether it is maximised, so a maximised window comes back maximised over its old size. A
/// placement that changed is stored once it has held still for <see cref="SettleSeconds"/> of the engine clock,
/// so a crash keeps it too, and it is stored again when the app quits.
/// </summary>
public sealed class WindowKeeper : Component
{
    /// <summary>How long a new placement must hold before it is stored: a drag or resize writes once, at its end.</summary>
    public const double SettleSeconds = 1;

    private WindowPlacement? _normal;
    private WindowPlacement? _stored;
    private WindowPlacement? _pending;
    private double _storeDue = double.PositiveInfinity;
    private GameHost? _host;

    /// <summary>The placement that would be stored now.</summary>
    public WindowPlacement? Current { get; private set; }

    protected override void Start()
    {
        _host = GameObject?.Scene?.Host;
        if (_host is not null)
        {
            _host.Quitting += Store;
            _stored = AppSettings.Of(_host).Window;
        }

        Sample();
    }

    protected override void Update()
    {
        Sample();
        if (_host is null || Current is not { } placement)
        {
            return;
        }

        // each change starts the wait afresh; the frame that ends it is asked for, as the window may sit idle
        if (placement != _stored && placement != _pending)
        {
            _pending = placement;
            _storeDue = _host.Time + SettleSeconds;
            _host.RequestWakeAt(_storeDue);
        }
        else if (placement == _stored)
        {
            _pending = null;
            _storeDue = double.PositiveInfinity;
        }

        if (_host.Time >= _storeDue)
        {
            Store();
        }
    }

    protected override void OnDestroy()
    {
        if (_host is not null)
        {
            _host.Quitting -= Store;
        }
    }

    private void Sample()
    {
        if (GameObject?.Scene?.Host is not { } host)
        {
            return;
        }

        var now = host.Backend.Window.Placement;
        if (!now.Maximized)
        {
            _normal = now;
        }

        Current = (_normal ?? now) with { Maximized = now.Maximized };
    }

    private void Store()
    {
        Sample();
        _pending = null;
        _storeDue = double.PositiveInfinity;
        if (_host is not null && Current is { Width: > 0, Height: > 0 } placement)
        {
            AppSettings.Of(_host).Window = placement;
            _stored = placement;
        }
    }
}
