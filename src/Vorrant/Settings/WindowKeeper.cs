using Vorrant.Engine;
using Vorrant.Engine.Backend;

namespace Vorrant.Settings;

/// <summary>
/// Watches the window while the app runs and stores its placement when the app quits: the last size and place it
/// had while not maximised, and whether it is maximised, so a maximised window comes back maximised over its old size.
/// </summary>
public sealed class WindowKeeper : Component
{
    private WindowPlacement? _normal;
    private GameHost? _host;

    /// <summary>The placement that would be stored now.</summary>
    public WindowPlacement? Current { get; private set; }

    protected override void Start()
    {
        _host = GameObject?.Scene?.Host;
        if (_host is not null)
        {
            _host.Quitting += Store;
        }

        Sample();
    }

    protected override void Update() => Sample();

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
        if (_host is not null && Current is { } placement)
        {
            WindowMemory.Write(_host.Preferences, placement, _host.Log);
        }
    }
}
