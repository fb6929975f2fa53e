using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vorrant.Engine;
using Vorrant.Engine.Backend;

namespace Quendle.Bench;

/// <summary>
/// Frames of a focused one-line text field holding a short text (40 characters) or a long one (20,000): a click
/// into it (press and release), a frame of a drag-selection, and a typing frame (one character typed or
/// erased). Hit-testing should walk the text once and drawing draw only what shows, so the long field's
/// click and drag frames stay under 5 ms and its typing frame within 1 ms of the short one's.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class TextFieldBenchmarks : FocusedFieldBenchmarks
{
    private static readonly Rect FieldRect = new(20, 40, 900, 40);

    [GlobalSetup(Targets = [nameof(Click_40Chars), nameof(DragFrame_40Chars), nameof(TypingFrame_40Chars)])]
    public void SetUpShort() => SetUp(ShortLength, 1000, 200, FieldRect, multiline: false);

    [GlobalSetup(Targets = [nameof(Click_20000Chars), nameof(DragFrame_20000Chars), nameof(TypingFrame_20000Chars)])]
    public void SetUpLong() => SetUp(LongLength, 1000, 200, FieldRect, multiline: false);

    [BenchmarkCategory("Click"), Benchmark(Baseline = true)]
    public void Click_40Chars() => Click();

    [BenchmarkCategory("Click"), Benchmark]
    public void Click_20000Chars() => Click();

    [BenchmarkCategory("Drag"), Benchmark(Baseline = true)]
    public void DragFrame_40Chars() => DragFrame();

    [BenchmarkCategory("Drag"), Benchmark]
    public void DragFrame_20000Chars() => DragFrame();

    [BenchmarkCategory("Typing"), Benchmark(Baseline = true)]
    public void TypingFrame_40Chars() => TypingFrame();

    [BenchmarkCategory("Typing"), Benchmark]
    public void TypingFrame_20000Chars() => TypingFrame();

    private void Click()
    {
        var point = new Vector2(FieldRect.X + (Flip ? 300 : 600), FieldRect.Center.Y);
        Flip = !Flip;
        Host.Input.Enqueue(new InputSnapshot { PointerPosition = point, PointerPressed = true, PointerDown = true });
        Host.Input.Enqueue(new InputSnapshot { PointerPosition = point, PointerReleased = true });
        Host.Frame();
        Host.Frame();
    }

    // the button stays down while the pointer moves over the text, so each frame extends the selection
    private void DragFrame()
    {
        if (!Flip)
        {
            Flip = true;
            var start = new Vector2(FieldRect.X + 100, FieldRect.Center.Y);
            Host.Input.Enqueue(new InputSnapshot { PointerPosition = start, PointerPressed = true, PointerDown = true });
            Host.Frame();
        }

        _dragX = _dragX >= 800 ? 150 : _dragX + 7;
        Host.Input.Enqueue(new InputSnapshot { PointerPosition = new Vector2(FieldRect.X + _dragX, FieldRect.Center.Y), PointerDown = true });
        Host.Frame();
    }

    private float _dragX = 150;
}
