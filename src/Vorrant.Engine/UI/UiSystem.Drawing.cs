using System.Numerics;

namespace Vorrant.Engine.UI;

public sealed partial class UiSystem
{
    // the area of a partial redraw, in screen pixels; null while the whole screen is drawn
    private Rect? _drawArea;
    private readonly List<Matrix3x2> _drawMatrices = [];

    /// <summary>
    /// Draws the active scene; only objects the latest layout placed are drawn. Given an <paramref name="area"/> and a
    /// renderer that keeps the rest of the last frame, only that part of the screen is drawn again (and only what
    /// meets it); else the whole screen. Returns what was drawn.
    /// </summary>
    public Rect Draw(Rect? area = null)
    {
        var renderer = Renderer;
        _drawArea = area is { } part && renderer.KeepsFrame ? part.Intersect(Screen) : null;
        _drawMatrices.Clear();
        _drawMatrices.Add(Matrix3x2.Identity);
        if (_drawArea is { } partial)
        {
            renderer.BeginFrame(_host.ClearColor, partial);
        }
        else
        {
            renderer.BeginFrame(_host.ClearColor);
        }

        var scene = _host.Scenes.ActiveScene;
        if (scene is not null)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                DrawSubtree(roots[i]);
            }

            DrawFocusRing();
        }

        renderer.EndFrame();
        var drawn = _drawArea ?? Screen;
        _drawArea = null;
        return drawn;
    }

    /// <summary>
    /// While drawing, where a rectangle of the coordinates being drawn in falls on screen (after the scale and
    /// rotation of the objects being drawn), grown by a pixel for the edges' blending.
    /// </summary>
    public Rect ScreenBoundsOfDrawing(Rect rect)
    {
        var matrix = _drawMatrices.Count > 0 ? _drawMatrices[^1] : Matrix3x2.Identity;
        var bounds = matrix.IsIdentity ? rect : TransformedBounds(rect, matrix);
        return new Rect(MathF.Floor(bounds.X) - 1, MathF.Floor(bounds.Y) - 1, MathF.Ceiling(bounds.Width) + 3, MathF.Ceiling(bounds.Height) + 3);
    }

    // in a partial redraw, whether an object's own drawing can reach the area (its rectangle as transformed on screen)
    private bool MeetsDrawArea(Rect rect)
    {
        if (_drawArea is not { } area)
        {
            return true;
        }

        var matrix = _drawMatrices[^1];
        var bounds = matrix.IsIdentity ? rect : TransformedBounds(rect, matrix);
        return bounds.Overlaps(area);
    }

    private static Rect TransformedBounds(Rect rect, Matrix3x2 matrix)
    {
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), matrix);
        var b = Vector2.Transform(new Vector2(rect.Right, rect.Y), matrix);
        var c = Vector2.Transform(new Vector2(rect.X, rect.Bottom), matrix);
        var d = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    // the parent was drawn, so it is active; only this node's own flag needs checking
    private void DrawSubtree(GameObject node)
    {
        if (!node.ActiveSelf || node.LayoutFrame != _layoutFrame)
        {
            return;
        }

        var transform = node.Transform;
        if (transform.LocalScale.X == 0 || transform.LocalScale.Y == 0)
        {
            return;
        }

        var renderer = Renderer;
        var rect = transform.WorldRect;
        var pushed = transform.HasDrawTransform;
        if (pushed)
        {
            var local = transform.LocalDrawMatrix();
            renderer.PushTransform(local);
            _drawMatrices.Add(local * _drawMatrices[^1]);
        }

        var meets = MeetsDrawArea(rect);
        var components = node.Components;
        for (var i = 0; meets && i < components.Count; i++)
        {
            if (components[i] is IDrawable drawable && components[i] is { Enabled: true, IsDestroyed: false })
            {
                try
                {
                    drawable.Draw(this, rect);
                }
                catch (Exception error)
                {
                    _host.ReportError(error, "drawing '" + node.Name + "'");
                }
            }
        }

        var clipper = node.GetComponent<IClipper>();
        var clip = default(Rect);
        var pins = clipper is { PinsChildren: true };
        if (clipper is not null)
        {
            clip = clipper.ClipRect(rect);
            if (!pins)
            {
                renderer.PushClip(clip);
            }
        }

        var children = node.Children;
        var (first, end) = ChildRange(node, children.Count);

        // what a clip keeps out of the area cannot reach it; children a clipper pins outside its clip still can
        var clipMeetsArea = clipper is null || MeetsDrawArea(clip);
        if (!clipMeetsArea && !pins)
        {
            end = first;
        }

        for (var i = first; i < end; i++)
        {
            var child = children[i];
            var clipped = clipper is not null && (!pins || clipper.Clips(child));
            if (clipped && (!clipMeetsArea || (!child.Transform.WorldRect.Overlaps(clip) && !child.Transform.HasDrawTransform)))
            {
                continue;
            }

            if (pins && clipped)
            {
                renderer.PushClip(clip);
                DrawSubtree(child);
                renderer.PopClip();
            }
            else
            {
                DrawSubtree(child);
            }
        }

        if (clipper is not null && !pins)
        {
            renderer.PopClip();
        }

        for (var i = 0; meets && i < components.Count; i++)
        {
            if (components[i] is IOverlayDrawable overlay && components[i] is { Enabled: true, IsDestroyed: false })
            {
                try
                {
                    overlay.DrawOverlay(this, rect);
                }
                catch (Exception error)
                {
                    _host.ReportError(error, "drawing '" + node.Name + "'");
                }
            }
        }

        if (pushed)
        {
            renderer.PopTransform();
            _drawMatrices.RemoveAt(_drawMatrices.Count - 1);
        }
    }

    /// <summary>The children a node's layout laid out: all of them, or the range its controller reports.</summary>
    private static (int First, int End) ChildRange(GameObject node, int count)
    {
        var range = node.GetComponent<IChildRange>();
        if (range is null || range is Component { Enabled: false })
        {
            return (0, count);
        }

        var first = Math.Clamp(range.FirstLaidOutChild, 0, count);
        var end = Math.Clamp(first + range.LaidOutChildCount, first, count);
        return (first, end);
    }
}
