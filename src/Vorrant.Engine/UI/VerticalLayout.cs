namespace Vorrant.Engine.UI;

/// <summary>
/// Stacks its active children top to bottom inside a padding, <see cref="Spacing"/> apart. A child keeps its
/// horizontal anchors and offsets within the inner width (the default transform fills it) and is as tall as
/// its preferred height (an <see cref="ILayoutElement"/> on the child) or, for a child without one, its fixed
/// height (OffsetMax.Y - OffsetMin.Y).
/// Heights are cached and measured again only when the width changes, a child is added, a child reports new
/// content, or a child in view turns out to have changed; positions are prefix sums, updated from the first
/// changed child on, so appending a child costs the same however long the list. Inside a viewport only the
/// children that meet it are laid out (found by binary search).
/// With <see cref="EstimatedChildHeight"/> set, a child is measured only when it first comes near the viewport
/// and counts as that tall until then, so a list of any length starts in the time of a screenful; how far a
/// correction above the view moved the children in it is kept for the scroll view to take back.
/// </summary>
public sealed class VerticalLayout : Component, ILayoutController, ILayoutElement, IChildRange, ILayoutCache, IScrollAnchor
{
    // more reported changes than this in one frame and a full re-measure is cheaper than finding each child
    private const int DirtyChildLimit = 16;

    // children whose built content a layout keeps beyond those near the view before it lets the farthest go
    private const int KeptContentSlack = 32;

    // how many viewport heights around the view keep their built content
    private const float KeptContentViewports = 3;

    private readonly HashSet<GameObject> _dirty = [];

    // children whose content a measure built; when far more than the view needs, the far ones let it go
    private readonly HashSet<GameObject> _withContent = [];
    private GameObject[] _nodes = [];
    private float[] _heights = [];
    private float[] _tops = new float[1];
    private bool[] _active = [];
    private bool[] _measured = [];

    // whether an active child comes before the index, so a prefix sum can restart there with the right gap
    private bool[] _activeBefore = new bool[1];
    private int _count = -1;
    private long _childrenVersion = -1;
    private float _width = float.NaN;
    private float _totalHeight;
    private float _anchorShift;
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

    /// <summary>
    /// When positive, inside a viewport children are measured only as they come within a viewport's height of
    /// it, and each not yet measured counts as this many pixels tall; zero (the default) measures every child.
    /// </summary>
    public float EstimatedChildHeight { get; set; }

    public int FirstLaidOutChild { get; private set; }

    public int LaidOutChildCount { get; private set; }

    /// <summary>How many child heights have been measured since the layout was made; a cached frame measures only the children in view.</summary>
    public long MeasureCount { get; private set; }

    private bool Estimating => EstimatedChildHeight > 0;

    public float PreferredHeight(float width)
    {
        Refresh(width);
        return _totalHeight;
    }

    /// <summary>The top of child <paramref name="index"/> relative to the top of this object, as of the last layout.</summary>
    public float ChildTop(int index) => _tops[index];

    /// <summary>Whether child <paramref name="index"/> has been measured at the current width (always so without an estimate).</summary>
    public bool IsMeasured(int index) => index >= 0 && index < _count && _measured[index];

    public void InvalidateChild(GameObject child) => _dirty.Add(child);

    public float TakeAnchorShift()
    {
        var shift = _anchorShift;
        _anchorShift = 0;
        return shift;
    }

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

        var clip = ui.LayoutClip;
        var (first, last) = VisibleRange(clip, rect, 0);
        var innerWidth = MathF.Max(0, rect.Width - _padding.Horizontal);

        // the first child in view is the anchor: a correction above it moves what the player is looking at
        var anchor = first < count ? first : -1;
        var anchorTop = anchor >= 0 ? _tops[anchor] : 0;
        var changedFrom = int.MaxValue;
        if (Estimating && clip is { } window)
        {
            // children within a viewport's height of the view get their real heights before they show
            var (nearFirst, nearLast) = VisibleRange(clip, rect, window.Height);
            for (var i = nearFirst; i <= nearLast; i++)
            {
                if ((i < first || i > last) && !_measured[i] && Measure(children[i], innerWidth, i))
                {
                    changedFrom = Math.Min(changedFrom, i);
                }
            }
        }

        // children in view are measured again every frame; their labels cache, so this is cheap
        for (var i = first; i <= last; i++)
        {
            if (Measure(children[i], innerWidth, i))
            {
                changedFrom = Math.Min(changedFrom, i);
            }
        }

        if (changedFrom != int.MaxValue)
        {
            ComputeTops(changedFrom);
            if (anchor >= 0)
            {
                _anchorShift += _tops[anchor] - anchorTop;
            }

            (first, last) = VisibleRange(clip, rect, 0);
            for (var i = first; i <= last; i++)
            {
                // what came into view with the correction is measured before it is placed
                if (!_measured[i] && Measure(children[i], innerWidth, i))
                {
                    ComputeTops(i);
                }
            }
        }

        FirstLaidOutChild = first;
        LaidOutChildCount = last - first + 1;
        if (Estimating && clip is { } view)
        {
            ReleaseFarContent(VisibleRange(clip, rect, KeptContentViewports * view.Height), children);
        }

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

    private (int First, int Last) VisibleRange(Rect? clip, Rect rect, float margin)
    {
        var count = _count;
        if (clip is not { } window)
        {
            return (0, count - 1);
        }

        var top = window.Y - rect.Y - margin;
        var bottom = window.Bottom - rect.Y + margin;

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
        if (width != _width)
        {
            _width = width;
            _dirty.Clear();
            Resync(children, innerWidth);
            for (var i = 0; i < _count; i++)
            {
                Remeasure(children[i], innerWidth, i);
            }

            ComputeTops(0);
            return;
        }

        var changedFrom = int.MaxValue;
        if (children.Count != _count || node.ChildrenVersion != _childrenVersion)
        {
            changedFrom = Resync(children, innerWidth);
        }

        if (_dirty.Count > 0)
        {
            if (_dirty.Count > DirtyChildLimit)
            {
                for (var i = 0; i < _count; i++)
                {
                    Remeasure(children[i], innerWidth, i);
                }

                changedFrom = 0;
            }
            else
            {
                foreach (var child in _dirty)
                {
                    if (child.Parent != node)
                    {
                        continue;
                    }

                    var index = IndexOf(child);
                    if (index >= 0 && index < _count && Measure(child, innerWidth, index))
                    {
                        changedFrom = Math.Min(changedFrom, index);
                    }
                }
            }

            _dirty.Clear();
        }

        if (changedFrom < int.MaxValue)
        {
            ComputeTops(changedFrom);
        }
    }

    /// <summary>
    /// Brings the cache in line with the children after some were added, removed or moved, keeping the heights
    /// of the children that stayed; returns the first index whose child changed.
    /// </summary>
    private int Resync(IReadOnlyList<GameObject> children, float innerWidth)
    {
        var node = GameObject;
        var oldCount = Math.Max(0, _count);
        var count = children.Count;
        var versionSteps = node.ChildrenVersion - _childrenVersion;
        _childrenVersion = node.ChildrenVersion;

        // each add or removal moves the version by one, so as many steps as new children means only appends
        int from;
        if (_count >= 0 && count - oldCount == versionSteps && count >= oldCount)
        {
            from = oldCount;
            EnsureCapacity(count, keep: true);
            for (var i = from; i < count; i++)
            {
                AddEntry(children[i], innerWidth, i);
            }

            _count = count;
            return from;
        }

        from = 0;
        var limit = Math.Min(oldCount, count);
        while (from < limit && ReferenceEquals(children[from], _nodes[from]))
        {
            from++;
        }

        var oldNodes = _nodes;
        var oldHeights = _heights;
        var oldActive = _active;
        var oldMeasured = _measured;
        EnsureCapacity(count, keep: true, copy: true);
        var j = from;
        for (var i = from; i < count; i++)
        {
            var child = children[i];
            while (j < oldCount && oldNodes[j].Parent != node)
            {
                j++;
            }

            if (j < oldCount && ReferenceEquals(oldNodes[j], child))
            {
                _nodes[i] = child;
                _heights[i] = oldHeights[j];
                _active[i] = oldActive[j];
                _measured[i] = oldMeasured[j];
                j++;
            }
            else
            {
                AddEntry(child, innerWidth, i);
            }
        }

        _count = count;
        return from;
    }

    // a child that reports new content is nearly always one in view or the one just added; only another
    // needs the search through every child
    private int IndexOf(GameObject child)
    {
        if (_count > 0 && ReferenceEquals(_nodes[_count - 1], child))
        {
            return _count - 1;
        }

        var end = Math.Min(_count, FirstLaidOutChild + LaidOutChildCount);
        for (var i = Math.Max(0, FirstLaidOutChild); i < end; i++)
        {
            if (ReferenceEquals(_nodes[i], child))
            {
                return i;
            }
        }

        return child.SiblingIndex;
    }

    private void AddEntry(GameObject child, float innerWidth, int index)
    {
        _nodes[index] = child;
        if (Estimating)
        {
            _heights[index] = child.ActiveSelf ? EstimatedChildHeight : 0;
            _active[index] = child.ActiveSelf;
            _measured[index] = false;
        }
        else
        {
            _heights[index] = 0;
            _active[index] = false;
            Measure(child, innerWidth, index);
        }
    }

    // a child whose content may have changed: measured now, or, when estimating, when it next comes near the view
    private void Remeasure(GameObject child, float innerWidth, int index)
    {
        if (Estimating)
        {
            // the height it had stays as its estimate
            _measured[index] = false;
            _active[index] = child.ActiveSelf;
            return;
        }

        Measure(child, innerWidth, index);
    }

    private void EnsureCapacity(int count, bool keep, bool copy = false)
    {
        if (_nodes.Length >= count && !copy)
        {
            return;
        }

        var capacity = _nodes.Length >= count ? _nodes.Length : Math.Max(count, _nodes.Length * 2);
        var nodes = new GameObject[capacity];
        var heights = new float[capacity];
        var active = new bool[capacity];
        var measured = new bool[capacity];
        var tops = new float[capacity + 1];
        var activeBefore = new bool[capacity + 1];
        if (keep)
        {
            var kept = Math.Max(0, Math.Min(_count, capacity));
            Array.Copy(_nodes, nodes, kept);
            Array.Copy(_heights, heights, kept);
            Array.Copy(_active, active, kept);
            Array.Copy(_measured, measured, kept);
            Array.Copy(_tops, tops, kept + 1);
            Array.Copy(_activeBefore, activeBefore, kept + 1);
        }

        _nodes = nodes;
        _heights = heights;
        _active = active;
        _measured = measured;
        _tops = tops;
        _activeBefore = activeBefore;
    }

    // scrolled through a long list, every child once near the view would keep its built content: beyond what the
    // band around the view holds, the others are made shells again. Their measured heights stay, so nothing moves
    private void ReleaseFarContent((int First, int Last) band, IReadOnlyList<GameObject> children)
    {
        var inBand = Math.Max(0, band.Last - band.First + 1);
        if (_withContent.Count <= inBand + KeptContentSlack)
        {
            return;
        }

        var kept = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        for (var i = Math.Max(0, band.First); i <= band.Last && i < children.Count; i++)
        {
            kept.Add(children[i]);
        }

        _withContent.RemoveWhere(child =>
            child.IsDestroyed
            || !ReferenceEquals(child.Parent, GameObject)
            || (!kept.Contains(child) && child.GetComponent<IDeferredContent>()?.ReleaseContent() != false));
    }

    /// <summary>Measures one child into the cache; true when its height or visibility changed.</summary>
    private bool Measure(GameObject child, float innerWidth, int index)
    {
        MeasureCount++;
        var active = child.ActiveSelf;
        var height = 0f;
        if (active)
        {
            if (child.GetComponent<IDeferredContent>() is { } deferred)
            {
                deferred.EnsureContent();
                if (Estimating)
                {
                    _withContent.Add(child);
                }
            }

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
        _measured[index] = true;
        return changed;
    }

    private static float ChildWidth(RectTransform t, float innerWidth) =>
        MathF.Max(0, (innerWidth * (t.AnchorMax.X - t.AnchorMin.X)) + t.OffsetMax.X - t.OffsetMin.X);

    /// <summary>Rebuilds the prefix sums from child <paramref name="from"/> on; the tops before it stay.</summary>
    private void ComputeTops(int from)
    {
        // the running top is kept in double so fifty thousand children do not drift
        from = Math.Clamp(from, 0, _count);
        double y = from == 0 ? _padding.Top : _tops[from - 1] + (_active[from - 1] ? _heights[from - 1] : 0);
        var any = from > 0 && (_activeBefore[from - 1] || _active[from - 1]);
        for (var i = from; i < _count; i++)
        {
            if (_active[i] && any)
            {
                y += _spacing;
            }

            _tops[i] = (float)y;
            _activeBefore[i] = any;
            if (_active[i])
            {
                y += _heights[i];
                any = true;
            }
        }

        _tops[_count] = (float)y;
        _activeBefore[_count] = any;
        _totalHeight = (float)(y + _padding.Bottom);
    }
}
