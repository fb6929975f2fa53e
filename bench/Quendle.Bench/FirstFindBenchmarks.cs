using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.UI;

namespace Quendle.Bench;

/// <summary>
/// The player's first find in a session on a chain of 200,000 cards: Ctrl+F opens the bar (the chain indexed for
/// find, the first time) and the query typed is searched, up to the count shown. Each iteration starts the app anew
/// on the stored chain and lets it settle for a few seconds of frames and of the clock, as a player reads before searching. Goal: at most 50 ms.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
[MedianColumn]
[MemoryDiagnoser]
public class FirstFindBenchmarks
{
    private const int Cards = 200_000;

    private StoredChain _chain = null!;
    private HeadlessHost? _host;
    private FindBar _find = null!;

    [GlobalSetup]
    public void SetUp() => _chain = StoredChain.Create(Cards);

    [IterationSetup]
    public void StartAnew()
    {
        _host?.Dispose();
        _host = StoredChain.Start(_chain.Folder);
        var main = StoredChain.MainOf(_host);
        while (main.StoryController.IsRestoring)
        {
            _host.Frame();
        }

        // the frames run faster than the clock here: the seconds a player reads for pass as seconds, so work the app
        // hands to a worker meanwhile has the time it would have
        _host.Run(3);
        Thread.Sleep(TimeSpan.FromSeconds(3));
        _host.Frame();
        _find = main.ChainEditing.Find;
    }

    [Benchmark]
    public string FirstFind_200000Cards()
    {
        _host!.Press(Key.F, KeyModifiers.Control);
        _host.Type("smuggler");
        return _find.Count.Text;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        _chain.Dispose();
    }
}
