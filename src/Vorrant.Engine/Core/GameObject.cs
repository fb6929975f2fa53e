namespace Vorrant.Engine;

/// <summary>A node of the scene graph: a name, a tag, an active flag, a parent, ordered children and components.</summary>
public sealed class GameObject
{
    // one shared, never changed list stands for no children: most objects are leaves (a long chain's cards
    // unbuilt are tens of thousands of them), and each gets a list of its own only with its first child
    private static readonly List<GameObject> NoChildren = [];
    private List<GameObject> _children = NoChildren;
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private string _tag = "";

    /// <summary>Creates a detached object; it joins a scene when it is parented under one of the scene's objects or added as a root.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new RectTransform(this);
    }

    public string Name { get; set; }

    /// <summary>The object's tag, or the empty text; tags are looked up with <see cref="Scene.FindWithTag"/>.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= "";
            if (_tag == value)
            {
                return;
            }

            var previous = _tag;
            _tag = value;
            Scene?.OnTagChanged(this, previous, value);
        }
    }

    /// <summary>Layout, scale and rotation of the object; every object has one.</summary>
    public RectTransform Transform { get; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene the object lives in, or null while detached.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Whether the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Changes whenever a child is added, removed or moved away, so layouts can tell their cached sizes are stale.</summary>
    public long ChildrenVersion { get; private set; }

    /// <summary>The layout (counted by the frames that laid out) that last placed the object; what the latest did not place is not drawn.</summary>
    internal long LayoutFrame { get; set; } = -1;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and every ancestor are active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Shows (true) or hides (false) the object and everything below it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        if (Scene is null)
        {
            _activeSelf = active;
            return;
        }

        Scene.SetActive(this, active);
    }

    internal void SetActiveSelf(bool active) => _activeSelf = active;

    /// <summary>Adds a component of type T; in a running scene its Awake runs at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds an existing, unattached component instance.</summary>
    public T AttachComponent<T>(T component)
        where T : Component
    {
        if (component.GameObject is not null)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }

        component.GameObject = this;
        _components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    // a prefab's copies are many alike (a chain's cards by the hundred thousand): the list's spare room is dropped
    internal void TrimComponentRoom() => _components.TrimExcess();

    // a component destroyed on its own leaves the list, so nothing it holds outlives it through its object
    internal void DetachComponent(Component component) => _components.Remove(component);

    /// <summary>Returns the first component of type T on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Returns every component of type T on this object, in the order they were added.</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                result.Add(match);
            }
        }

        return result;
    }

    /// <summary>
    /// Returns the components of type T on this object and its descendants in hierarchy order
    /// (the object first, then its children depth-first), skipping inactive objects unless asked.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result;

        static void Collect(GameObject node, List<T> into, bool includeInactive)
        {
            if (!includeInactive && !node.ActiveInHierarchy)
            {
                return;
            }

            into.AddRange(node.GetComponents<T>());
            foreach (var child in node._children)
            {
                Collect(child, into, includeInactive);
            }
        }
    }

    /// <summary>Returns the first component of type T in this object or below it (active objects only), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var all = GetComponentsInChildren<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Returns the first component of type T on this object or an ancestor, or null.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first object of that name below this one, depth first in child order, or null.</summary>
    public GameObject? FindDescendant(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (child.FindDescendant(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a direct child by name, or null.</summary>
    public GameObject? FindChild(string name) => _children.FirstOrDefault(c => c.Name == name);

    /// <summary>Makes a new child object as the last child of this one.</summary>
    public GameObject CreateChild(string name)
    {
        var child = new GameObject(name);
        child.SetParent(this);
        return child;
    }

    /// <summary>
    /// Moves the object under a new parent, as its last child. In a scene, null makes it the scene's last root;
    /// a detached object given null is simply detached.
    /// </summary>
    public void SetParent(GameObject? parent)
    {
        if (parent == this || (parent is not null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException("An object cannot be parented under itself.");
        }

        // the scene decides what the move means for the components: it compares being active before and after
        if (parent?.Scene is { } target)
        {
            target.MoveUnder(this, parent);
        }
        else if (Scene is { } current)
        {
            if (parent is null)
            {
                current.MoveUnder(this, null);
            }
            else
            {
                current.MoveOut(this, parent);
            }
        }
        else
        {
            Link(parent);
        }
    }

    internal void Link(GameObject? parent)
    {
        Parent?.RemoveChildInternal(this);
        Parent = parent;
        if (parent is not null)
        {
            if (ReferenceEquals(parent._children, NoChildren))
            {
                parent._children = [];
            }

            parent._children.Add(this);
            parent.ChildrenVersion++;
        }
    }

    /// <summary>The index of this object among its parent's children, or -1 for a root.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    /// <summary>Moves the object to <paramref name="index"/> among its parent's children (clamped to them); a root stays where it is.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is not { } parent)
        {
            return;
        }

        var siblings = parent._children;
        var from = siblings.IndexOf(this);
        var to = Math.Clamp(index, 0, siblings.Count - 1);
        if (from == to)
        {
            return;
        }

        siblings.RemoveAt(from);
        siblings.Insert(to, this);
        parent.ChildrenVersion++;
    }

    /// <summary>
    /// Moves the last <paramref name="count"/> children, in their order, to stand from <paramref name="index"/> on
    /// (clamped to the others): a batch made at the end and wanted earlier moves the other children once, not once each.
    /// </summary>
    public void MoveLastChildren(int count, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, _children.Count);
        var from = _children.Count - count;
        var to = Math.Clamp(index, 0, from);
        if (count == 0 || to == from)
        {
            return;
        }

        var moved = _children.GetRange(from, count);
        _children.RemoveRange(from, count);
        _children.InsertRange(to, moved);
        ChildrenVersion++;
    }

    /// <summary>Whether this object is below <paramref name="ancestor"/>.</summary>
    public bool IsDescendantOf(GameObject ancestor)
    {
        for (var node = Parent; node is not null; node = node.Parent)
        {
            if (node == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    internal void RemoveChildInternal(GameObject child)
    {
        // searched from the end: children are most often taken away last first (a list emptied, a chain rebuilt)
        var index = _children.LastIndexOf(child);
        if (index >= 0)
        {
            _children.RemoveAt(index);
            ChildrenVersion++;
        }
    }

    // the first children leave in one step, in their order; the list behind them moves once, not once each
    internal List<GameObject> TakeFirstChildren(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, _children.Count);
        var taken = _children.GetRange(0, count);
        _children.RemoveRange(0, count);
        ChildrenVersion++;
        foreach (var child in taken)
        {
            child.Parent = null;
        }

        return taken;
    }

    internal void DetachFromParent()
    {
        Parent?.RemoveChildInternal(this);
        Parent = null;
    }

    public override string ToString() => Name;
}
