namespace Vorrant.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Draws the active scene; only objects laid out this frame are drawn.</summary>
    public void Draw()
    {
        var renderer = Renderer;
        renderer.BeginFrame(_host.ClearColor);
        var scene = _host.Scenes.ActiveScene;
        if (scene is not null)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                DrawSubtree(roots[i]);
            }
        }

        renderer.EndFrame();
    }

    // the parent was drawn, so it is active; only this node's own flag needs checking
    private void DrawSubtree(GameObject node)
    {
        if (!node.ActiveSelf || node.LayoutFrame != _host.FrameCount)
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
            renderer.PushTransform(transform.LocalDrawMatrix());
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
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
        for (var i = first; i < end; i++)
        {
            var child = children[i];
            var clipped = clipper is not null && (!pins || clipper.Clips(child));
            if (clipped && !child.Transform.WorldRect.Overlaps(clip) && !child.Transform.HasDrawTransform)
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

        for (var i = 0; i < components.Count; i++)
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
