using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vorrant.Engine.Headless;
using Vorrant.Story;

namespace Quendle.Bench;

/// <summary>
/// The frame right after the player adds a card (input, updates, the new card's punch and the scroll towards
/// the bottom, layout and draw submission) on chains of 100, 10,000 and 50,000 stored cards. The layout should
/// place the one new card, not the chain. Goal: at most 2 ms, and at most 1.2 x the 100-card frame.
/// </summary>
/// <remarks>
/// Each iteration's setup removes the card the previous one added, lets the chain settle and adds a new one
/// through the story controller (stored and saved, as the player's add is); only the next frame is measured.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 100, invocationCount: 1)]
[MedianColumn]
[MemoryDiagnoser]
public class AddCardBenchmarks
{
    private const string Message = "<b><size=110%>Oracle (Likely)</size></b><br><i>Does the guard at the gate take the bribe?</i><br>[5,1] Yes but... <br><br>He takes it, and asks for more next time.";

    private StoredChain _chain = null!;
    private HeadlessHost _host = null!;
    private StoryController _story = null!;
    private int _stored;

    [GlobalSetup(Target = nameof(FrameAfterAdd_100Cards))]
    public void SetUpSmall() => SetUp(100);

    [GlobalSetup(Target = nameof(FrameAfterAdd_10000Cards))]
    public void SetUpLarge() => SetUp(10_000);

    [GlobalSetup(Target = nameof(FrameAfterAdd_50000Cards))]
    public void SetUpHuge() => SetUp(50_000);

    [IterationSetup]
    public void AddOne()
    {
        if (_story.StoryChain.Count > _stored)
        {
            _story.RemoveStoryBlock(_story.StoryChain[^1]);
        }

        // the previous card's punch and scroll run out, as they have long before the player's next add
        _host.Run(0.7);
        _story.AddStoryBlock(Message, StoryController.BlockType.Oracle);
    }

    [Benchmark(Baseline = true)]
    public void FrameAfterAdd_100Cards() => _host.Frame();

    [Benchmark]
    public void FrameAfterAdd_10000Cards() => _host.Frame();

    [Benchmark]
    public void FrameAfterAdd_50000Cards() => _host.Frame();

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        _chain.Dispose();
    }

    private void SetUp(int cards)
    {
        _stored = cards;
        _chain = StoredChain.Create(cards);
        _host = StoredChain.Start(_chain.Folder);
        _host.Run(1);
        _story = StoredChain.MainOf(_host).StoryController;
        if (_story.StoryChain.Count != cards)
        {
            throw new InvalidOperationException($"The chain shows {_story.StoryChain.Count} cards, not {cards}.");
        }
    }
}
