using System.Numerics;

namespace Vorrant.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// The topmost object under the point that catches input, or null. Objects not laid out, hidden,
    /// scaled to nothing or outside the viewport of a clipping ancestor are never hit.
    /// </summary>
    public GameObject? HitTest(Vector2 point)
    {
        var scene = _host.Scenes.ActiveScene;
        if (scene is null || !Screen.Contains(point))
        {
            return null;
        }

        var roots = scene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var hit = HitSubtree(roots[i], point, Matrix3x2.Identity);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private GameObject? HitSubtree(GameObject node, Vector2 point, Matrix3x2 parentMatrix)
    {
        // the previous layout still counts: input is routed before this frame's update moves things
        if (!node.ActiveSelf || (node.LayoutFrame != _layoutFrame && node.LayoutFrame != _layoutFrame - 1))
        {
            return null;
        }

        var transform = node.Transform;
        var matrix = transform.HasDrawTransform ? transform.LocalDrawMatrix() * parentMatrix : parentMatrix;

        // a scale of zero cannot be inverted: a collapsed popup catches nothing
        if (!Matrix3x2.Invert(matrix, out var inverse))
        {
            return null;
        }

        var local = Vector2.Transform(point, inverse);
        var rect = transform.WorldRect;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IOverlayDrawable overlay && components[i] is { Enabled: true, IsDestroyed: false }
                && overlay.OverlayCatchesPointer(rect, local))
            {
                return node;
            }
        }

        // a point outside a clipper's viewport reaches none of its children: content scrolled out is not clickable
        var clipper = node.GetComponent<IClipper>();
        var inside = clipper is null || clipper.ClipRect(rect).Contains(local);
        if (inside || clipper is { PinsChildren: true })
        {
            var children = node.Children;
            var (first, end) = ChildRange(node, children.Count);
            for (var i = end - 1; i >= first; i--)
            {
                // a pinned child is hit wherever it is; a clipped one only inside the viewport
                if (!inside && clipper!.Clips(children[i]))
                {
                    continue;
                }

                var hit = HitSubtree(children[i], point, matrix);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerTarget target && components[i] is { Enabled: true, IsDestroyed: false }
                && target.CatchesPointer(rect, local))
            {
                return node;
            }
        }

        return null;
    }
}
