using Vorrant.Engine.Tasks;

namespace Vorrant.Engine;

/// <summary>
/// One loaded scene: its root objects, the lifecycle of their components and the frame tasks they host.
/// While a scene is being built nothing awakes; <see cref="SceneManager"/> then runs every Awake, then every
/// Start. Objects added to a running scene awake at once and start before the next frame's updates.
/// Each concern has its own part: the lifecycle dispatch, the tag index and the per-frame update lists.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, GameHost host)
    {
        Name = name;
        Host = host;
        Tasks = new TaskRunner(host);
    }

    public string Name { get; }

    /// <summary>The host that runs this scene; the engine's objects reach their services through it.</summary>
    public GameHost Host { get; }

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

    /// <summary>Makes an object (and everything below it) the last root, taking it from wherever it hung.</summary>
    public void AddRoot(GameObject root) => MoveUnder(root, null);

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
        made.TrimComponentRoom();
        made.SetParent(parent);
        return made;
    }

    /// <summary>Destroys the object and everything below it: components get OnDisable and OnDestroy, and the object leaves its parent.</summary>
    public void Destroy(GameObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        Host.RequestRedraw();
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
        component.GameObject?.DetachComponent(component);
    }

    internal void Unload()
    {
        if (_roots.Count > 0 || _dying.Count > 0)
        {
            Host.RequestRedraw();
        }

        DestroyAllDying();
        foreach (var root in _roots.ToArray())
        {
            DestroyTree(root);
        }

        _roots.Clear();
        _tagged.Clear();
        Tasks.Clear();
        // what the scene started (tweens, sequences, deferred calls) dies with it, without completing
        Host.Tweens.KillOwnedBy(this);
        IsRunning = false;
        IsUnloaded = true;
    }
}
