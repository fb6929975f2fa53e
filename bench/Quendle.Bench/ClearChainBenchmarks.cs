using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vorrant.Engine.Headless;
using Vorrant.Managers;

namespace Quendle.Bench;

/// <summary>
/// The player's clear of the whole chain (the generation kept before it, every record deleted, one save, the
/// cleared cards written beside the store, the views gone) and the undo that brings it back (every record
/// stored again, one save, the views made), on chains of 10,000 and 50,000 stored cards, through the screen.
/// Goal: each under 300 ms at 50,000 cards and at most 5.5 x the same at 10,000, as the player feels it: the
/// frame's thread is back and the chain shows the result. The store's part (records out or in, the kept
/// generation, the save, the cleared cards' file) follows on the store's worker; the Stored category times the
/// step until that work has ended too, what a quit right after it waits for.
/// </summary>
/// <remarks>
/// Each iteration's setup puts the chain in the state the measured step starts from (whole for a clear,
/// cleared for an undo), lets frames run and the store's work end; only the step itself is measured, not the
/// frame after it.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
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

    [GlobalSetup(Targets = [nameof(Clear_10000Cards), nameof(Undo_10000Cards), nameof(ClearStored_10000Cards), nameof(UndoStored_10000Cards)])]
    public void SetUpLarge() => SetUp(10_000);

    [GlobalSetup(Targets = [nameof(Clear_50000Cards), nameof(Undo_50000Cards), nameof(ClearStored_50000Cards), nameof(UndoStored_50000Cards)])]
    public void SetUpHuge() => SetUp(50_000);

    [IterationSetup(Targets = [nameof(Clear_10000Cards), nameof(Clear_50000Cards), nameof(ClearStored_10000Cards), nameof(ClearStored_50000Cards)])]
    public void MakeWhole()
    {
        if (_main.StoryController.IsEmpty)
        {
            _main.ChainEditing.Undo();
        }

        Settle();
    }

    [IterationSetup(Targets = [nameof(Undo_10000Cards), nameof(Undo_50000Cards), nameof(UndoStored_10000Cards), nameof(UndoStored_50000Cards)])]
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

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("ClearStored")]
    public void ClearStored_10000Cards() => ClearAndStore();

    [Benchmark]
    [BenchmarkCategory("ClearStored")]
    public void ClearStored_50000Cards() => ClearAndStore();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("UndoStored")]
    public void UndoStored_10000Cards() => UndoAndStore();

    [Benchmark]
    [BenchmarkCategory("UndoStored")]
    public void UndoStored_50000Cards() => UndoAndStore();

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        _chain.Dispose();
    }

    private void ClearAndStore()
    {
        _main.StoryController.ClearStoryChain();
        _main.DatastoreController["Default"]!.Persister.WaitAside();
    }

    private void UndoAndStore()
    {
        _main.ChainEditing.Undo();
        _main.DatastoreController["Default"]!.Persister.WaitAside();
    }

    private void Settle()
    {
        _host.Run(0.7);
        _main.DatastoreController["Default"]!.Persister.WaitAside();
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
