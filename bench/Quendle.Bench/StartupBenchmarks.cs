using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Quendle.Bench;

/// <summary>
/// Start-up of the main scene on a stored chain of 10,000 blocks, up to its first frame: the store is read,
/// unzipped and upgraded, every card is built and laid out, and the frame is drawn. Goal: under 1.5 seconds.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class StartupBenchmarks
{
    private StoredChain _chain = null!;

    [GlobalSetup]
    public void SetUp() => _chain = StoredChain.Create(10_000);

    [Benchmark]
    public int StartToFirstFrame_10000Blocks()
    {
        using var host = StoredChain.Start(_chain.Folder);
        return StoredChain.MainOf(host).StoryController.StoryChain.Count;
    }

    [GlobalCleanup]
    public void CleanUp() => _chain.Dispose();
}
