using System.Diagnostics;

namespace Vorrant.Engine;

public sealed partial class Scene
{
    // what a frame spends on objects taken out to be destroyed later: a few milliseconds, so it stays smooth
    private static readonly long DyingSliceTicks = Stopwatch.Frequency * 3 / 1000;

    // objects out of the tree and marked destroyed whose components are still to be told, oldest first
    private readonly Queue<GameObject> _dying = new();

    /// <summary>True while objects taken out by <see cref="DestroyFirstChildrenOverFrames"/> are still to be torn down.</summary>
    public bool HasDying => _dying.Count > 0;

    /// <summary>
    /// Destroys the first <paramref name="count"/> children of <paramref name="parent"/>, taken out of the scene at
    /// once and marked destroyed: from now on they are not drawn, laid out, updated or reached by input. Their
    /// components are told (OnDisable, OnDestroy) over the next frames, a few milliseconds' worth each, and all at
    /// once when the scene ends. A long list of children goes in one step instead of one object after another.
    /// </summary>
    public void DestroyFirstChildrenOverFrames(GameObject parent, int count)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.Scene != this)
        {
            throw new InvalidOperationException("The parent belongs to another scene.");
        }

        foreach (var child in parent.TakeFirstChildren(count))
        {
            // inactive as well, so none of its components counts as active and enabled while it waits
            child.IsDestroyed = true;
            child.SetActiveSelf(false);
            _dying.Enqueue(child);
        }

        Host.RequestRedraw();
        if (_dying.Count > 0)
        {
            Host.RequestWakeAt(Host.Time);
        }
    }

    // each frame: the oldest of the objects taken out are torn down, for about a slice of time
    internal void RunDying()
    {
        if (_dying.Count == 0)
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        while (_dying.Count > 0 && Stopwatch.GetTimestamp() - started < DyingSliceTicks)
        {
            DestroyTree(_dying.Dequeue());
        }

        if (_dying.Count > 0)
        {
            Host.RequestWakeAt(Host.Time);
        }
    }

    private void DestroyAllDying()
    {
        while (_dying.Count > 0)
        {
            DestroyTree(_dying.Dequeue());
        }
    }
}
