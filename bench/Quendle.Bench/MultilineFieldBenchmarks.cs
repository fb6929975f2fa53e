using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;

namespace Quendle.Bench;

/// <summary>
/// Frames of a focused multi-line field, five lines tall, holding a short answer (40 characters, one line) or a
/// long pasted one (20,000 characters, about 400 wrapped lines): a typing frame (one character typed or erased,
/// so the text is wrapped again) and a frame moving the caret a line down and up. Wrapping reads the prefix
/// widths, so the long answer's frames should stay within a millisecond of the short one's.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class MultilineFieldBenchmarks
{
    private const int ShortLength = 40;
    private const int LongLength = 20_000;
    private static readonly Rect FieldRect = new(20, 40, 500, 140);

    private HeadlessHost _host = null!;
    private TextField _field = null!;
    private bool _flip;

    [GlobalSetup(Targets = [nameof(TypingFrame_40Chars), nameof(LineMoveFrame_40Chars)])]
    public void SetUpShort() => SetUp(ShortLength);

    [GlobalSetup(Targets = [nameof(TypingFrame_20000Chars), nameof(LineMoveFrame_20000Chars)])]
    public void SetUpLong() => SetUp(LongLength);

    [BenchmarkCategory("Typing"), Benchmark(Baseline = true)]
    public void TypingFrame_40Chars() => TypingFrame();

    [BenchmarkCategory("Typing"), Benchmark]
    public void TypingFrame_20000Chars() => TypingFrame();

    [BenchmarkCategory("LineMove"), Benchmark(Baseline = true)]
    public void LineMoveFrame_40Chars() => LineMoveFrame();

    [BenchmarkCategory("LineMove"), Benchmark]
    public void LineMoveFrame_20000Chars() => LineMoveFrame();

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    private void SetUp(int length)
    {
        _host = new HeadlessHost();
        _host.Renderer.Keep = false;
        _host.Backend.Window.Width = 600;
        _host.Backend.Window.Height = 300;
        _host.Host.Scenes.Register("Field", scene =>
        {
            var node = scene.CreateObject("Field");
            node.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(FieldRect.X, FieldRect.Y), new Vector2(FieldRect.Right, FieldRect.Bottom));
            node.AddComponent<Image>().Color = Color.Black;
            _field = node.AddComponent<TextField>();
            _field.Multiline = true;
        });
        _host.Host.Scenes.LoadScene("Field");
        _host.Frame();
        _field.Text = Words(length);
        _field.Select();
        _field.SetSelection(length / 2, length / 2);
        _host.Frame();
    }

    // typing and erasing in turn keeps the text's length steady over millions of frames
    private void TypingFrame()
    {
        _host.Input.Enqueue(_flip
            ? new InputSnapshot { KeysPressed = [Key.Backspace] }
            : new InputSnapshot { TypedText = "e" });
        _flip = !_flip;
        _host.Frame();
    }

    private void LineMoveFrame()
    {
        _host.Input.Enqueue(new InputSnapshot { KeysPressed = [_flip ? Key.Up : Key.Down] });
        _flip = !_flip;
        _host.Frame();
    }

    private static string Words(int length)
    {
        var builder = new System.Text.StringBuilder(length + 16);
        string[] words = ["the", "lantern", "flickers", "as", "a", "cold", "draught", "rises", "from", "below"];
        for (var i = 0; builder.Length < length; i++)
        {
            builder.Append(words[i % words.Length]).Append(' ');
        }

        return builder.ToString(0, length);
    }
}
