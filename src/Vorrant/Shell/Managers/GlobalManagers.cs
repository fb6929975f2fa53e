using Vorrant.Engine;

namespace Vorrant.Managers;

/// <summary>
/// Relays its lifecycle events to a list of services. Nothing in the app registers a service, so every pass
/// visits no member; the relay is the extension point, and its one visible effect is the quit hook.
/// </summary>
public abstract class GlobalManagers : Component
{
    protected readonly List<IManager> _managers = [];

    /// <summary>Runs the Load pass, then subscribes the quit hook to the platform's quitting event.</summary>
    protected void LoadManagers()
    {
        foreach (var manager in _managers)
        {
            manager.Load(this);
        }

        // never removed: the relay lives as long as the app
        Platform.Host.Quitting += OnQuit;
    }

    protected override void Update()
    {
        foreach (var manager in _managers)
        {
            manager.Tick();
        }
    }

    protected override void FixedUpdate()
    {
        foreach (var manager in _managers)
        {
            manager.FixedTick();
        }
    }

    protected override void LateUpdate()
    {
        foreach (var manager in _managers)
        {
            manager.LateTick();
        }
    }

    protected override void OnDisable()
    {
        foreach (var manager in _managers)
        {
            manager.SaveState();
        }
    }

    private void OnQuit()
    {
        foreach (var manager in _managers)
        {
            manager.Shutdown();
        }
    }
}
