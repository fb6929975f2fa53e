using System.Collections.Concurrent;
using System.Reflection;

namespace Vorrant.Engine;

public sealed partial class Scene
{
    // shared by every scene of every host; hosts of parallel tests fill it at the same time
    private static readonly ConcurrentDictionary<(Type Type, string Method), bool> OverrideCache = new();

    private readonly UpdateList _updaters = new(1);
    private readonly UpdateList _lateUpdaters = new(2);
    private readonly UpdateList _fixedUpdaters = new(4);

    /// <summary>How many components the per-frame update walks.</summary>
    internal int UpdaterCount => _updaters.Items.Count;

    internal void RunFixedUpdate() => RunEach(_fixedUpdaters, static c => c.FixedUpdate(), "FixedUpdate");

    internal void RunUpdate() => RunEach(_updaters, static c => c.Update(), "Update");

    internal void RunLateUpdate() => RunEach(_lateUpdaters, static c => c.LateUpdate(), "LateUpdate");

    private void RunEach(UpdateList updateList, Action<Component> step, string stepName)
    {
        var list = updateList.Items;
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
        if (Overrides(type, nameof(Component.Update)))
        {
            _updaters.Add(component);
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            _lateUpdaters.Add(component);
        }

        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            _fixedUpdaters.Add(component);
        }
    }

    private void Unregister(Component component)
    {
        // most components are in no list: a whole chain of cards leaves without a look into any
        if (component.UpdateLists == 0)
        {
            return;
        }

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

    // the components of one per-frame step in the order they joined; joining and leaving cost the same however
    // many there are (a chain of ten thousand cards comes and goes at once when a journal is switched), and the
    // order is tidied once, when the list is next walked
    private sealed class UpdateList(byte bit)
    {
        private readonly List<Component> _items = [];
        private readonly HashSet<Component> _members = [];
        private bool _hasLeavers;

        public List<Component> Items
        {
            get
            {
                if (_hasLeavers)
                {
                    _items.RemoveAll(c => !_members.Contains(c));
                    _hasLeavers = false;
                }

                return _items;
            }
        }

        public void Add(Component component)
        {
            if ((component.UpdateLists & bit) != 0)
            {
                return;
            }

            // the leavers go first, so one that left and joins again takes its place at the end, as it always has
            _ = Items;
            _members.Add(component);
            _items.Add(component);
            component.UpdateLists |= bit;
        }

        public void Remove(Component component)
        {
            if ((component.UpdateLists & bit) == 0)
            {
                return;
            }

            component.UpdateLists &= (byte)~bit;
            _hasLeavers |= _members.Remove(component);
        }
    }
}
