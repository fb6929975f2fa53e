using System.Collections.Concurrent;
using System.Reflection;

namespace Vorrant.Engine;

public sealed partial class Scene
{
    // shared by every scene of every host; hosts of parallel tests fill it at the same time
    private static readonly ConcurrentDictionary<(Type Type, string Method), bool> OverrideCache = new();

    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _fixedUpdaters = [];

    internal void RunFixedUpdate() => RunEach(_fixedUpdaters, static c => c.FixedUpdate(), "FixedUpdate");

    internal void RunUpdate() => RunEach(_updaters, static c => c.Update(), "Update");

    internal void RunLateUpdate() => RunEach(_lateUpdaters, static c => c.LateUpdate(), "LateUpdate");

    private void RunEach(List<Component> list, Action<Component> step, string stepName)
    {
        if (list.Count == 0)
        {
            return;
        }

        // a step may add or remove components; walk a copy so the list is never changed while walked
        foreach (var component in list.ToArray())
        {
            if (component.IsActiveAndEnabled && component.Started)
            {
                Invoke(component, step, stepName);
            }
        }
    }

    private void Register(Component component)
    {
        var type = component.GetType();
        if (Overrides(type, nameof(Component.Update)) && !_updaters.Contains(component))
        {
            _updaters.Add(component);
        }

        if (Overrides(type, nameof(Component.LateUpdate)) && !_lateUpdaters.Contains(component))
        {
            _lateUpdaters.Add(component);
        }

        if (Overrides(type, nameof(Component.FixedUpdate)) && !_fixedUpdaters.Contains(component))
        {
            _fixedUpdaters.Add(component);
        }
    }

    private void Unregister(Component component)
    {
        _updaters.Remove(component);
        _lateUpdaters.Remove(component);
        _fixedUpdaters.Remove(component);
    }

    // only components that override a per-frame step are walked each frame, so a scene with thousands of
    // passive components costs no more per frame than one with a few
    private static bool Overrides(Type type, string method) =>
        OverrideCache.GetOrAdd((type, method), static key =>
        {
            var info = key.Type.GetMethod(key.Method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return info is not null && info.DeclaringType != typeof(Component);
        });
}
