using System.Numerics;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.Headless;

/// <summary>
/// Records what a frame would draw; tests read the texts and rectangles back. It keeps the screen between frames:
/// a partial frame (one area drawn again) is recorded apart, and <see cref="Calls"/> stays the last full frame.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawCall> _calls = [];
    private readonly List<DrawCall> _partialCalls = [];
    private bool _partial;
    private int _clipDepth;
    private int _transformDepth;

    /// <summary>Whether calls are kept; benchmarks count them only.</summary>
    public bool Keep { get; set; } = true;

    /// <summary>The calls of the last finished frame (or of the frame being drawn).</summary>
    public IReadOnlyList<DrawCall> Calls => _calls;

    /// <summary>Number of calls submitted in the current or last frame.</summary>
    public int CallCount { get; private set; }

    public int FramesDrawn { get; private set; }

    /// <summary>How many of the frames drawn only a part of the screen.</summary>
    public int PartialFramesDrawn { get; private set; }

    /// <summary>The area the last frame drew again, or null when it drew the whole screen.</summary>
    public Rect? LastFrameArea { get; private set; }

    /// <summary>The calls of the last partial frame.</summary>
    public IReadOnlyList<DrawCall> PartialCalls => _partialCalls;

    public bool KeepsFrame => true;

    /// <summary>Every text run drawn in the last frame, in order.</summary>
    public IEnumerable<DrawCall> Texts => _calls.Where(c => c.Kind == DrawKind.Text);

    public void BeginFrame(Color background, Rect area)
    {
        _partial = true;
        LastFrameArea = area;
        _partialCalls.Clear();
        CallCount = 0;
        _clipDepth = 0;
        _transformDepth = 0;
    }

    public void BeginFrame(Color background)
    {
        _partial = false;
        LastFrameArea = null;
        _calls.Clear();
        CallCount = 0;
        _clipDepth = 0;
        _transformDepth = 0;
    }

    public void EndFrame()
    {
        FramesDrawn++;
        if (_partial)
        {
            PartialFramesDrawn++;
        }

        if (_clipDepth != 0 || _transformDepth != 0)
        {
            throw new InvalidOperationException("A frame ended with unbalanced clip or transform pushes.");
        }
    }

    public void PushClip(Rect rect)
    {
        _clipDepth++;
        Record(new DrawCall(DrawKind.PushClip, rect, default, null, default, 0));
    }

    public void PopClip()
    {
        _clipDepth--;
        Record(new DrawCall(DrawKind.PopClip, default, default, null, default, 0));
    }

    public void PushTransform(Matrix3x2 transform)
    {
        _transformDepth++;
        Record(new DrawCall(DrawKind.PushTransform, default, default, null, default, 0));
    }

    public void PopTransform()
    {
        _transformDepth--;
        Record(new DrawCall(DrawKind.PopTransform, default, default, null, default, 0));
    }

    public void FillRect(Rect rect, Color color, float cornerRadius) =>
        Record(new DrawCall(DrawKind.Fill, rect, color, null, default, 0));

    public void StrokeRect(Rect rect, Color color, float cornerRadius, float thickness) =>
        Record(new DrawCall(DrawKind.Stroke, rect, color, null, default, 0));

    public void DrawTexture(ITexture texture, Rect rect, Color tint) =>
        Record(new DrawCall(DrawKind.Texture, rect, tint, null, default, 0));

    public void DrawText(string text, Vector2 position, FontStyle style, float size, Color color) =>
        Record(new DrawCall(DrawKind.Text, new Rect(position.X, position.Y, 0, size), color, text, style, size));

    private void Record(DrawCall call)
    {
        CallCount++;
        if (Keep)
        {
            (_partial ? _partialCalls : _calls).Add(call);
        }
    }
}

public enum DrawKind
{
    Fill,
    Stroke,
    Texture,
    Text,
    PushClip,
    PopClip,
    PushTransform,
    PopTransform,
}

/// <summary>One recorded draw call.</summary>
public readonly record struct DrawCall(DrawKind Kind, Rect Rect, Color Color, string? Text, FontStyle Style, float Size);
