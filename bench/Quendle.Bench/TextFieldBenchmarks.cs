using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;

namespace Quendle.Bench;

/// <summary>
/// Frames of a focused one-line text field holding a short text (40 characters) or a long one (20,000): a click
/// into it (press and release), a frame of a drag-selection, and a typing frame (one character typed or
/// erased). Hit-testing should walk the text once and drawing draw only what shows, so the long field's
/// click and drag frames stay under 5 ms and its typing frame within 1 ms of the short one's.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class TextFieldBenchmarks
{
    private const int ShortLength = 40;
    private const int LongLength = 20_000;
    private static readonly Rect FieldRect = new(20, 40, 900, 40);

    private HeadlessHost _host = null!;
    private TextField _field = null!;
    private bool _flip;

    [GlobalSetup(Targets = [nameof(Click_40Chars), nameof(DragFrame_40Chars), nameof(TypingFrame_40Chars)])]
    public void SetUpShort() => SetUp(ShortLength);

    [GlobalSetup(Targets = [nameof(Click_20000Chars), nameof(DragFrame_20000Chars), nameof(TypingFrame_20000Chars)])]
    public void SetUpLong() => SetUp(LongLength);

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

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    private void SetUp(int length)
    {
        _host = new HeadlessHost();
        _host.Renderer.Keep = false;
        _host.Backend.Window.Width = 1000;
        _host.Backend.Window.Height = 200;
        _host.Host.Scenes.Register("Field", scene =>
        {
            var node = scene.CreateObject("Field");
            node.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(FieldRect.X, FieldRect.Y), new Vector2(FieldRect.Right, FieldRect.Bottom));
            node.AddComponent<Image>().Color = Color.Black;
            _field = node.AddComponent<TextField>();
        });
        _host.Host.Scenes.LoadScene("Field");
        _host.Frame();
        _field.Text = Words(length);
        _field.Select();
        _host.Frame();
    }

    private void Click()
    {
        var point = new Vector2(FieldRect.X + (_flip ? 300 : 600), FieldRect.Center.Y);
        _flip = !_flip;
        _host.Input.Enqueue(new InputSnapshot { PointerPosition = point, PointerPressed = true, PointerDown = true });
        _host.Input.Enqueue(new InputSnapshot { PointerPosition = point, PointerReleased = true });
        _host.Frame();
        _host.Frame();
    }

    // the button stays down while the pointer moves over the text, so each frame extends the selection
    private void DragFrame()
    {
        if (!_flip)
        {
            _flip = true;
            var start = new Vector2(FieldRect.X + 100, FieldRect.Center.Y);
            _host.Input.Enqueue(new InputSnapshot { PointerPosition = start, PointerPressed = true, PointerDown = true });
            _host.Frame();
        }

        _dragX = _dragX >= 800 ? 150 : _dragX + 7;
        _host.Input.Enqueue(new InputSnapshot { PointerPosition = new Vector2(FieldRect.X + _dragX, FieldRect.Center.Y), PointerDown = true });
        _host.Frame();
    }

    private float _dragX = 150;

    // typing and erasing in turn keeps the text's length steady over millions of frames
    private void TypingFrame()
    {
        _host.Input.Enqueue(_flip
            ? new InputSnapshot { KeysPressed = [Key.Backspace] }
            : new InputSnapshot { TypedText = "e" });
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
