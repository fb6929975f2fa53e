using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vorrant.Engine.Headless;
using Vorrant.Managers;

namespace Quendle.Bench;

/// <summary>
/// The player's clear of the whole chain (the generation kept before it, every record deleted, one save, the
/// cleared cards written beside the store, the views gone) and the undo that brings it back (every record
/// stored again, one save, the views made), on chains of 10,000 and 50,000 stored cards, through the screen.
/// Goal: each under 300 ms at 50,000 cards and at most 5.5 x the same at 10,000.
/// </summary>
/// <remarks>
/// Each iteration's setup puts the chain in the state the measured step starts from (whole for a clear,
/// cleared for an undo) and lets a frame run; only the step itself is measured, not the frame after it.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
[MedianColumn]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ClearChainBenchmarks
{
    private StoredChain _chain = null!;
    private HeadlessHost _host = null!;
    private MainController _main = null!;
    private int _stored;

    [GlobalSetup(Targets = [nameof(Clear_10000Cards), nameof(Undo_10000Cards)])]
    public void SetUpLarge() => SetUp(10_000);

    [GlobalSetup(Targets = [nameof(Clear_50000Cards), nameof(Undo_50000Cards)])]
    public void SetUpHuge() => SetUp(50_000);

    [IterationSetup(Targets = [nameof(Clear_10000Cards), nameof(Clear_50000Cards)])]
    public void MakeWhole()
    {
        if (_main.StoryController.IsEmpty)
        {
            _main.ChainEditing.Undo();
        }

        Settle();
    }

    [IterationSetup(Targets = [nameof(Undo_10000Cards), nameof(Undo_50000Cards)])]
    public void MakeCleared()
    {
        if (!_main.StoryController.IsEmpty)
        {
            _main.StoryController.ClearStoryChain();
        }

        Settle();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Clear")]
    public void Clear_10000Cards() => _main.StoryController.ClearStoryChain();

    [Benchmark]
    [BenchmarkCategory("Clear")]
    public void Clear_50000Cards() => _main.StoryController.ClearStoryChain();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Undo")]
    public void Undo_10000Cards() => _main.ChainEditing.Undo();

    [Benchmark]
    [BenchmarkCategory("Undo")]
    public void Undo_50000Cards() => _main.ChainEditing.Undo();

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        _chain.Dispose();
    }

    private void Settle()
    {
        _host.Run(0.7);
        var count = _main.StoryController.Blocks.Count;
        if (count != 0 && count != _stored)
        {
            throw new InvalidOperationException($"The chain holds {count} cards, not {_stored} or none.");
        }
    }

    private void SetUp(int cards)
    {
        _stored = cards;
        _chain = StoredChain.Create(cards);
        _host = StoredChain.Start(_chain.Folder);
        _host.Run(1);
        _main = StoredChain.MainOf(_host);
        if (_main.StoryController.Blocks.Count != cards)
        {
            throw new InvalidOperationException($"The chain holds {_main.StoryController.Blocks.Count} cards, not {cards}.");
        }
    }
}
