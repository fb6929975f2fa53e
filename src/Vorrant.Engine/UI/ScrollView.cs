using System.Numerics;

namespace Vorrant.Engine.UI;

/// <summary>
/// A viewport over taller content. The normalised position is (horizontal, vertical), each 0 to 1; a vertical
/// 0 shows the bottom of the content and 1 its top. The position drives the content's offset at every layout
/// and is written back when the player scrolls with the wheel, drags the content or drags the scroll bar.
/// <see cref="Content"/> must be a direct child; it is as wide as the viewport (less the scroll bar's gutter)
/// and as tall as its preferred height. Only what meets the viewport is laid out, drawn and hit. Content that
/// learns its real heights while being laid out (an <see cref="IScrollAnchor"/>) is laid out again in the same
/// frame: pinned to the bottom the view stays there, anywhere else it keeps showing the same content.
/// </summary>
public sealed class ScrollView : Component, ILayoutController, IClipper, IPointerTarget, IOverlayDrawable, IScrollReveal,
    IScrollHandler, IDragHandler, IPointerDownHandler
{
    // a layout that keeps finding new heights settles within a few passes; the next frame finishes the rest
    private const int MaxCorrectionPasses = 3;

    private Vector2 _normalizedPosition = new(0, 1);
    private Rect _viewport;
    private bool _dragActive;
    private bool _dragOnBar;
    private float _dragStartOffset;
    private Vector2? _barPress;

    /// <summary>The object whose children are scrolled; a direct child of the scroll view.</summary>
    public GameObject? Content { get; set; }

    /// <summary>The scroll position, each axis clamped to 0..1; vertical 1 is the top of the content, 0 its bottom.</summary>
    public Vector2 NormalizedPosition
    {
        get => _normalizedPosition;
        set
        {
            var position = new Vector2(Clamp01(value.X), Clamp01(value.Y));
            if (position == _normalizedPosition)
            {
                return;
            }

            // a scroll from code shows, and lays out the cards it brings into view, like one by the wheel
            _normalizedPosition = position;
            HostOrNull?.RequestRedraw();
        }
    }

    /// <summary>Pixels scrolled per wheel line.</summary>
    public float WheelStep { get; set; } = 48;

    /// <summary>Whether a scroll bar is drawn and a gutter kept for it at the right edge.</summary>
    public bool ShowScrollbar { get; set; } = true;

    /// <summary>Width of the scroll bar's track in pixels.</summary>
    public float ScrollbarWidth { get; set; } = 6;

    /// <summary>Space between the content and the bar, and between the bar and the viewport's edge.</summary>
    public float ScrollbarMargin { get; set; } = 3;

    /// <summary>The thumb never gets shorter than this, however long the content.</summary>
    public float MinThumbLength { get; set; } = 28;

    public Color TrackColor { get; set; } = new(1, 1, 1, 0.08f);

    public Color ThumbColor { get; set; } = new(1, 1, 1, 0.35f);

    /// <summary>Height of the content as of the last layout.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Height of the viewport as of the last layout.</summary>
    public float ViewportHeight => _viewport.Height;

    /// <summary>How far the content can move: its height beyond the viewport's, never negative.</summary>
    public float ScrollRange => MathF.Max(0, ContentHeight - _viewport.Height);

    /// <summary>
    /// Pixels the content is scrolled down from its top (0 shows the top); setting it clamps to the range and
    /// updates <see cref="NormalizedPosition"/>.
    /// </summary>
    public float ScrollOffset
    {
        get => ScrollRange * (1 - _normalizedPosition.Y);
        set
        {
            var range = ScrollRange;
            if (range <= 0)
            {
                return;
            }

            NormalizedPosition = new Vector2(_normalizedPosition.X, 1 - (Math.Clamp(value, 0, range) / range));
        }
    }

    public Rect ClipRect(Rect rect) => rect;

    /// <summary>
    /// Scrolls the least that shows the band from <paramref name="top"/> to <paramref name="bottom"/> (pixels
    /// from the content's top), its top first when it is taller than the view; nothing moves when it shows already.
    /// </summary>
    public void ScrollIntoView(float top, float bottom)
    {
        var offset = ScrollOffset;
        var height = ViewportHeight;
        if (bottom > offset + height)
        {
            offset = bottom - height;
        }

        if (top < offset)
        {
            offset = top;
        }

        ScrollOffset = offset;
    }

    public void Reveal(Rect rect) => ScrollOffset = IScrollReveal.OffsetShowing(rect, _viewport, ScrollOffset, ScrollRange);

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        _viewport = rect;
        var content = Content;
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child != content && child.ActiveSelf)
            {
                ui.LayoutSubtree(child, child.Transform.Resolve(rect));
            }
        }

        if (content is null || content.Parent != GameObject || !content.ActiveSelf)
        {
            ContentHeight = 0;
            return;
        }

        var width = MathF.Max(0, rect.Width - Gutter);
        var element = content.GetComponent<ILayoutElement>();
        if (element is Component { Enabled: false })
        {
            element = null;
        }

        ContentHeight = element?.PreferredHeight(width) ?? content.Transform.Resolve(rect).Height;
        var anchor = content.GetComponent<IScrollAnchor>();
        ui.PushLayoutClip(rect);
        try
        {
            for (var pass = 0; ; pass++)
            {
                var offset = ScrollOffset;
                ui.LayoutSubtree(content, new Rect(rect.X, rect.Y - offset, width, ContentHeight));
                if (anchor is null || element is null || pass == MaxCorrectionPasses)
                {
                    break;
                }

                // content measured for the first time while laying out may have moved or resized: a view pinned
                // to the bottom stays there, any other keeps the content it shows where it was
                var shift = anchor.TakeAnchorShift();
                var height = element.PreferredHeight(width);
                if (shift == 0 && height == ContentHeight)
                {
                    break;
                }

                var pinnedToBottom = _normalizedPosition.Y <= 0;
                ContentHeight = height;
                if (!pinnedToBottom)
                {
                    ScrollOffset = offset + shift;
                }
            }
        }
        finally
        {
            ui.PopLayoutClip();
        }
    }

    /// <summary>The scroll bar's track, as of the last layout.</summary>
    public Rect TrackRect => new(
        _viewport.Right - ScrollbarMargin - ScrollbarWidth,
        _viewport.Y + ScrollbarMargin,
        ScrollbarWidth,
        MathF.Max(0, _viewport.Height - (2 * ScrollbarMargin)));

    /// <summary>The scroll bar's thumb, as of the last layout; its length shows how much of the content is in view.</summary>
    public Rect ThumbRect
    {
        get
        {
            var track = TrackRect;
            var length = ThumbLength(track);
            var y = track.Y + ((track.Height - length) * (1 - _normalizedPosition.Y));
            return new Rect(track.X, y, track.Width, length);
        }
    }

    public bool CatchesPointer(Rect rect, Vector2 point) => rect.Contains(point);

    public void DrawOverlay(UiSystem ui, Rect rect)
    {
        if (!BarShown)
        {
            return;
        }

        var radius = ScrollbarWidth / 2;
        ui.Renderer.FillRect(TrackRect, TrackColor, radius);
        ui.Renderer.FillRect(ThumbRect, ThumbColor, radius);
    }

    public bool OverlayCatchesPointer(Rect rect, Vector2 point) => BarShown && BarHitRect.Contains(point);

    public void OnScroll(PointerEvent pointer)
    {
        ScrollOffset -= pointer.Wheel * WheelStep;
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        _barPress = null;
        var local = Local(pointer.Position);
        if (!BarShown || !BarHitRect.Contains(local))
        {
            return;
        }

        _barPress = pointer.Position;
        var thumb = ThumbRect;
        if (local.Y < thumb.Y || local.Y >= thumb.Bottom)
        {
            // a press on the track brings the thumb's centre under the pointer
            var track = TrackRect;
            var travel = track.Height - thumb.Height;
            if (travel > 0)
            {
                var fraction = (local.Y - track.Y - (thumb.Height / 2)) / travel;
                ScrollOffset = Clamp01(fraction) * ScrollRange;
            }
        }
    }

    public void OnDrag(PointerEvent pointer)
    {
        var ui = HostOrNull?.Ui;
        if (ui is null)
        {
            return;
        }

        var press = ui.PressPosition;
        if (!_dragActive)
        {
            _dragActive = true;
            _dragOnBar = _barPress == press;
            _dragStartOffset = ScrollOffset;
        }

        var moved = Local(pointer.Position).Y - Local(press).Y;
        if (_dragOnBar)
        {
            var track = TrackRect;
            var travel = track.Height - ThumbLength(track);
            if (travel > 0)
            {
                ScrollOffset = _dragStartOffset + (moved * ScrollRange / travel);
            }
        }
        else
        {
            // the content follows the pointer
            ScrollOffset = _dragStartOffset - moved;
        }
    }

    public void OnEndDrag(PointerEvent pointer)
    {
        _dragActive = false;
        _dragOnBar = false;
        _barPress = null;
    }

    private Vector2 Local(Vector2 screenPoint) => HostOrNull?.Ui.ToLocal(GameObject, screenPoint) ?? screenPoint;

    private float Gutter => ShowScrollbar ? ScrollbarWidth + (2 * ScrollbarMargin) : 0;

    private bool BarShown => ShowScrollbar && ScrollRange > 0;

    // the thin bar is easier to hit with the whole gutter
    private Rect BarHitRect => new(_viewport.Right - Gutter, _viewport.Y, Gutter, _viewport.Height);

    private float ThumbLength(Rect track)
    {
        if (ContentHeight <= 0)
        {
            return track.Height;
        }

        var length = track.Height * MathF.Min(1, _viewport.Height / ContentHeight);
        return MathF.Min(track.Height, MathF.Max(MinThumbLength, length));
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
}
