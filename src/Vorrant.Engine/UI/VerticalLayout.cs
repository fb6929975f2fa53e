namespace Vorrant.Engine.UI;

/// <summary>
/// Stacks its active children top to bottom inside a padding, <see cref="Spacing"/> apart. A child keeps its
/// horizontal anchors and offsets within the inner width (the default transform fills it) and is as tall as
/// its preferred height (an <see cref="ILayoutElement"/> on the child) or, for a child without one, its fixed
/// height (OffsetMax.Y - OffsetMin.Y).
/// Heights are cached and measured again only when the width or the set of children changes, when a child
/// reports new content, or when a child in view turns out to have changed; positions are prefix sums. Inside
/// a viewport only the children that meet it are laid out (found by binary search), so a long list costs
/// about as much per frame as a short one.
/// </summary>
public sealed class VerticalLayout : Component, ILayoutController, ILayoutElement, IChildRange, ILayoutCache
{
    // more reported changes than this in one frame and a full re-measure is cheaper than finding each child
    private const int DirtyChildLimit = 16;

    private readonly HashSet<GameObject> _dirty = [];
    private float[] _heights = [];
    private float[] _tops = new float[1];
    private bool[] _active = [];
    private int _count = -1;
    private long _childrenVersion = -1;
    private float _width = float.NaN;
    private float _totalHeight;
    private Padding _padding;
    private float _spacing;

    /// <summary>Space kept free around the children.</summary>
    public Padding Padding
    {
        get => _padding;
        set
        {
            _padding = value;
            _width = float.NaN;
        }
    }

    /// <summary>Gap between two neighbouring children.</summary>
    public float Spacing
    {
        get => _spacing;
        set
        {
            _spacing = value;
            _width = float.NaN;
        }
    }

    public int FirstLaidOutChild { get; private set; }

    public int LaidOutChildCount { get; private set; }

    /// <summary>How many child heights have been measured since the layout was made; a cached frame measures only the children in view.</summary>
    public long MeasureCount { get; private set; }

    public float PreferredHeight(float width)
    {
        Refresh(width);
        return _totalHeight;
    }

    /// <summary>The top of child <paramref name="index"/> relative to the top of this object, as of the last layout.</summary>
    public float ChildTop(int index) => _tops[index];

    public void InvalidateChild(GameObject child) => _dirty.Add(child);

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        Refresh(rect.Width);
        var children = GameObject.Children;
        var count = children.Count;
        if (count == 0)
        {
            FirstLaidOutChild = 0;
            LaidOutChildCount = 0;
            return;
        }

        var (first, last) = VisibleRange(ui.LayoutClip, rect);

        // children in view are measured again every frame; their labels cache, so this is cheap
        var innerWidth = MathF.Max(0, rect.Width - _padding.Horizontal);
        var changed = false;
        for (var i = first; i <= last; i++)
        {
            changed |= Measure(children[i], innerWidth, i);
        }

        if (changed)
        {
            ComputeTops();
            (first, last) = VisibleRange(ui.LayoutClip, rect);
        }

        FirstLaidOutChild = first;
        LaidOutChildCount = last - first + 1;
        var x = rect.X + _padding.Left;
        for (var i = first; i <= last; i++)
        {
            if (_active[i])
            {
                var t = children[i].Transform;
                var left = x + (innerWidth * t.AnchorMin.X) + t.OffsetMin.X;
                var width = ChildWidth(t, innerWidth);
                ui.LayoutSubtree(children[i], new Rect(left, rect.Y + _tops[i], width, _heights[i]));
            }
        }
    }

    private (int First, int Last) VisibleRange(Rect? clip, Rect rect)
    {
        var count = _count;
        if (clip is not { } window)
        {
            return (0, count - 1);
        }

        var top = window.Y - rect.Y;
        var bottom = window.Bottom - rect.Y;

        // first child whose bottom is below the window's top; bottoms grow with the index
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_tops[mid] + _heights[mid] <= top)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var first = lo;

        // last child whose top is above the window's bottom
        lo = first;
        hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_tops[mid] < bottom)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var last = lo - 1;
        if (last < first)
        {
            // nothing in view: an empty range just past the visible side
            return (first, first - 1);
        }

        return (first, last);
    }

    private void Refresh(float width)
    {
        var node = GameObject;
        var children = node.Children;
        var innerWidth = MathF.Max(0, width - _padding.Horizontal);
        if (children.Count != _count || node.ChildrenVersion != _childrenVersion || width != _width)
        {
            _count = children.Count;
            _childrenVersion = node.ChildrenVersion;
            _width = width;
            _dirty.Clear();
            if (_heights.Length < _count)
            {
                var capacity = Math.Max(_count, _heights.Length * 2);
                _heights = new float[capacity];
                _tops = new float[capacity + 1];
                _active = new bool[capacity];
            }

            for (var i = 0; i < _count; i++)
            {
                Measure(children[i], innerWidth, i);
            }

            ComputeTops();
            return;
        }

        if (_dirty.Count == 0)
        {
            return;
        }

        var changed = false;
        if (_dirty.Count > DirtyChildLimit)
        {
            for (var i = 0; i < _count; i++)
            {
                Measure(children[i], innerWidth, i);
            }

            changed = true;
        }
        else
        {
            foreach (var child in _dirty)
            {
                if (child.Parent != node)
                {
                    continue;
                }

                var index = child.SiblingIndex;
                if (index >= 0 && index < _count && Measure(child, innerWidth, index))
                {
                    changed = true;
                }
            }
        }

        _dirty.Clear();
        if (changed)
        {
            ComputeTops();
        }
    }

    /// <summary>Measures one child into the cache; true when its height or visibility changed.</summary>
    private bool Measure(GameObject child, float innerWidth, int index)
    {
        MeasureCount++;
        var active = child.ActiveSelf;
        var height = 0f;
        if (active)
        {
            var element = child.GetComponent<ILayoutElement>();
            if (element is not null && element is not Component { Enabled: false })
            {
                height = element.PreferredHeight(ChildWidth(child.Transform, innerWidth));
            }
            else
            {
                height = MathF.Max(0, child.Transform.OffsetMax.Y - child.Transform.OffsetMin.Y);
            }
        }

        var changed = _heights[index] != height || _active[index] != active;
        _heights[index] = height;
        _active[index] = active;
        return changed;
    }

    private static float ChildWidth(RectTransform t, float innerWidth) =>
        MathF.Max(0, (innerWidth * (t.AnchorMax.X - t.AnchorMin.X)) + t.OffsetMax.X - t.OffsetMin.X);

    private void ComputeTops()
    {
        // the running top is kept in double so ten thousand children do not drift; prefix sums are
        // rebuilt whole, which is rare (a change) and linear
        double y = _padding.Top;
        var any = false;
        for (var i = 0; i < _count; i++)
        {
            if (_active[i] && any)
            {
                y += _spacing;
            }

            _tops[i] = (float)y;
            if (_active[i])
            {
                y += _heights[i];
                any = true;
            }
        }

        _tops[_count] = (float)y;
        _totalHeight = (float)(y + _padding.Bottom);
    }
}
