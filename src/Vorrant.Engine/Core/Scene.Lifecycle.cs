namespace Vorrant.Engine;

public sealed partial class Scene
{
    private readonly List<Component> _pendingStart = [];

    /// <summary>
    /// Moves an object under <paramref name="parent"/> of this scene (null: as the last root). Whether the
    /// object was active in the hierarchy before and is after decides what its components are told: awoken and
    /// enabled when it turns active or arrives from elsewhere, disabled when it ends up below an inactive parent.
    /// </summary>
    internal void MoveUnder(GameObject node, GameObject? parent)
    {
        Host.RequestRedraw();
        var previous = node.Scene;
        var wasActive = node.ActiveInHierarchy;
        if (previous is not null && previous != this)
        {
            previous.Release(node);
        }
        else if (node.Parent is null)
        {
            _roots.Remove(node);
        }

        node.Link(parent);
        if (parent is null)
        {
            _roots.Add(node);
        }

        if (previous != this)
        {
            SetSceneRecursive(node, this);
        }

        if (!IsRunning)
        {
            return;
        }

        var isActive = node.ActiveInHierarchy;
        if (isActive && (!wasActive || previous != this))
        {
            AwakenTree(node);
        }
        else if (!isActive && wasActive && previous == this)
        {
            DisableTree(node);
        }
    }

    /// <summary>Takes an object out of this scene into a detached tree below <paramref name="parent"/>.</summary>
    internal void MoveOut(GameObject node, GameObject parent)
    {
        Release(node);
        node.Link(parent);
        SetSceneRecursive(node, null);
    }

    /// <summary>Shows or hides an object; its components hear of it only when being active in the hierarchy changes.</summary>
    internal void SetActive(GameObject node, bool active)
    {
        Host.RequestRedraw();
        var wasActive = node.ActiveInHierarchy;
        node.SetActiveSelf(active);
        var isActive = node.ActiveInHierarchy;
        if (!IsRunning || wasActive == isActive)
        {
            return;
        }

        if (isActive)
        {
            AwakenTree(node);
        }
        else
        {
            DisableTree(node);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        if (IsRunning && component.GameObject.ActiveInHierarchy)
        {
            AwakenComponent(component);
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

    // the object leaves this scene: its components stop running here and its tags are forgotten
    private void Release(GameObject node)
    {
        if (node.Parent is null)
        {
            _roots.Remove(node);
        }

        if (IsRunning)
        {
            DisableTree(node);
        }

        UntagTree(node);
    }

    private void SetSceneRecursive(GameObject node, Scene? scene)
    {
        node.Scene = scene;
        scene?.Tag(node, node.Tag);
        foreach (var child in node.Children)
        {
            SetSceneRecursive(child, scene);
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
            else if (component.IsActiveAndEnabled)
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
        // a component that was never told it is enabled may still sit in a list; it must leave it either way
        Unregister(component);
        if (!component.EnabledNotified)
        {
            return;
        }

        component.EnabledNotified = false;
        Invoke(component, static c => c.OnDisable(), "OnDisable");
    }

    // the caller asks for the redraw, once for the whole tree: a chain of cards goes in one step
    private void DestroyTree(GameObject node)
    {
        if (node.Children.Count > 0)
        {
            foreach (var child in node.Children.ToArray())
            {
                DestroyTree(child);
            }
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

    private void Invoke(Component component, Action<Component> step, string stepName)
    {
        try
        {
            step(component);
        }
        catch (Exception error)
        {
            // the failure ends this step of this component only; the host reports it and the frame goes on
            Host.ReportError(error, $"{component.GetType().Name}.{stepName} on '{component.GameObject?.Name}'");
        }
    }
}
