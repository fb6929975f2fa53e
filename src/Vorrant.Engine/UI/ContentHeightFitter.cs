namespace Vorrant.Engine.UI;

/// <summary>
/// Makes its object as tall as its content: the preferred height is the height at which every child that
/// has one (a wrapped label, a nested list) gets its own preferred height within its anchors and offsets,
/// and never less than <see cref="MinHeight"/>. A list or scroll view above uses it to size the object.
/// </summary>
public sealed class ContentHeightFitter : Component, ILayoutElement
{
    /// <summary>The least height, for an object whose content is empty.</summary>
    public float MinHeight { get; set; }

    public float PreferredHeight(float width)
    {
        var height = MinHeight;
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }

            var element = child.GetComponent<ILayoutElement>();
            if (element is null || element is Component { Enabled: false })
            {
                continue;
            }

            var t = child.Transform;
            var childWidth = MathF.Max(0, (width * (t.AnchorMax.X - t.AnchorMin.X)) + t.OffsetMax.X - t.OffsetMin.X);
            var wanted = element.PreferredHeight(childWidth);
            var span = t.AnchorMax.Y - t.AnchorMin.Y;
            float needed;
            if (span > 0)
            {
                // child height = parent * span + offsetMax - offsetMin; solve for the parent's height
                needed = (wanted - t.OffsetMax.Y + t.OffsetMin.Y) / span;
            }
            else
            {
                // a child pinned to one line of the parent: room for its top offset and its content
                needed = t.AnchorMin.Y < 1 ? (t.OffsetMin.Y + wanted) / (1 - t.AnchorMin.Y) : 0;
            }

            height = MathF.Max(height, needed);
        }

        return height;
    }
}
