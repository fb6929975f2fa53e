using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;

namespace Quendle.Bench;

/// <summary>
/// A still frame at the end of a 50,000-card chain, before and after the player scrolled the whole chain from its
/// first card to its last, one viewport a frame. Cards far from the view let their built content go, so the frame
/// after the scroll should cost what it did before, at most 1.2 x; the process's memory before and after the
/// scroll (managed heap after a full collection, and working set) is written to the log, also at most 1.2 x.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 60, invocationCount: 1)]
[MedianColumn]
[MemoryDiagnoser]
public class ScrolledChainBenchmarks
{
    private const int Cards = 50_000;

    private StoredChain _chain = null!;
    private HeadlessHost _host = null!;
    private ScrollView _scroll = null!;

    [GlobalSetup(Target = nameof(StillFrame_BeforeScrolling))]
    public void SetUpUnscrolled()
    {
        SetUp();
        Report("before scrolling");
    }

    [GlobalSetup(Target = nameof(StillFrame_AfterScrollingEndToEnd))]
    public void SetUpScrolled()
    {
        SetUp();
        Report("before scrolling");
        _scroll.ScrollOffset = 0;
        _host.Frame();
        var frames = 0;
        while (_scroll.NormalizedPosition.Y > 0.0001f && frames < 1_000_000)
        {
            _scroll.ScrollOffset += _scroll.ViewportHeight;
            _host.Frame();
            frames++;
        }

        _host.Run(1);
        Console.WriteLine($"// scrolled {Cards} cards end to end in {frames} frames");
        Report("after scrolling");
    }

    [Benchmark(Baseline = true)]
    public void StillFrame_BeforeScrolling() => _host.Frame();

    [Benchmark]
    public void StillFrame_AfterScrollingEndToEnd() => _host.Frame();

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        _chain.Dispose();
    }

    private void SetUp()
    {
        _chain = StoredChain.Create(Cards);
        _host = StoredChain.Start(_chain.Folder);
        var story = StoredChain.MainOf(_host).StoryController;
        story.CompleteRestore();

        // the cards' entry and the scroll to the bottom finish, as they have long before anyone scrolls
        _host.Run(2);
        _scroll = story.StoryScrollView;
    }

    private static void Report(string when)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        Console.WriteLine($"// memory {when}: managed {GC.GetTotalMemory(true) / (1024 * 1024)} MB, working set {process.WorkingSet64 / (1024 * 1024)} MB");
    }
}
