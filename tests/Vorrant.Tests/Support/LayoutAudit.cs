using Vorrant.Engine;
using Vorrant.Engine.UI;

namespace Vorrant.Tests.Support;

/// <summary>
/// Walks what the last layout placed and lists what a player would see as broken: two siblings drawn over each other
/// (as far as each can be seen through the viewports above it), and a label whose text needs more room than its
/// rectangle gives, by the label's own measured layout. Hidden windows (scaled to nothing) are passed over.
/// </summary>
public static class LayoutAudit
{
    // a notice floats over the chain's cards by design, as a pill that fades away
    private static readonly HashSet<string> Floating = ["NoticeArea"];

    public static List<string> Problems(UiSystem ui, GameObject root)
    {
        var problems = new List<string>();
        Visit(ui, root, null, problems);
        return problems;
    }

    private static void Visit(UiSystem ui, GameObject node, Rect? clip, List<string> problems)
    {
        if (!node.ActiveSelf || !ui.WasLaidOut(node) || node.Transform.LocalScale.X == 0)
        {
            return;
        }

        var rect = node.Transform.WorldRect;
        var visible = clip is { } c ? rect.Intersect(c) : rect;
        foreach (var label in node.GetComponents<Label>())
        {
            if (label.Text.Length == 0 || visible.Width <= 0 || visible.Height <= 0)
            {
                continue;
            }

            var layout = label.GetLayout(rect.Width);
            if (layout.Height > rect.Height + 0.5f || layout.Width > rect.Width + 0.5f)
            {
                problems.Add($"'{Path(node)}' needs {layout.Width:0}x{layout.Height:0} for \"{Short(label.Text)}\" but has {rect.Width:0}x{rect.Height:0}");
            }
        }

        var clipper = node.GetComponent<IClipper>();
        var shown = new List<(GameObject Child, Rect Visible)>();
        foreach (var child in node.Children)
        {
            if (!child.ActiveSelf || !ui.WasLaidOut(child) || child.Transform.LocalScale.X == 0)
            {
                continue;
            }

            var childClip = clip;
            if (clipper is not null && (!clipper.PinsChildren || clipper.Clips(child)))
            {
                var viewport = clipper.ClipRect(rect);
                childClip = childClip is { } outer ? outer.Intersect(viewport) : viewport;
            }

            Visit(ui, child, childClip, problems);
            var childVisible = childClip is { } cc ? child.Transform.WorldRect.Intersect(cc) : child.Transform.WorldRect;
            if (childVisible.Width > 0.5f && childVisible.Height > 0.5f && !Covers(child.Transform.WorldRect, rect) && !Floating.Contains(child.Name))
            {
                shown.Add((child, childVisible));
            }
        }

        for (var i = 0; i < shown.Count; i++)
        {
            for (var j = i + 1; j < shown.Count; j++)
            {
                var overlap = shown[i].Visible.Intersect(shown[j].Visible);
                if (overlap.Width > 0.5f && overlap.Height > 0.5f)
                {
                    problems.Add($"'{Path(shown[i].Child)}' at {Fmt(shown[i].Visible)} overlaps '{shown[j].Child.Name}' at {Fmt(shown[j].Visible)}");
                }
            }
        }
    }

    // a backdrop, frame or viewport over the whole of its parent is meant to lie under or over its siblings
    private static bool Covers(Rect child, Rect parent) =>
        MathF.Abs(child.X - parent.X) < 0.5f && MathF.Abs(child.Y - parent.Y) < 0.5f
        && MathF.Abs(child.Width - parent.Width) < 0.5f && MathF.Abs(child.Height - parent.Height) < 0.5f;

    private static string Path(GameObject node) => node.Parent is { } parent ? parent.Name + "/" + node.Name : node.Name;

    private static string Short(string text) => text.Length > 30 ? text[..30] + "…" : text;

    private static string Fmt(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
