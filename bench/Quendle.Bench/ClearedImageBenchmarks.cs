using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;

namespace Quendle.Bench;

/// <summary>
/// The stored image after clearing a chain of 10,000 cards through the story controller, beside a fresh store's:
/// the time of the clear's last save against a fresh store's save, and, printed at the end, the two images'
/// sizes in bytes and their ratio (the goal: at most 1.2).
/// </summary>
/// <remarks>Each iteration builds the full chain again in its setup, so only the save that follows the clear is timed.</remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
[MemoryDiagnoser]
public class ClearedImageBenchmarks
{
    private const int Cards = 10_000;

    private HeadlessHost _host = null!;
    private IDatastore _store = null!;
    private byte[] _fresh = [];

    private MainController Main => Vorrant.Common.Helpers.FindMainController();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Host.RenderEnabled = false;
        QuendleScenes.Register(_host.Host);
        _host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        _store = Main.DatastoreController["Default"]!;
        _fresh = _store.SaveBytes();

        // the figures themselves: every benchmark process measures them once, the same way
        var full = Fill();
        var cleared = _store.SaveBytes().Length;
        Console.WriteLine($"// image bytes: fresh store {_fresh.Length:N0}, {Cards:N0} cards {full:N0}, after clearing them {cleared:N0}; cleared / fresh = {(double)cleared / _fresh.Length:F2}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(SaveAfterClear))]
    public void FillChain() => Fill();

    [IterationSetup(Target = nameof(SaveFresh))]
    public void FreshStore() => _store.LoadBytes(_fresh);

    [Benchmark(Baseline = true, Description = "a fresh store's save")]
    public int SaveFresh() => _store.SaveBytes().Length;

    [Benchmark(Description = "the save after clearing 10,000 cards")]
    public int SaveAfterClear() => _store.SaveBytes().Length;

    // fills the chain, saves it and removes every card as the clear does; returns the full image's size
    private int Fill()
    {
        for (var i = 0; i < Cards; i++)
        {
            _store.Insert(new StoryBlock { Message = $"<b>Oracle (Likely)</b><br>Does the guard take the bribe? [5,1] Yes ({i})", ParsedBlockType = StoryController.BlockType.Oracle }, "");
        }

        var full = _store.SaveBytes().Length;
        foreach (var block in _store.GetAll<StoryBlock>(""))
        {
            _store.Delete(block, "");
        }

        return full;
    }
}
