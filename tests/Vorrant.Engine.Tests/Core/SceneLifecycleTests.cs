/*
 * Checks the order in which scenes and their components wake, start, update and end. Probes write
 * their calls, prefixed with a label, into one shared journal, and the tests compare it with the
 * expected sequence, often clearing it first to drop the calls of the setup. A load asked for
 * between frames happens at once, so tests can use the new scene on the next line; one asked for
 * inside a frame waits until that frame ends. Other tests cover failing components and the list of
 * those updated each frame.
 */
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tests.Support;

namespace Vorrant.Engine.Tests.Core;

public sealed class SceneLifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Registers a scene with one root object and probe per label, in the order given. The callback
    /// runs only when the scene is loaded, and the label and journal are set there, before Awake is
    /// called.
    /// </summary>
    private void Register(string name, params string[] labels)
    {
        _host.Host.Scenes.Register(name, scene =>
        {
            foreach (var label in labels)
            {
                var probe = scene.CreateObject(label).AddComponent<Probe>();
                probe.Label = label;
                probe.Journal = _journal;
            }
        });
    }

    [Fact]
    public void LoadScene_AcrossALoad_DestroysOldThenAwakesAllThenStartsAllBeforeTheFirstUpdate()
    {
        Register("First", "a");
        Register("Second", "b", "c");
        _host.Host.Scenes.LoadScene("First");
        _host.Frame();
        // Drops what the first scene wrote while loading and running, so the list below starts
        // with its end.
        _journal.Clear();

        _host.Host.Scenes.LoadScene("Second");
        _host.Frame();

        Assert.Equal(
            ["a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable", "b.Start", "c.Start", "b.Update", "c.Update", "b.LateUpdate", "c.LateUpdate"],
            _journal);
    }

    [Fact]
    public void LoadScene_AskedDuringAFrame_HappensAtTheEndOfThatFrame()
    {
        Register("First", "a");
        Register("Second", "b");
        _host.Host.Scenes.LoadScene("First");
        // Added after a, so a has already had its Update when the load is asked for. That
        // a.LateUpdate still follows shows that the old scene finishes its frame.
        var trigger = _host.Scene!.CreateObject("trigger").AddComponent<LoadOnUpdate>();
        trigger.Target = "Second";
        _journal.Clear();

        _host.Frame();

        Assert.Equal("Second", _host.Scene!.Name);
        // The new scene is started within the same frame but gets no Update until the next one.
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable", "b.Start"], _journal);
    }

    [Fact]
    public void Instantiate_InARunningScene_AwakesAtOnceAndStartsBeforeTheNextUpdate()
    {
        _host.Host.Scenes.Register("S", _ => { });
        _host.Host.Scenes.LoadScene("S");
        var parent = _host.Scene!.CreateObject("parent");
        // The factory sets label and journal on an object that is in no scene yet, so nothing is
        // missed when Instantiate puts it into one and Awake runs.
        var prefab = new Prefab("card", () =>
        {
            var card = new GameObject("card");
            var probe = card.AddComponent<Probe>();
            probe.Label = "card";
            probe.Journal = _journal;
            return card;
        });

        var made = _host.Scene.Instantiate(prefab, parent);

        Assert.Equal(["card.Awake", "card.OnEnable"], _journal);
        Assert.Same(parent.Children[^1], made);
        _host.Frame();
        Assert.Equal(["card.Awake", "card.OnEnable", "card.Start", "card.Update", "card.LateUpdate"], _journal);
    }

    [Fact]
    public void InactiveObject_AwakesOnlyWhenShown()
    {
        _host.Host.Scenes.Register("S", scene =>
        {
            var hidden = scene.CreateObject("hidden");
            hidden.SetActive(false);
            var probe = hidden.AddComponent<Probe>();
            probe.Label = "h";
            probe.Journal = _journal;
        });
        _host.Host.Scenes.LoadScene("S");
        _host.Frame();
        // Neither the load nor a full frame may wake a component whose object is inactive.
        Assert.Empty(_journal);

        _host.Scene!.Roots[0].SetActive(true);
        _host.Frame();
        // No frame follows, so the OnDisable at the end of the list must come from this call
        // itself.
        _host.Scene.Roots[0].SetActive(false);

        Assert.Equal(["h.Awake", "h.OnEnable", "h.Start", "h.Update", "h.LateUpdate", "h.OnDisable"], _journal);
    }

    [Fact]
    public void Destroy_RemovesTheObjectFromItsParentAndEndsItsComponents()
    {
        _host.Host.Scenes.Register("S", _ => { });
        _host.Host.Scenes.LoadScene("S");
        var parent = _host.Scene!.CreateObject("parent");
        var child = parent.CreateChild("child");
        var probe = child.AddComponent<Probe>();
        probe.Journal = _journal;
        probe.Label = "c";
        _host.Frame();
        _journal.Clear();

        _host.Scene.Destroy(child);
        // A frame after the destruction shows that the probe gets no more updates; a surviving one
        // would add c.Update to the journal.
        _host.Frame();

        Assert.Empty(parent.Children);
        Assert.True(child.IsDestroyed);
        Assert.Equal(["c.OnDisable", "c.OnDestroy"], _journal);
    }

    [Fact]
    public void FailingStep_IsReportedAndTheOtherComponentsGoOn()
    {
        _host.Host.Scenes.Register("S", scene =>
        {
            // The failing object comes first, so the good one can start only if the error does not
            // stop the walk.
            scene.CreateObject("bad").AddComponent<FailsOnStart>();
            var probe = scene.CreateObject("good").AddComponent<Probe>();
            probe.Label = "g";
            probe.Journal = _journal;
        });

        _host.Host.Scenes.LoadScene("S");
        _host.Frame();

        Assert.Contains("g.Update", _journal);
        // Exactly one report after the load and a frame, so the failed Start is not reported a
        // second time.
        var (error, where) = Assert.Single(_host.Host.ReportedErrors);
        Assert.Equal("boom", error.Message);
        Assert.Contains("FailsOnStart.Start", where);
    }

    [Fact]
    public void PassiveComponents_AreNotWalkedEachFrame()
    {
        _host.Host.Scenes.Register("S", scene =>
        {
            for (var i = 0; i < 100; i++)
            {
                scene.CreateObject("p" + i).AddComponent<Passive>();
            }
        });
        _host.Host.Scenes.LoadScene("S");

        // Objects that need no call per frame must stay off the updater list, so their number adds
        // nothing to the cost of a frame.
        Assert.Equal(0, _host.Scene!.UpdaterCount);
    }

    [Fact]
    public void ManyDestroyedAndMadeInOneFrame_TheRestUpdateOnceEachInTheOrderTheyJoined()
    {
        Register("S", [.. Enumerable.Range(0, 200).Select(static i => "p" + i)]);
        _host.Host.Scenes.LoadScene("S");
        _host.Frame();
        var scene = _host.Scene!;
        // Even positions hold p0, p2 and so on, so the 100 odd ones remain. The query is copied to
        // a list first because Destroy changes Roots while it would still be read.
        foreach (var root in scene.Roots.Where(static (_, i) => i % 2 == 0).ToList())
        {
            scene.Destroy(root);
        }

        // one that leaves and comes back goes to the end; a newcomer joins once it has started
        scene.Roots.First(static r => r.Name == "p1").SetActive(false);
        var late = scene.CreateObject("late").AddComponent<Probe>();
        late.Label = "late";
        late.Journal = _journal;
        // p1 is back before late has started, so p1 comes ahead of late in the new order.
        scene.Roots.First(static r => r.Name == "p1").SetActive(true);
        // This frame starts late and settles the list; the journal is then cleared and the next
        // frame is the one measured.
        _host.Frame();
        _journal.Clear();
        _host.Frame();

        // The leading dot matters: without it LateUpdate entries would match as well.
        var updates = _journal.Where(static e => e.EndsWith(".Update", StringComparison.Ordinal)).ToList();
        Assert.Equal([.. Enumerable.Range(1, 199).Where(static i => i % 2 == 1 && i != 1).Select(static i => $"p{i}.Update"), "p1.Update", "late.Update"], updates);
        // 99 untouched odd probes, p1 and late make 101. A probe has both Update and LateUpdate
        // but counts once.
        Assert.Equal(101, scene.UpdaterCount);
    }

    /// <summary>
    /// Asks for a scene load from inside a frame, to show that the load is put off until the frame
    /// is over.
    /// </summary>
    private sealed class LoadOnUpdate : Component
    {
        public string Target { get; set; } = "";

        protected internal override void Update() => Host.Scenes.LoadScene(Target);
    }

    private sealed class FailsOnStart : Component
    {
        protected internal override void Start() => throw new InvalidOperationException("boom");
    }
}
