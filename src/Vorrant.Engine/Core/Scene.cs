using Vorrant.Engine.Tasks;

namespace Vorrant.Engine;

/// <summary>
/// One loaded scene: its root objects, the lifecycle of their components and the frame tasks they host.
/// While a scene is being built nothing awakes; <see cref="SceneManager"/> then runs every Awake, then every
/// Start. Objects added to a running scene awake at once and start before the next frame's updates.
/// </summary>
public sealed class Scene
{
    private static readonly Dictionary<(Type, string), bool> OverrideCache = [];

    private readonly List<GameObject> _roots = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _pendingStart = [];
    private readonly GameHost _host;

    // objects by tag, so a lookup by tag costs the same in a scene of ten objects as in one of ten thousand
    private readonly Dictionary<string, List<GameObject>> _tagged = new(StringComparer.Ordinal);

    internal Scene(string name, GameHost host)
    {
        Name = name;
        _host = host;
        Tasks = new TaskRunner(host);
    }

    public string Name { get; }

    /// <summary>True once the scene has been awakened; from then on new components awake at once.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>True once the scene has been unloaded.</summary>
    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>The frame tasks hosted by this scene's components.</summary>
    public TaskRunner Tasks { get; }

    /// <summary>Makes a new root object.</summary>
    public GameObject CreateObject(string name)
    {
        var root = new GameObject(name);
        AddRoot(root);
        return root;
    }

    /// <summary>Adds a detached object (and everything below it) as the last root.</summary>
    public void AddRoot(GameObject root)
    {
        root.DetachFromParent();
        _roots.Add(root);
        Adopt(root);
    }

    /// <summary>Returns the first active object with that tag in hierarchy order, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!_tagged.TryGetValue(tag, out var candidates))
        {
            return null;
        }

        GameObject? only = null;
        var active = 0;
        foreach (var candidate in candidates)
        {
            if (candidate.ActiveInHierarchy && !candidate.IsDestroyed)
            {
                only = candidate;
                active++;
            }
        }

        return active <= 1 ? only : FirstInHierarchy(tag);
    }

    /// <summary>Returns the first component of type T in the scene in hierarchy order, or null.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Returns every component of type T in the scene in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (var root in _roots)
        {
            result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }

        return result;
    }

    /// <summary>Builds a fresh copy of a prefab as the last child of <paramref name="parent"/> and returns its root.</summary>
    public GameObject Instantiate(Prefab prefab, GameObject parent)
    {
        var made = prefab.Build();
        made.SetParent(parent);
        if (made.Scene != this)
        {
            Adopt(made);
        }

        return made;
    }

    /// <summary>Destroys the object and everything below it: components get OnDisable and OnDestroy, and the object leaves its parent.</summary>
    public void Destroy(GameObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        DestroyTree(target);
        if (target.Parent is null)
        {
            _roots.Remove(target);
        }

        target.DetachFromParent();
    }

    /// <summary>Destroys one component.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        DestroyComponent(component);
    }

    internal void OnTagChanged(GameObject node, string previous, string current)
    {
        Untag(node, previous);
        Tag(node, current);
    }

    internal void Adopt(GameObject node)
    {
        SetSceneRecursive(node);
        if (IsRunning && node.ActiveInHierarchy)
        {
            AwakenTree(node);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        if (IsRunning && component.GameObject.ActiveInHierarchy)
        {
            AwakenComponent(component);
        }
    }

    internal void OnActiveChanged(GameObject node, bool active)
    {
        if (!IsRunning)
        {
            return;
        }

        if (active)
        {
            AwakenTree(node);
        }
        else
        {
            DisableTree(node);
        }
    }

    internal void OnComponentEnabledChanged(Component component, bool enabled)
    {
        if (!IsRunning || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (enabled)
        {
            AwakenComponent(component);
        }
        else
        {
            Disable(component);
        }
    }

    /// <summary>Runs every Awake (with OnEnable) in hierarchy order, then every Start.</summary>
    internal void Awaken()
    {
        IsRunning = true;
        foreach (var root in _roots.ToArray())
        {
            if (root.ActiveInHierarchy)
            {
                AwakenTree(root);
            }
        }

        RunPendingStarts();
    }

    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var component in batch)
            {
                if (component.Started || !component.IsActiveAndEnabled)
                {
                    continue;
                }

                component.Started = true;
                Invoke(component, static c => c.Start(), "Start");
                if (component.IsActiveAndEnabled)
                {
                    Register(component);
                }
            }
        }
    }

    internal void RunFixedUpdate() => RunEach(_fixedUpdaters, static c => c.FixedUpdate(), "FixedUpdate");

    internal void RunUpdate() => RunEach(_updaters, static c => c.Update(), "Update");

    internal void RunLateUpdate() => RunEach(_lateUpdaters, static c => c.LateUpdate(), "LateUpdate");

    internal void Unload()
    {
        foreach (var root in _roots.ToArray())
        {
            DestroyTree(root);
        }

        _roots.Clear();
        _tagged.Clear();
        Tasks.Clear();
        IsRunning = false;
        IsUnloaded = true;
    }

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

    private GameObject? FirstInHierarchy(string tag)
    {
        foreach (var root in _roots)
        {
            var found = Find(root, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;

        static GameObject? Find(GameObject node, string tag)
        {
            if (!node.ActiveInHierarchy)
            {
                return null;
            }

            if (node.Tag == tag)
            {
                return node;
            }

            foreach (var child in node.Children)
            {
                var found = Find(child, tag);
                if (found is not null)
                {
                    return found;
                }
            }

            return null;
        }
    }

    private void Tag(GameObject node, string tag)
    {
        if (tag.Length == 0)
        {
            return;
        }

        if (!_tagged.TryGetValue(tag, out var list))
        {
            list = [];
            _tagged[tag] = list;
        }

        if (!list.Contains(node))
        {
            list.Add(node);
        }
    }

    private void Untag(GameObject node, string tag)
    {
        if (tag.Length > 0 && _tagged.TryGetValue(tag, out var list))
        {
            list.Remove(node);
        }
    }

    private void SetSceneRecursive(GameObject node)
    {
        node.Scene = this;
        Tag(node, node.Tag);
        foreach (var child in node.Children)
        {
            SetSceneRecursive(child);
        }
    }

    private void AwakenTree(GameObject node)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return;
        }

        foreach (var component in node.Components.ToArray())
        {
            AwakenComponent(component);
        }

        foreach (var child in node.Children.ToArray())
        {
            AwakenTree(child);
        }
    }

    private void AwakenComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (!component.Awoken)
        {
            component.Awoken = true;
            Invoke(component, static c => c.Awake(), "Awake");
        }

        if (component.Enabled && !component.EnabledNotified && component.GameObject.ActiveInHierarchy && !component.IsDestroyed)
        {
            component.EnabledNotified = true;
            Invoke(component, static c => c.OnEnable(), "OnEnable");
            if (!component.Started)
            {
                _pendingStart.Add(component);
            }
            else
            {
                Register(component);
            }
        }
    }

    private void DisableTree(GameObject node)
    {
        foreach (var child in node.Children.ToArray())
        {
            DisableTree(child);
        }

        foreach (var component in node.Components.ToArray())
        {
            Disable(component);
        }
    }

    private void Disable(Component component)
    {
        if (!component.EnabledNotified)
        {
            return;
        }

        component.EnabledNotified = false;
        Unregister(component);
        Invoke(component, static c => c.OnDisable(), "OnDisable");
    }

    private void DestroyTree(GameObject node)
    {
        foreach (var child in node.Children.ToArray())
        {
            DestroyTree(child);
        }

        foreach (var component in node.Components.ToArray())
        {
            DestroyComponent(component);
        }

        node.IsDestroyed = true;
        Untag(node, node.Tag);
    }

    private void DestroyComponent(Component component)
    {
        Disable(component);
        Tasks.StopAll(component);
        if (component.Awoken)
        {
            Invoke(component, static c => c.OnDestroy(), "OnDestroy");
        }

        component.IsDestroyed = true;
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
    private static bool Overrides(Type type, string method)
    {
        if (!OverrideCache.TryGetValue((type, method), out var overrides))
        {
            var info = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            overrides = info is not null && info.DeclaringType != typeof(Component);
            OverrideCache[(type, method)] = overrides;
        }

        return overrides;
    }

    private void Invoke(Component component, Action<Component> step, string stepName)
    {
        try
        {
            step(component);
        }
        catch (Exception error)
        {
            // the failure ends this step of this component only; the host reports it and the frame goes on
            _host.ReportError(error, $"{component.GetType().Name}.{stepName} on '{component.GameObject?.Name}'");
        }
    }
}
