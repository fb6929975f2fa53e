using System.Numerics;
using Raylib_cs;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Color = Vorrant.Engine.Color;

namespace Quendle.Backend;

/// <summary>
/// Draws the engine's frames with raylib. Transforms go on rlgl's matrix stack, so shapes, textures
/// and text under a pushed transform are scaled and rotated with it. A clip rectangle is taken in
/// the coordinates of the transform in force when it is pushed; the scissor is its window-space
/// bounding box intersected with the clips below it. Unbalanced pops are ignored.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    private readonly RaylibFonts _fonts;
    private readonly List<Rect> _clips = [];
    private readonly List<Matrix3x2> _transforms = [];
    private string? _pendingScreenshot;
    private GlxPartialPresent? _partialPresent;
    private bool _presentProbed;
    private Rect? _area;

    public RaylibRenderer(RaylibFonts fonts)
    {
        _fonts = fonts;
    }

    /// <summary>
    /// Whether frames are shown by copying the back buffer, which then keeps the last frame, so a frame may
    /// draw only what changed. True where a full frame is dear (software rendering with GLX's copy-sub-buffer).
    /// </summary>
    public bool KeepsFrame => Presenter is not null;

    /// <summary>A screenshot waits for the next frame, which has to draw the whole screen.</summary>
    public bool WantsFullFrame => _pendingScreenshot is not null;

    private GlxPartialPresent? Presenter
    {
        get
        {
            // asked once the window's context is current, which it is for as long as the renderer lives
            if (!_presentProbed)
            {
                _presentProbed = true;
                _partialPresent = GlxPartialPresent.TryCreate();
            }

            return _partialPresent;
        }
    }

    /// <summary>Whether a frame is open (between <see cref="BeginFrame(Color)"/> and <see cref="EndFrame"/>).</summary>
    public bool InFrame { get; private set; }

    /// <summary>The window-space clip in force, or null when nothing is clipped.</summary>
    public Rect? CurrentClip => _clips.Count == 0 ? null : _clips[^1];

    /// <summary>The transform from drawing coordinates to window pixels.</summary>
    public Matrix3x2 CurrentTransform => _transforms.Count == 0 ? Matrix3x2.Identity : _transforms[^1];

    // raylib's BeginDrawing and EndDrawing are taken apart: the frame is shown by a swap or a copy of the
    // part drawn, and the events are polled by the input source at the start of each frame, not here
    public void BeginFrame(Color background)
    {
        if (InFrame)
            EndFrame();
        _area = null;
        Rlgl.LoadIdentity();
        Raylib.ClearBackground(background.ToRaylib());
        InFrame = true;
    }

    public void BeginFrame(Color background, Rect area)
    {
        if (!KeepsFrame)
        {
            BeginFrame(background);
            return;
        }

        if (InFrame)
            EndFrame();
        var window = Snap(area);
        _area = window;
        Rlgl.LoadIdentity();
        ApplyScissor(window);
        Raylib.ClearBackground(background.ToRaylib());
        InFrame = true;
    }

    public void EndFrame()
    {
        if (!InFrame)
            return;

        // a frame left with clips or transforms pushed must not leak them into the next one
        if (_clips.Count > 0 || _area is not null)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }

        for (var i = _transforms.Count; i > 0; i--)
            Rlgl.PopMatrix();
        _transforms.Clear();

        if (_pendingScreenshot != null)
        {
            Capture(_pendingScreenshot);
            _pendingScreenshot = null;
        }

        Rlgl.DrawRenderBatchActive();
        Present();
        _area = null;
        InFrame = false;
    }

    private void Present()
    {
        var presenter = Presenter;
        // a whole frame is swapped: the swap follows the drawable's own size, and only a partial frame, which
        // redraws just its area, needs the back buffer left as it was
        if (presenter is null || _area is not { } area)
        {
            Raylib.SwapScreenBuffer();
            return;
        }

        presenter.Present((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height, Raylib.GetScreenHeight());
    }

    // whole pixels covering the area, inside the window
    private static Rect Snap(Rect area)
    {
        var left = Math.Max(0, (int)MathF.Floor(area.X));
        var top = Math.Max(0, (int)MathF.Floor(area.Y));
        var right = Math.Min(Raylib.GetScreenWidth(), (int)MathF.Ceiling(area.Right));
        var bottom = Math.Min(Raylib.GetScreenHeight(), (int)MathF.Ceiling(area.Bottom));
        return new Rect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    public void PushClip(Rect rect)
    {
        var window = Bounds(rect, CurrentTransform);
        if (_clips.Count > 0)
            window = window.Intersect(_clips[^1]);
        else if (_area is { } area)
            window = window.Intersect(area);
        _clips.Add(window);
        ApplyScissor(window);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0)
            ApplyScissor(_clips[^1]);
        else if (_area is { } area)
            ApplyScissor(area);
        else
            Raylib.EndScissorMode();
    }

    public void PushTransform(Matrix3x2 transform)
    {
        // System.Numerics keeps rows of a row-vector matrix, which is the column-major layout of
        // the column-vector matrix rlgl expects; raylib-cs's Matrix4x4 overload transposes it
        var matrix = new Matrix4x4(
            transform.M11, transform.M12, 0, 0,
            transform.M21, transform.M22, 0, 0,
            0, 0, 1, 0,
            transform.M31, transform.M32, 0, 1);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(&matrix.M11);
        _transforms.Add(transform * CurrentTransform);
    }

    public void PopTransform()
    {
        if (_transforms.Count == 0)
            return;
        _transforms.RemoveAt(_transforms.Count - 1);
        Rlgl.PopMatrix();
    }

    public void FillRect(Rect rect, Color color, float cornerRadius)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0)
            return;
        var rec = ToRectangle(rect);
        if (cornerRadius > 0)
            Raylib.DrawRectangleRounded(rec, Roundness(rect, cornerRadius), CornerSegments(cornerRadius), color.ToRaylib());
        else
            Raylib.DrawRectangleRec(rec, color.ToRaylib());
    }

    public void StrokeRect(Rect rect, Color color, float cornerRadius, float thickness)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0 || !(thickness > 0))
            return;
        if (thickness * 2 >= MathF.Min(rect.Width, rect.Height))
        {
            FillRect(rect, color, cornerRadius);
            return;
        }

        if (cornerRadius <= 0)
        {
            Raylib.DrawRectangleLinesEx(ToRectangle(rect), thickness, color.ToRaylib());
            return;
        }

        // raylib strokes a rounded rectangle outside its edge: hand it the inner edge so the
        // outline stays inside the rectangle like the square one does
        var inner = rect.Inset(thickness);
        var innerRadius = MathF.Max(0, cornerRadius - thickness);
        var roundness = innerRadius > 0 ? Roundness(inner, innerRadius) : 0;
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(inner), roundness, CornerSegments(cornerRadius), thickness, color.ToRaylib());
    }

    public void DrawTexture(ITexture texture, Rect rect, Color tint)
    {
        if (texture is not RaylibTexture raylibTexture || rect.Width <= 0 || rect.Height <= 0)
            return;
        var source = new Rectangle(0, 0, raylibTexture.Width, raylibTexture.Height);
        Raylib.DrawTexturePro(raylibTexture.Texture, source, ToRectangle(rect), Vector2.Zero, 0, tint.ToRaylib());
    }

    public void DrawText(string text, Vector2 position, FontStyle style, float size, Color color)
    {
        if (color.A <= 0)
            return;
        _fonts.Draw(text, position, style, size, color.ToRaylib());
    }

    /// <summary>
    /// Saves the screen as a PNG at <paramref name="path"/> (made absolute against the current
    /// folder). Inside a frame it saves what is drawn so far and returns true; between frames it
    /// saves the next frame when that frame ends and returns false.
    /// </summary>
    public bool Screenshot(string path)
    {
        var full = Path.GetFullPath(path);
        if (!InFrame)
        {
            _pendingScreenshot = full;
            return false;
        }

        return Capture(full);
    }

    private static bool Capture(string fullPath)
    {
        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                return Raylib.ExportImage(image, fullPath);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void ApplyScissor(Rect window)
    {
        var left = (int)MathF.Floor(window.X);
        var top = (int)MathF.Floor(window.Y);
        var right = (int)MathF.Ceiling(window.Right);
        var bottom = (int)MathF.Ceiling(window.Bottom);
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static Rect Bounds(Rect rect, Matrix3x2 transform)
    {
        if (transform.IsIdentity)
            return rect;
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), transform);
        var b = Vector2.Transform(new Vector2(rect.Right, rect.Y), transform);
        var c = Vector2.Transform(new Vector2(rect.X, rect.Bottom), transform);
        var d = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), transform);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    // raylib's own choice gives a 12-pixel corner two segments, which shows as a bevel; one
    // segment per two pixels of arc keeps corners round at every size
    private static int CornerSegments(float radius) => Math.Clamp((int)MathF.Ceiling(radius * MathF.PI / 4), 4, 32);

    private static float Roundness(Rect rect, float radius) =>
        Math.Clamp(2 * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    private static Rectangle ToRectangle(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
