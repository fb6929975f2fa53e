/*
 * Builds a scene whose one list holds 3000 children, each with a part below it that carries a
 * Probe, then destroys the list's first children through DestroyFirstChildrenOverFrames. The tests
 * check the two halves of that call: the objects leave the hierarchy before it returns, while
 * OnDisable and OnDestroy reach their components in later frames, or when another scene loads. The
 * probes share one journal, so a test clears it after the destroy call to look only at what is
 * told from then on.
 */
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tests.Support;

namespace Vorrant.Engine.Tests.Core;

/// <summary>A long list of children destroyed in one step: out of the scene at once, its components told over the next frames.</summary>
public sealed class DestroyOverFramesTests : IDisposable
{
    private const int Children = 3000;

    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];
    private GameObject _list = null!;

    public DestroyOverFramesTests()
    {
        _host.Host.Scenes.Register("List", scene =>
        {
            _list = scene.CreateObject("list");
            for (var i = 0; i < Children; i++)
            {
                var child = scene.CreateObject($"child {i}");
                child.SetParent(_list);

                // a grandchild too: what lies below each child is torn down with it
                var probe = scene.CreateObject($"part {i}").AddComponent<Probe>();
                probe.GameObject.SetParent(child);
                probe.Label = $"{i}";
                probe.Journal = _journal;
            }
        });
        _host.Host.Scenes.LoadScene("List");
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps are passed with their leading dot, as in ".OnDestroy", which matches "12.OnDestroy"
    /// whatever the label.
    /// </summary>
    private int Told(string step) => _journal.Count(j => j.EndsWith(step, StringComparison.Ordinal));

    [Fact]
    public void TheChildrenLeaveAtOnce_AreMarkedDestroyed_AndNoneIsUpdatedAgain()
    {
        // Copied before the call, because the list's Children no longer hold these objects
        // afterwards.
        var taken = _list.Children.Take(Children - 1).ToList();
        var kept = _list.Children[^1];

        _host.Scene!.DestroyFirstChildrenOverFrames(_list, Children - 1);

        Assert.Equal([kept], _list.Children);
        Assert.All(taken, static c => Assert.True(c.IsDestroyed && c.Parent is null));
        // A taken child keeps its own part below it, and that part's probe is already inactive
        // although it has not been told yet.
        Assert.All(taken, static c => Assert.False(c.Children[0].GetComponent<Probe>()!.IsActiveAndEnabled));
        _journal.Clear();
        _host.Frame();
        // The frame may also tell some of the dying probes, so those two steps are filtered out;
        // only child 2999, the one kept, may still be updated.
        Assert.Equal(["2999.Update", "2999.LateUpdate"], _journal.Where(static j => !j.EndsWith("OnDisable", StringComparison.Ordinal) && !j.EndsWith("OnDestroy", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheirComponentsAreToldOverTheNextFrames_EachOnce_InOrder()
    {
        _host.Scene!.DestroyFirstChildrenOverFrames(_list, Children);
        _journal.Clear();

        // The cap of 1000 frames ends the loop if the dying never run out, and the assertion after
        // it then fails.
        for (var frame = 0; frame < 1000 && _host.Scene.HasDying; frame++)
        {
            _host.Frame();
        }

        Assert.False(_host.Scene.HasDying);
        Assert.Equal(Children, Told(".OnDisable"));
        Assert.Equal(Children, Told(".OnDestroy"));
        Assert.Equal([.. Enumerable.Range(0, Children).Select(static i => $"{i}.OnDestroy")], _journal.Where(static j => j.EndsWith("OnDestroy", StringComparison.Ordinal)));
        // Fails for any probe found, so it passes only when the search comes back empty.
        Assert.All(_host.Scene.FindComponents<Probe>(includeInactive: true), static p => Assert.Fail($"{p.Label} is still in the scene."));
    }

    [Fact]
    public void WhatIsLeftIsToldAtOnceWhenTheSceneEnds()
    {
        _host.Host.Scenes.Register("Empty", static _ => { });
        _host.Scene!.DestroyFirstChildrenOverFrames(_list, Children);
        _journal.Clear();

        _host.Host.Scenes.LoadScene("Empty");

        // No frame runs between the load and this count, so loading the next scene must itself
        // have told all 3000.
        Assert.Equal(Children, Told(".OnDestroy"));
    }
}
