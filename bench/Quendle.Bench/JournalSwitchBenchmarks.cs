using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vorrant.Engine.Headless;
using Vorrant.Journals;
using Vorrant.Managers;
using Vorrant.Scenes;

namespace Quendle.Bench;

/// <summary>
/// Switching the running main scene between two journals of 50,000 cards each through the journals' controller
/// (the open one saved, the other loaded with every check of a start, the chain and mode taken from it) up to the
/// next drawn frame, against the baseline of the whole main scene started on the same journal up to its first
/// drawn frame. Both count the chain's cards on the model (<c>BlockCount</c>), so neither makes the views of the
/// cards a start leaves for later frames. Goal: the switch takes no longer than the start (ratio at most 1).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class JournalSwitchBenchmarks
{
    private const int Cards = 50_000;
    private const string EmptySceneName = "Nothing";

    private StoredChain _chain = null!;
    private HeadlessHost _host = null!;
    private string _second = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _chain = StoredChain.Create(Cards);
        _host = new HeadlessHost(_chain.Folder);
        _host.Renderer.Keep = false;
        _host.Host.Scenes.Register(EmptySceneName, static _ => { });
        QuendleScenes.Register(_host.Host);
        var registry = new JournalRegistry(_host.Host.Paths.DataDirectory);
        _second = registry.Duplicate(JournalNames.FirstFileName, "Second campaign").FileName;
    }

    // the start is timed from no scene at all, as a process start finds it
    [IterationSetup(Target = nameof(Startup_50000Cards))]
    public void LeaveScreen()
    {
        _host.Host.Scenes.LoadScene(EmptySceneName);
        Collect();
    }

    [Benchmark(Baseline = true)]
    public int Startup_50000Cards()
    {
        _host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        _host.Frame();
        return Counted(StoredChain.MainOf(_host).StoryController.BlockCount);
    }

    [IterationSetup(Target = nameof(Switch_50000Cards))]
    public void StartScreen()
    {
        if (_host.Scene?.Name != QuendleScenes.MainGame)
        {
            _host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
            _host.Frame();
        }

        // the frames after a start or a switch make the older views and let the store settle: the switch is timed from a still screen
        _host.Run(1);
        StoredChain.MainOf(_host).DatastoreController["Default"]!.Persister.WaitAside();
        Collect();
    }

    // both start from a collected heap, so neither is timed collecting what the iteration before it left
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark]
    public int Switch_50000Cards()
    {
        var journals = StoredChain.MainOf(_host).JournalController!;
        journals.Open(journals.FileName == JournalNames.FirstFileName ? _second : JournalNames.FirstFileName);
        _host.Frame();
        return Counted(StoredChain.MainOf(_host).StoryController.BlockCount);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        _chain.Dispose();
    }

    private static int Counted(int count) =>
        count == Cards ? count : throw new InvalidOperationException($"The chain holds {count} cards, not {Cards}.");
}
