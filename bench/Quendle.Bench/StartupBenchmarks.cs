using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Quendle.Bench;

/// <summary>
/// Start-up of the main scene up to its first frame on an empty store and on stored chains of 10,000 and
/// 50,000 blocks: the store is read, unzipped, checked and upgraded, the views of the newest blocks are made, the
/// cards in view laid out and the frame drawn; the reading of every document and the older views follow in the
/// frames after. Goal: at most 1.3 x the empty store's start-up at either length.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class StartupBenchmarks
{
    private StoredChain _chain = null!;

    [GlobalSetup(Target = nameof(StartToFirstFrame_Empty))]
    public void SetUpEmpty() => _chain = StoredChain.Create(0);

    [GlobalSetup(Target = nameof(StartToFirstFrame_10000Blocks))]
    public void SetUpLarge() => _chain = StoredChain.Create(10_000);

    [GlobalSetup(Target = nameof(StartToFirstFrame_50000Blocks))]
    public void SetUpHuge() => _chain = StoredChain.Create(50_000);

    [Benchmark(Baseline = true)]
    public int StartToFirstFrame_Empty() => Start();

    [Benchmark]
    public int StartToFirstFrame_10000Blocks() => Start();

    [Benchmark]
    public int StartToFirstFrame_50000Blocks() => Start();

    [GlobalCleanup]
    public void CleanUp() => _chain.Dispose();

    // the cards the first frame holds; asking for the whole chain would make the older views the frames after it make
    private int Start()
    {
        using var host = StoredChain.Start(_chain.Folder);
        return StoredChain.MainOf(host).StoryController.StoryContainer.Children.Count;
    }
}
