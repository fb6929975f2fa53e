using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vorrant.Engine;
using Vorrant.Engine.Backend;

namespace Quendle.Bench;

/// <summary>
/// Frames of a focused multi-line field, five lines tall, holding a short answer (40 characters, one line) or a
/// long pasted one (20,000 characters, about 400 wrapped lines): a typing frame (one character typed or erased,
/// so the text is wrapped again) and a frame moving the caret a line down and up. Wrapping reads the prefix
/// widths, so the long answer's frames should stay within a millisecond of the short one's.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class MultilineFieldBenchmarks : FocusedFieldBenchmarks
{
    private static readonly Rect FieldRect = new(20, 40, 500, 140);

    [GlobalSetup(Targets = [nameof(TypingFrame_40Chars), nameof(LineMoveFrame_40Chars)])]
    public void SetUpShort() => SetUp(ShortLength, 600, 300, FieldRect, multiline: true, caret: ShortLength / 2);

    [GlobalSetup(Targets = [nameof(TypingFrame_20000Chars), nameof(LineMoveFrame_20000Chars)])]
    public void SetUpLong() => SetUp(LongLength, 600, 300, FieldRect, multiline: true, caret: LongLength / 2);

    [BenchmarkCategory("Typing"), Benchmark(Baseline = true)]
    public void TypingFrame_40Chars() => TypingFrame();

    [BenchmarkCategory("Typing"), Benchmark]
    public void TypingFrame_20000Chars() => TypingFrame();

    [BenchmarkCategory("LineMove"), Benchmark(Baseline = true)]
    public void LineMoveFrame_40Chars() => LineMoveFrame();

    [BenchmarkCategory("LineMove"), Benchmark]
    public void LineMoveFrame_20000Chars() => LineMoveFrame();

    private void LineMoveFrame()
    {
        Host.Input.Enqueue(new InputSnapshot { KeysPressed = [Flip ? Key.Up : Key.Down] });
        Flip = !Flip;
        Host.Frame();
    }
}
