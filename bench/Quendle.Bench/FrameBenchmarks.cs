using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorrant.Engine.Headless;
using Vorrant.Scenes;

namespace Quendle.Bench;

/// <summary>
/// One frame of the main screen (input, updates, tweens, layout and draw submission to the headless renderer)
/// while the player scrolls the story chain with the wheel, for a short chain and a very long one. Only what
/// is in view should cost anything, so the long chain's frame should cost about what the short one's does.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private StoredChain _chain = null!;
    private HeadlessHost _host = null!;
    private Vorrant.Engine.UI.ScrollView _scroll = null!;
    private Vector2 _pointer;
    private float _direction = -3;

    [GlobalSetup(Target = nameof(ScrollFrame_10Blocks))]
    public void SetUpShort() => SetUp(10);

    [GlobalSetup(Target = nameof(ScrollFrame_10000Blocks))]
    public void SetUpLong() => SetUp(10_000);

    [Benchmark(Baseline = true)]
    public void ScrollFrame_10Blocks() => ScrollOneFrame();

    [Benchmark]
    public void ScrollFrame_10000Blocks() => ScrollOneFrame();

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        _chain.Dispose();
    }

    private void SetUp(int blocks)
    {
        _chain = StoredChain.Create(blocks);
        _host = StoredChain.Start(_chain.Folder);
        // let the cards' entry and the scroll to the bottom finish, as they have long before anyone scrolls
        _host.Run(2);
        var scrollObject = FindScroll(_host);
        _scroll = scrollObject.GetComponent<Vorrant.Engine.UI.ScrollView>()!;
        _pointer = _host.Host.Ui.ScreenCenterOf(scrollObject);
        _scroll.ScrollOffset = _scroll.ScrollRange / 2;
    }

    // the wheel turns one way until an end of the chain, then the other
    private void ScrollOneFrame()
    {
        var position = _scroll.NormalizedPosition.Y;
        if (position <= 0.001f)
        {
            _direction = 3;
        }
        else if (position >= 0.999f)
        {
            _direction = -3;
        }

        _host.Input.Scroll(_pointer, _direction);
        _host.Frame();
    }

    private static Vorrant.Engine.GameObject FindScroll(HeadlessHost host)
    {
        var main = StoredChain.MainOf(host);
        return main.StoryController.StoryScrollView.GameObject;
    }
}
