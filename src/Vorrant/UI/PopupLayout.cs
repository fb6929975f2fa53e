using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// Arranges one popup window: the title across the top beside the close button, the body items stacked below it
/// and the footer items (a field, the buttons) stacked at the bottom, each as tall as its text needs at the text
/// size in force. A window taller than the screen allows scrolls: the title stays at the top and, while there is
/// room for them, the footer items stay at the bottom, so a prompt's field is always in view; only the body
/// moves. Children it was not given (the frame, the close button) keep their own anchors.
/// </summary>
public sealed class PopupLayout : Component, ILayoutController, ILayoutElement, IClipper, IScrollHandler, IOverlayDrawable, IScrollReveal
{
    private readonly List<GameObject> _body = [];
    private readonly List<GameObject> _footer = [];
    private readonly Dictionary<GameObject, float> _minHeights = [];
    private Rect _viewport;
    private bool _scrolling;
    private bool _footerPinned = true;
    private bool _reveal;
    private PopupWindow? _window;

    /// <summary>The window's title; it stays at the top.</summary>
    public GameObject? Title { get; set; }

    /// <summary>Space between the window's edges and its content, at the usual text size.</summary>
    public float Padding { get; set; } = 20;

    /// <summary>Gap between two stacked items, at the usual text size.</summary>
    public float Gap { get; set; } = 10;

    /// <summary>The title's least height, at the usual text size.</summary>
    public float HeaderHeight { get; set; } = 56;

    /// <summary>Width kept free for the close button at the title's right, at the usual text size.</summary>
    public float CloseSpace { get; set; } = 56;

    /// <summary>Side of the close button at the top right, 10 pixels from the top, at the usual text size.</summary>
    public float CloseSize { get; set; } = 36;

    /// <summary>Extra height a button gets above and below its text, at the usual text size.</summary>
    public float ButtonTextPadding { get; set; } = 6;

    /// <summary>The item kept in view when the window opens, even when the window scrolls (the prompt's field).</summary>
    public GameObject? KeepVisible { get; set; }

    /// <summary>The least height of the window.</summary>
    public float MinHeight { get; set; }

    /// <summary>Pixels the body is scrolled down from its top.</summary>
    public float ScrollOffset { get; private set; }

    /// <summary>How far the body can scroll, as of the last layout; 0 when the whole window fits.</summary>
    public float ScrollRange { get; private set; }

    /// <summary>Whether the footer items stayed at the bottom in the last layout (they scroll too when even they do not fit).</summary>
    public bool FooterPinned => _footerPinned;

    /// <summary>The area the scrolled items are seen through, as of the last layout.</summary>
    public Rect Viewport => _viewport;

    public Color ThumbColor { get; set; } = Theme.Current.PopupScrollThumb;

    public Color TrackColor { get; set; } = Theme.Current.ScrollTrack;

    public bool PinsChildren => true;

    /// <summary>Adds an item below the title, under those added before; <paramref name="minHeight"/> is at the usual text size.</summary>
    public void AddBody(GameObject item, float minHeight = 0)
    {
        _body.Add(item);
        _minHeights[item] = minHeight;
    }

    /// <summary>Adds an item at the bottom, under those added before; <paramref name="minHeight"/> is at the usual text size.</summary>
    public void AddFooter(GameObject item, float minHeight = 0)
    {
        _footer.Add(item);
        _minHeights[item] = minHeight;
    }

    protected override void Start() => _window = PopupWindow.Watch(this, OnVisibilityChanged);

    protected override void OnDestroy() => PopupWindow.Unwatch(_window, OnVisibilityChanged);

    public float PreferredHeight(float width)
    {
        var column = Column(width);
        return MathF.Max(MinHeight, column.Header + column.Body + column.Footer);
    }

    public Rect ClipRect(Rect rect) => _scrolling ? _viewport : rect;

    public bool Clips(GameObject child) => _scrolling && (_body.Contains(child) || (!_footerPinned && _footer.Contains(child)));

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        var s = Theme.TextScale;
        var column = Column(rect.Width);
        var pad = Padding;
        var inner = MathF.Max(0, rect.Width - (2 * pad));
        var x = rect.X + pad;
        var total = column.Header + column.Body + column.Footer;
        _scrolling = total > rect.Height + 0.5f;
        var minBody = Theme.Spaced(48);
        _footerPinned = !_scrolling || column.Header + column.Footer + minBody <= rect.Height;

        if (Title is { ActiveSelf: true } title)
        {
            ui.LayoutSubtree(title, new Rect(x, rect.Y, MathF.Max(0, rect.Width - pad - (CloseSpace * s)), column.Header));
        }

        var scrolledHeight = column.Body + (_footerPinned ? 0 : column.Footer);
        var viewTop = rect.Y + column.Header;
        var viewBottom = rect.Bottom - (_footerPinned ? column.Footer : 0);
        _viewport = new Rect(rect.X, viewTop, rect.Width, MathF.Max(0, viewBottom - viewTop));
        ScrollRange = _scrolling ? MathF.Max(0, scrolledHeight - _viewport.Height) : 0;
        if (_reveal)
        {
            _reveal = false;
            ScrollOffset = 0;
            if (KeepVisible is { } keep && !_footerPinned && _footer.Contains(keep))
            {
                ScrollOffset = ScrollRange;
            }
        }

        ScrollOffset = Math.Clamp(ScrollOffset, 0, ScrollRange);

        // the body from the top; the footer from the bottom, or after the body when it scrolls with it
        var y = viewTop - ScrollOffset;
        foreach (var item in _body)
        {
            if (!item.ActiveSelf)
            {
                continue;
            }

            var height = Measure(item, inner);
            ui.LayoutSubtree(item, new Rect(x, y, inner, height));
            y += height + (Theme.Spaced(Gap));
        }

        // a pinned footer (or one in a window that fits) ends at the bottom; one that scrolls follows the body
        var separation = column.Body > 0 ? Theme.Spaced(Gap) : 0;
        y = _footerPinned ? rect.Bottom - column.Footer + separation : viewTop - ScrollOffset + column.Body + separation;
        foreach (var item in _footer)
        {
            if (!item.ActiveSelf)
            {
                continue;
            }

            var height = Measure(item, inner);
            ui.LayoutSubtree(item, new Rect(x, y, inner, height));
            y += height + (Theme.Spaced(Gap));
        }

        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && child != Title && !_minHeights.ContainsKey(child))
            {
                ui.LayoutSubtree(child, child.Transform.Resolve(rect));
            }
        }
    }

    public void OnScroll(PointerEvent pointer)
    {
        ScrollOffset = Math.Clamp(ScrollOffset - (pointer.Wheel * Theme.Scaled(48)), 0, ScrollRange);
    }

    public void Reveal(Rect rect)
    {
        if (_scrolling)
        {
            ScrollOffset = IScrollReveal.OffsetShowing(rect, _viewport, ScrollOffset, ScrollRange);
        }
    }

    public void DrawOverlay(UiSystem ui, Rect rect)
    {
        if (!_scrolling || ScrollRange <= 0)
        {
            return;
        }

        const float width = 6;
        var track = new Rect(_viewport.Right - width - 4, _viewport.Y + 4, width, MathF.Max(0, _viewport.Height - 8));
        var length = MathF.Max(24, track.Height * _viewport.Height / (_viewport.Height + ScrollRange));
        var thumbY = track.Y + ((track.Height - length) * (ScrollOffset / ScrollRange));
        ui.Renderer.FillRect(track, TrackColor, width / 2);
        ui.Renderer.FillRect(new Rect(track.X, thumbY, width, length), ThumbColor, width / 2);
    }

    public bool OverlayCatchesPointer(Rect rect, Vector2 point) => false;

    /// <summary>The height an item takes at <paramref name="width"/>: its text's, a button's label and padding, or its own fixed height; never below its least height.</summary>
    public float Measure(GameObject item, float width)
    {
        var s = Theme.TextScale;
        var least = _minHeights.TryGetValue(item, out var min) ? Theme.Spaced(min) : 0;
        float wanted;
        if (item.GetComponent<ILayoutElement>() is { } element && element is not Component { Enabled: false })
        {
            wanted = element.PreferredHeight(width);
        }
        else if (item.GetComponent<Button>() is not null && item.Children.Count > 0 && item.Children[0].GetComponent<Label>() is { } label)
        {
            var t = item.Children[0].Transform;
            wanted = label.PreferredHeight(MathF.Max(0, width + t.OffsetMax.X - t.OffsetMin.X)) + (2 * ButtonTextPadding * s);
        }
        else
        {
            var t = item.Transform;
            wanted = t.AnchorMin.Y == t.AnchorMax.Y ? t.OffsetMax.Y - t.OffsetMin.Y : 0;
        }

        return MathF.Max(least, wanted);
    }

    private (float Header, float Body, float Footer) Column(float width)
    {
        var s = Theme.TextScale;
        var pad = Padding;
        var inner = MathF.Max(0, width - (2 * pad));
        // room for the title's text and for the close button, which grows with its glyph
        var header = MathF.Max(Theme.Spaced(HeaderHeight), Theme.Scaled(CloseSize) + 14);
        if (Title is { ActiveSelf: true } title && title.GetComponent<Label>() is { } label)
        {
            header = MathF.Max(header, label.PreferredHeight(MathF.Max(0, width - pad - (CloseSpace * s))) + Theme.Spaced(12));
        }

        var body = Stack(_body, inner);
        var footer = Stack(_footer, inner);
        if (footer > 0)
        {
            footer += pad + (body > 0 ? Theme.Spaced(Gap) : 0);
        }
        else
        {
            body += pad;
        }

        return (header, body, footer);
    }

    private float Stack(List<GameObject> items, float width)
    {
        var height = 0f;
        var any = false;
        foreach (var item in items)
        {
            if (!item.ActiveSelf)
            {
                continue;
            }

            if (any)
            {
                height += Theme.Spaced(Gap);
            }

            height += Measure(item, width);
            any = true;
        }

        return height;
    }

    private void OnVisibilityChanged()
    {
        if (_window is { IsVisible: true })
        {
            _reveal = true;
        }
    }
}
