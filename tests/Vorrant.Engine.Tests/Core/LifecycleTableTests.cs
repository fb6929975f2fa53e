/*
 * Runs short scripts of steps against one probe component and compares the lifecycle calls it
 * records with an expected string. For a row of the table, the test builds a scene with a killer,
 * three possible parents and the subject, loads it, feeds the steps to Run one by one and joins
 * the shared call list. Loading already wakes and starts a probe below an active parent, so the
 * calls up to Start appear before the first step. Frames happen only where a script says so.
 */
using Vorrant.Engine.Headless;

namespace Vorrant.Engine.Tests.Core;

/// <summary>
/// The lifecycle as one table: a probe starts below an active ("shown") or inactive ("hidden") parent, a
/// script of steps runs, and the probe's calls must be exactly those listed.
/// </summary>
public sealed class LifecycleTableTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each row, so a row begins with an empty list and
    /// its own host.
    /// </summary>
    private readonly List<string> _calls = [];
    private GameObject _shown = null!;
    private GameObject _hidden = null!;
    private GameObject _other = null!;
    private GameObject _subject = null!;
    private Recorder _probe = null!;
    private Killer _killer = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rules worth reading off the rows: repeated disables or enables count once, a move between
    /// two active parents gives no calls, and a probe that is already disabled gets no second
    /// OnDisable when it is destroyed. A probe that was never awake gets no calls at all on
    /// destruction, not even OnDestroy.
    /// </summary>
    public static TheoryData<string, string, string> Rows => new()
    {
        // start, steps, expected calls
        { "shown", "frame", "Awake OnEnable Start Update" },
        { "shown", "disable frame enable frame", "Awake OnEnable Start OnDisable OnEnable Update" },
        { "shown", "disable disable enable enable frame", "Awake OnEnable Start OnDisable OnEnable Update" },
        { "shown", "hideParent frame showParent frame", "Awake OnEnable Start OnDisable OnEnable Update" },
        { "shown", "disable hideParent enable frame showParent frame", "Awake OnEnable Start OnDisable OnEnable Update" },
        { "shown", "toHidden frame", "Awake OnEnable Start OnDisable" },
        { "shown", "toHidden frame toOther frame", "Awake OnEnable Start OnDisable OnEnable Update" },
        { "shown", "disable toHidden enable toOther frame", "Awake OnEnable Start OnDisable OnEnable Update" },
        { "shown", "toOther frame", "Awake OnEnable Start Update" },
        { "shown", "toRoot toOther frame unload", "Awake OnEnable Start Update OnDisable OnDestroy" },
        { "shown", "toRoot frame unload", "Awake OnEnable Start Update OnDisable OnDestroy" },
        { "shown", "destroy frame unload", "Awake OnEnable Start OnDisable OnDestroy" },
        { "shown", "destroyInOwnUpdate frame frame", "Awake OnEnable Start Update OnDisable OnDestroy" },
        { "shown", "killInUpdate frame frame", "Awake OnEnable Start OnDisable OnDestroy" },
        { "shown", "hideParent destroy", "Awake OnEnable Start OnDisable OnDestroy" },
        { "shown", "toHidden destroy", "Awake OnEnable Start OnDisable OnDestroy" },
        { "shown", "disable unload", "Awake OnEnable Start OnDisable OnDestroy" },
        { "hidden", "frame", "" },
        { "hidden", "frame toOther frame", "Awake OnEnable Start Update" },
        { "hidden", "showParent frame", "Awake OnEnable Start Update" },
        { "hidden", "disable showParent frame enable frame", "Awake OnEnable Start Update" },
        { "hidden", "destroy unload", "" },
        { "hidden", "toRoot frame", "Awake OnEnable Start Update" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Steps_GiveExactlyTheExpectedCalls(string start, string steps, string expected)
    {
        // An empty scene for the unload step, which ends the table's scene by loading this one
        // over it.
        _host.Host.Scenes.Register("Empty", _ => { });
        _host.Host.Scenes.Register("Table", scene =>
        {
            // the killer's object comes first, so its Update runs before the probe's
            _killer = scene.CreateObject("Killer").AddComponent<Killer>();
            _shown = scene.CreateObject("Shown");
            _hidden = scene.CreateObject("Hidden");
            _hidden.SetActive(false);
            _other = scene.CreateObject("Other");
            _subject = (start == "shown" ? _shown : _hidden).CreateChild("Subject");
            _probe = _subject.AddComponent<Recorder>();
            // Set inside the build callback, because Awake runs only after the callback has
            // finished; set any later, the first calls would go to the recorder's own default
            // list.
            _probe.Calls = _calls;
            _killer.Victim = _subject;
        });
        _host.Host.Scenes.LoadScene("Table");

        // Steps are split on single spaces, so a doubled space would yield an empty step, which
        // Run rejects.
        foreach (var step in steps.Split(' '))
        {
            Run(step);
        }

        Assert.Equal(expected, string.Join(' ', _calls));
    }

    /// <summary>
    /// Translates one word of a script into one action on the scene. An unknown word throws, so a
    /// typing error in a row fails the test instead of being skipped.
    /// </summary>
    private void Run(string step)
    {
        var scene = _host.Scene!;
        switch (step)
        {
            case "frame": _host.Frame(); break;
            case "disable": _probe.Enabled = false; break;
            case "enable": _probe.Enabled = true; break;
            // Acts on whatever parent the subject has at that moment, so hideParent and showParent
            // need one; no row uses them after toRoot.
            case "hideParent": _subject.Parent!.SetActive(false); break;
            case "showParent": _subject.Parent!.SetActive(true); break;
            case "toHidden": _subject.SetParent(_hidden); break;
            case "toOther": _subject.SetParent(_other); break;
            case "toRoot": scene.AddRoot(_subject); break;
            case "destroy": scene.Destroy(_subject); break;
            // This step and killInUpdate only set a flag. The destruction happens inside the next
            // frame's Update, so a row needs a frame step after it.
            case "destroyInOwnUpdate": _probe.DestroySelfInUpdate = true; break;
            case "killInUpdate": _killer.Armed = true; break;
            case "unload": _host.Host.Scenes.LoadScene("Empty"); break;
            default: throw new ArgumentException($"Unknown step '{step}'.", nameof(step));
        }
    }

    private sealed class Recorder : Component
    {
        public List<string> Calls { get; set; } = [];

        public bool DestroySelfInUpdate { get; set; }

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        /// <summary>
        /// Records the call before destroying its own object, so Update stands ahead of OnDisable
        /// and OnDestroy in the list. The second frame of that row shows that no further Update
        /// follows.
        /// </summary>
        protected internal override void Update()
        {
            Calls.Add("Update");
            if (DestroySelfInUpdate)
            {
                GameObject.Scene!.Destroy(GameObject);
            }
        }

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>
    /// Destroys another object from within an Update. As it runs ahead of the probe, the probe must
    /// lose its Update in that same frame, which is why the killInUpdate row lists none.
    /// </summary>
    private sealed class Killer : Component
    {
        public GameObject? Victim { get; set; }

        public bool Armed { get; set; }

        protected internal override void Update()
        {
            if (Armed && Victim is not null)
            {
                // Disarmed first, so later frames do not destroy the same victim again.
                Armed = false;
                GameObject.Scene!.Destroy(Victim);
            }
        }
    }
}
