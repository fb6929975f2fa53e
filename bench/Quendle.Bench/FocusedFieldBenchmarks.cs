using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;

namespace Quendle.Bench;

/// <summary>
/// Frames of one focused text field alone in a headless window, holding a short text (40 characters) or a
/// long one (20,000) of ordinary words.
/// </summary>
public abstract class FocusedFieldBenchmarks
{
    protected const int ShortLength = 40;
    protected const int LongLength = 20_000;

    protected HeadlessHost Host { get; private set; } = null!;

    protected TextField Field { get; private set; } = null!;

    protected bool Flip { get; set; }

    [BenchmarkDotNet.Attributes.GlobalCleanup]
    public void CleanUp() => Host.Dispose();

    /// <summary>Opens the window, fills the field at <paramref name="fieldRect"/> and focuses it, its caret at <paramref name="caret"/> when given.</summary>
    protected void SetUp(int length, int windowWidth, int windowHeight, Rect fieldRect, bool multiline, int? caret = null)
    {
        Host = new HeadlessHost();
        Host.Renderer.Keep = false;
        Host.Backend.Window.Width = windowWidth;
        Host.Backend.Window.Height = windowHeight;
        Host.Host.Scenes.Register("Field", scene =>
        {
            var node = scene.CreateObject("Field");
            node.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(fieldRect.X, fieldRect.Y), new Vector2(fieldRect.Right, fieldRect.Bottom));
            node.AddComponent<Image>().Color = Color.Black;
            Field = node.AddComponent<TextField>();
            if (multiline)
                Field.Multiline = true;
        });
        Host.Host.Scenes.LoadScene("Field");
        Host.Frame();
        Field.Text = Words(length);
        Field.Select();
        if (caret is { } at)
            Field.SetSelection(at, at);
        Host.Frame();
    }

    // typing and erasing in turn keeps the text's length steady over millions of frames
    protected void TypingFrame()
    {
        Host.Input.Enqueue(Flip
            ? new InputSnapshot { KeysPressed = [Key.Backspace] }
            : new InputSnapshot { TypedText = "e" });
        Flip = !Flip;
        Host.Frame();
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
