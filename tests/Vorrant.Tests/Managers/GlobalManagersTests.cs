/*
 * Checks that a relay component passes the engine's lifecycle events on to the managers it holds.
 * A scene is registered with a relay object, loaded, run for some frames, deactivated and quit;
 * the recording relay adds a Recorder that writes each call into a list shared with the test.
 */
using Vorrant.Engine.Headless;
using Vorrant.Managers;

namespace Vorrant.Tests.Managers;

public sealed class GlobalManagersTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RelayWithoutMembers_RunsEveryPassAndTheQuitHookWithoutError()
    {
        _host.Host.Scenes.Register("S", scene => scene.CreateObject("relay").AddComponent<MainManager>());
        _host.Host.Scenes.LoadScene("S");

        _host.Run(0.2);
        _host.Scene!.Roots[0].SetActive(false);
        _host.Host.Quit();

        Assert.Empty(_host.Host.ReportedErrors);
    }

    [Fact]
    public void Relay_PassesEveryLifecycleEventToItsMembersInOrder()
    {
        var journal = new List<string>();
        // Awake hands this list to the Recorder, so the expected entries arrive only if Awake runs
        // after the assignment.
        _host.Host.Scenes.Register("S", scene => scene.CreateObject("relay").AddComponent<RecordingRelay>().Journal = journal);
        _host.Host.Scenes.LoadScene("S");

        // The frame is long enough for one fixed step but too short for two, so each kind of tick
        // is expected once.
        _host.Frame(0.03);
        _host.Scene!.Roots[0].SetActive(false);
        _host.Host.Quit();

        Assert.Equal(["Load", "FixedTick", "Tick", "LateTick", "SaveState", "Shutdown"], journal);
    }

    private sealed class RecordingRelay : GlobalManagers
    {
        public List<string> Journal { get; set; } = [];

        protected override void Awake()
        {
            _managers.Add(new Recorder(Journal));
            LoadManagers();
        }
    }

    private sealed class Recorder(List<string> journal) : IManager
    {
        public void Load(GlobalManagers mainManager) => journal.Add("Load");

        public void SaveState() => journal.Add("SaveState");

        public void Tick() => journal.Add("Tick");

        public void FixedTick() => journal.Add("FixedTick");

        public void LateTick() => journal.Add("LateTick");

        public void Shutdown() => journal.Add("Shutdown");
    }
}
