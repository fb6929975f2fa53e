using System.Numerics;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

public sealed partial class TextField
{
    private const float CaretWidth = 2;

    // caret and selection positions are measured again only when the text, caret, selection or size change
    private string? _measuredText;
    private int _measuredCaret = -1;
    private int _measuredAnchor = -1;
    private float _measuredSize;
    private ITextMeasurer? _measurer;
    private float _caretX;
    private float _selectionStartX;
    private float _selectionEndX;
    private float _textWidth;
    private Rect _lastRect;
    private string? _sliceSource;
    private int _sliceFrom;
    private int _sliceTo;
    private string _slice = "";

    public override void Draw(UiSystem ui, Rect rect)
    {
        _lastRect = rect;
        if (Multiline)
        {
            DrawLines(ui, rect);
            return;
        }

        var measurer = ui.TextMeasurer;
        Measure(measurer);
        var inner = Padding.Apply(rect);
        FollowCaret(inner.Width);

        var renderer = ui.Renderer;
        var lineHeight = measurer.LineHeight(FontSize);
        var textY = rect.Y + ((rect.Height - lineHeight) / 2);
        var originX = inner.X - ScrollX;
        renderer.PushClip(new Rect(inner.X, rect.Y, inner.Width, rect.Height));
        if (_text.Length == 0)
        {
            if (Placeholder.Length > 0)
            {
                renderer.DrawText(Placeholder, new Vector2(inner.X, textY), Style, FontSize, PlaceholderColor);
            }
        }
        else
        {
            if (HasBidi)
            {
                // text that mixes directions is drawn whole, as one line in its paragraph's order
                if (IsFocused && HasSelection)
                {
                    FillSelectionIn(renderer, measurer, 0, _text.Length, SelectionStart, SelectionEnd, originX, textY, lineHeight);
                }

                renderer.DrawText(VisualLineOf(measurer, 0, _text.Length).Drawn, new Vector2(originX, textY), Style, FontSize, Color);
            }
            else
            {
                if (IsFocused && HasSelection)
                {
                    renderer.FillRect(new Rect(originX + _selectionStartX, textY, _selectionEndX - _selectionStartX, lineHeight), SelectionColor, 0);
                }

                // only the part that shows is drawn: a long text costs what a short one does
                var (from, to) = VisibleSlice(inner.Width);
                renderer.DrawText(SliceText(from, to), new Vector2(originX + PrefixWidth(from), textY), Style, FontSize, Color);
            }
        }

        var caret = new Rect(originX + _caretX, textY, CaretWidth, lineHeight);
        if (IsFocused && CaretVisible(ui.Time))
        {
            renderer.FillRect(caret, CaretColor, 0);
        }

        ScheduleBlink(ui, caret);
        renderer.PopClip();
    }

    // the caret's next change of state is the one thing here that time alone brings, and all it changes is the
    // caret's own rectangle
    private void ScheduleBlink(UiSystem ui, Rect caret)
    {
        if (IsFocused && CaretBlinkPeriod > 0)
        {
            var half = CaretBlinkPeriod / 2.0;
            var since = ui.Time - _blinkStart;
            HostOrNull?.RequestAreaFrameAt(_blinkStart + ((Math.Floor(since / half) + 1) * half), ui.ScreenBoundsOfDrawing(caret));
        }
    }

    /// <summary>Whether the blinking caret is in its shown half at <paramref name="time"/>.</summary>
    internal bool CaretVisible(double time)
    {
        if (CaretBlinkPeriod <= 0)
        {
            return true;
        }

        var phase = (time - _blinkStart) % CaretBlinkPeriod;
        return phase < 0 || phase < CaretBlinkPeriod / 2;
    }

    private void Measure(ITextMeasurer measurer)
    {
        if (ReferenceEquals(_measuredText, _text) && _measuredCaret == _caret && _measuredAnchor == _anchor
            && _measuredSize == FontSize && _measurer == measurer)
        {
            return;
        }

        _measuredText = _text;
        _measuredCaret = _caret;
        _measuredAnchor = _anchor;
        _measuredSize = FontSize;
        _measurer = measurer;
        UpdatePrefixes(measurer);
        _textWidth = HasBidi ? VisualWidth(measurer, 0, _text.Length) : PrefixWidth(_text.Length);
        _caretX = CaretXIn(measurer, 0, _text.Length, _caret);
        _selectionStartX = PrefixWidth(SelectionStart);
        _selectionEndX = PrefixWidth(SelectionEnd);
    }

    /// <summary>The characters [from, to) that meet the field's inner width at the current scroll, on element boundaries.</summary>
    private (int From, int To) VisibleSlice(float innerWidth)
    {
        var length = _text.Length;
        var from = LastIndexAtOrBelow(ScrollX);
        var to = LastIndexAtOrBelow(ScrollX + innerWidth);
        if (to < length)
        {
            to++;
        }

        from = BoundaryAtOrBefore(from);
        to = BoundaryAtOrAfter(to);
        return (from, to);
    }

    // the largest index whose prefix is no wider than x; prefix widths never decrease
    private int LastIndexAtOrBelow(float x)
    {
        int lo = 0, hi = _text.Length;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >>> 1;
            if (_prefix[mid] <= x)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private string SliceText(int from, int to)
    {
        if (from == 0 && to == _text.Length)
        {
            return _text;
        }

        // the same slice is drawn frame after frame while nothing moves
        if (!ReferenceEquals(_sliceSource, _text) || _sliceFrom != from || _sliceTo != to)
        {
            _sliceSource = _text;
            _sliceFrom = from;
            _sliceTo = to;
            _slice = _text[from..to];
        }

        return _slice;
    }

    private void FollowCaret(float innerWidth)
    {
        var scroll = ScrollX;
        if (_caretX + CaretWidth - scroll > innerWidth)
        {
            scroll = _caretX + CaretWidth - innerWidth;
        }

        if (_caretX - scroll < 0)
        {
            scroll = _caretX;
        }

        // no empty room after the text's end once text was deleted
        var maxScroll = MathF.Max(0, _textWidth + CaretWidth - innerWidth);
        ScrollX = Math.Clamp(scroll, 0, maxScroll);
    }

    /// <summary>The caret index nearest a screen point, or null when the field cannot place it.</summary>
    private int? IndexAt(Vector2 screenPoint)
    {
        var ui = HostOrNull?.Ui;
        if (ui is null || ui.ToLocal(GameObject, screenPoint) is not { } local)
        {
            return null;
        }

        UpdatePrefixes(ui.TextMeasurer);
        var rect = _lastRect.Width > 0 ? _lastRect : Transform.WorldRect;
        if (Multiline)
        {
            return IndexAtLines(ui, local, rect);
        }

        var x = local.X - (rect.X + Padding.Left) + ScrollX;
        if (HasBidi)
        {
            return NearestInLine(ui.TextMeasurer, 0, _text.Length, _text.Length, x);
        }

        var best = 0;
        var bestDistance = MathF.Abs(x);
        var index = 0;
        while (index < _text.Length)
        {
            index += char.IsSurrogatePair(_text, index) ? 2 : 1;
            var width = PrefixWidth(index);
            var distance = MathF.Abs(width - x);
            if (distance < bestDistance)
            {
                best = index;
                bestDistance = distance;
            }

            // prefix widths only grow: past the point and farther than the best, nothing later is nearer
            if (width > x && distance > bestDistance)
            {
                break;
            }
        }

        return best;
    }
}
