using System.Numerics;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>
/// The field as a box of several lines (<see cref="Multiline"/>): the text wraps at the field's width, at
/// blanks where it can and between characters in a word too long for a line, and breaks at its line feeds. The
/// field asks for the height of its lines up to <see cref="MaxVisibleLines"/>, then scrolls them to keep the
/// caret in view; only the lines in view are drawn.
/// </summary>
public sealed partial class TextField : ILayoutElement, IScrollHandler
{
    private bool _followCaret = true;

    private readonly List<(int Start, int End)> _lines = [];

    // each line's text, cut once per layout: frames that only blink the caret allocate nothing
    private readonly List<string?> _lineTexts = [];
    private string? _linesText;
    private float _linesWidth = float.NaN;
    private float _linesSize;
    private FontStyle _linesStyle;
    private ITextMeasurer? _linesMeasurer;

    /// <summary>
    /// Whether the field takes several lines: Shift+Enter starts a new line (Enter still submits), pasted line
    /// breaks are kept as line feeds, Up and Down move between lines, Home and End go to the line's ends (with
    /// Ctrl to the text's). Off by default: one line that scrolls sideways.
    /// </summary>
    public bool Multiline { get; set; }

    /// <summary>How many lines a multi-line field grows to before it scrolls.</summary>
    public int MaxVisibleLines { get; set; } = 5;

    /// <summary>How far a multi-line field's lines are scrolled up to keep the caret in view, in pixels.</summary>
    public float ScrollY { get; private set; }

    /// <summary>The multi-line field's lines at its width as of the last layout or draw: start and end (line feed excluded) of each.</summary>
    public IReadOnlyList<(int Start, int End)> Lines => _lines;

    /// <summary>
    /// A multi-line field's height for its lines at <paramref name="width"/>, no more than
    /// <see cref="MaxVisibleLines"/> of them and never less than one; a single-line field's height for one line.
    /// </summary>
    public float PreferredHeight(float width)
    {
        var measurer = HostOrNull?.Backend.TextMeasurer;
        if (measurer is null)
        {
            return 0;
        }

        var lineHeight = measurer.LineHeight(FontSize);
        if (!Multiline)
        {
            return Padding.Vertical + lineHeight;
        }

        var count = LayoutLines(measurer, width - Padding.Horizontal).Count;
        return Padding.Vertical + (Math.Clamp(count, 1, Math.Max(1, MaxVisibleLines)) * lineHeight);
    }

    private List<(int Start, int End)> LayoutLines(ITextMeasurer measurer, float width)
    {
        if (ReferenceEquals(_linesText, _text) && MathF.Abs(_linesWidth - width) < 0.01f && _linesSize == FontSize
            && _linesStyle == Style && _linesMeasurer == measurer)
        {
            return _lines;
        }

        _linesText = _text;
        _linesWidth = width;
        _linesSize = FontSize;
        _linesStyle = Style;
        _linesMeasurer = measurer;
        _lines.Clear();
        _lineTexts.Clear();
        var start = 0;
        while (true)
        {
            var end = _text.IndexOf('\n', start);
            if (end < 0)
            {
                end = _text.Length;
            }

            WrapParagraph(measurer, start, end, width);
            if (end == _text.Length)
            {
                break;
            }

            start = end + 1;
        }

        return _lines;
    }

    // greedy: as much of the paragraph as fits, broken after the last blank that fits, else between characters
    private void WrapParagraph(ITextMeasurer measurer, int start, int end, float width)
    {
        while (width > 0 && start < end)
        {
            var fit = LastFitting(measurer, start, end, width);
            if (fit == end)
            {
                break;
            }

            // a word that ends at the very edge stays: the blank after it may hang past the edge
            var breakAt = -1;
            for (var i = Math.Min(fit + 1, end); i > start; i--)
            {
                if (_text[i - 1] == ' ')
                {
                    breakAt = i;
                    break;
                }
            }

            if (breakAt < 0)
            {
                breakAt = Math.Max(fit, NextCharacter(start));
            }
            else
            {
                // the blanks after the break stay on this line, so the next starts with a word
                while (breakAt < end && _text[breakAt] == ' ')
                {
                    breakAt++;
                }
            }

            _lines.Add((start, breakAt));
            start = breakAt;
        }

        _lines.Add((start, end));
    }

    // the largest index whose run from start fits the width; widths grow with the run. The run is first doubled
    // until it no longer fits, so a line costs a few steps more than its own length's logarithm
    private int LastFitting(ITextMeasurer measurer, int start, int end, float width)
    {
        int lo = start, hi = end;
        for (var length = 16; start + length < end; length *= 2)
        {
            if (SpanWidth(measurer, start, start + length) > width)
            {
                hi = start + length - 1;
                break;
            }

            lo = start + length;
        }

        while (lo < hi)
        {
            var mid = (lo + hi + 1) >>> 1;
            if (SpanWidth(measurer, start, mid) <= width)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        if (lo > start && lo < _text.Length && char.IsLowSurrogate(_text[lo]))
        {
            lo--;
        }

        return lo;
    }

    // read from the prefix widths, so wrapping, hit-testing and the caret measure nothing once the table is up to date
    private float SpanWidth(ITextMeasurer measurer, int from, int to)
    {
        if (to <= from)
        {
            return 0;
        }

        UpdatePrefixes(measurer);
        return PrefixWidth(to) - PrefixWidth(from);
    }

    /// <summary>The line that shows <paramref name="index"/>: the last one starting at or before it.</summary>
    private int LineOf(int index)
    {
        int lo = 0, hi = _lines.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >>> 1;
            if (_lines[mid].Start <= index)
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

    /// <summary>The index in line <paramref name="line"/> nearest to <paramref name="x"/> pixels from the line's start.</summary>
    private int IndexInLine(ITextMeasurer measurer, int line, float x)
    {
        var (start, end) = _lines[line];

        // a soft-wrapped line's end is the next line's start; the caret there would show on the next line
        var last = line + 1 < _lines.Count && _lines[line + 1].Start == end && end > start ? end - 1 : end;
        if (last > start && last < _text.Length && char.IsLowSurrogate(_text[last]))
        {
            last--;
        }

        if (HasBidi)
        {
            return NearestInLine(measurer, start, end, last, x);
        }

        var best = start;
        var bestDistance = MathF.Abs(x);
        var index = start;
        while (index < last)
        {
            index = NextCharacter(index);
            var distance = MathF.Abs(SpanWidth(measurer, start, index) - x);
            if (distance < bestDistance)
            {
                best = index;
                bestDistance = distance;
            }
            else if (distance > bestDistance)
            {
                break;
            }
        }

        return best;
    }

    private ITextMeasurer? Measurer => HostOrNull?.Backend.TextMeasurer;

    private float LinesWidth => (_lastRect.Width > 0 ? _lastRect.Width : Transform.WorldRect.Width) - Padding.Horizontal;

    // Up and Down keep the caret's distance from the line's start as near as the other line allows
    private void MoveLine(int step, bool extend)
    {
        if (Measurer is not { } measurer)
        {
            return;
        }

        LayoutLines(measurer, LinesWidth);
        var line = LineOf(_caret);
        var target = line + step;
        int index;
        if (target < 0)
        {
            index = 0;
        }
        else if (target >= _lines.Count)
        {
            index = _text.Length;
        }
        else
        {
            var x = CaretXIn(measurer, _lines[line].Start, _lines[line].End, _caret);
            index = IndexInLine(measurer, target, x);
        }

        Move(index, extend, collapseTo: index);
    }

    private int LineStartOf(int index)
    {
        if (Measurer is not { } measurer)
        {
            return 0;
        }

        LayoutLines(measurer, LinesWidth);
        return _lines[LineOf(index)].Start;
    }

    private int LineEndOf(int index)
    {
        if (Measurer is not { } measurer)
        {
            return _text.Length;
        }

        LayoutLines(measurer, LinesWidth);
        var line = LineOf(index);
        var (start, end) = _lines[line];
        return line + 1 < _lines.Count && _lines[line + 1].Start == end && end > start ? end - 1 : end;
    }

    private string LineText(int line)
    {
        while (_lineTexts.Count < _lines.Count)
        {
            _lineTexts.Add(null);
        }

        var (start, end) = _lines[line];
        return _lineTexts[line] ??= _text.Substring(start, end - start);
    }

    private void DrawLines(UiSystem ui, Rect rect)
    {
        var measurer = ui.TextMeasurer;
        var inner = Padding.Apply(rect);
        var lines = LayoutLines(measurer, inner.Width);
        var lineHeight = measurer.LineHeight(FontSize);
        var caretLine = LineOf(_caret);

        // the caret's line is kept in view; no empty room below the last line
        var total = lines.Count * lineHeight;
        var scroll = ScrollY;
        if (_followCaret)
        {
            if ((caretLine * lineHeight) < scroll)
            {
                scroll = caretLine * lineHeight;
            }

            if (((caretLine + 1) * lineHeight) > scroll + inner.Height)
            {
                scroll = ((caretLine + 1) * lineHeight) - inner.Height;
            }

            _followCaret = false;
        }

        ScrollY = Math.Clamp(scroll, 0, MathF.Max(0, total - inner.Height));
        var top = inner.Y + MathF.Max(0, (inner.Height - total) / 2) - ScrollY;

        var renderer = ui.Renderer;
        renderer.PushClip(new Rect(inner.X, inner.Y, inner.Width, inner.Height));
        if (_text.Length == 0)
        {
            if (Placeholder.Length > 0)
            {
                renderer.DrawText(Placeholder, new Vector2(inner.X, top), Style, FontSize, PlaceholderColor);
            }
        }
        else
        {
            var first = Math.Max(0, (int)MathF.Floor((inner.Y - top) / lineHeight));
            var last = Math.Min(lines.Count - 1, (int)MathF.Ceiling((inner.Bottom - top) / lineHeight) - 1);
            for (var l = first; l <= last; l++)
            {
                var (start, end) = lines[l];
                var y = top + (l * lineHeight);
                if (IsFocused && HasSelection && SelectionStart <= end && SelectionEnd > start && HasBidi)
                {
                    FillSelectionIn(renderer, measurer, start, end, SelectionStart, SelectionEnd, inner.X, y, lineHeight);
                }
                else if (IsFocused && HasSelection && SelectionStart <= end && SelectionEnd > start)
                {
                    var from = Math.Max(SelectionStart, start);
                    var to = Math.Min(SelectionEnd, end);
                    var x0 = SpanWidth(measurer, start, from);
                    var x1 = SpanWidth(measurer, start, to);

                    // a selected line break shows as a little room after the line
                    if (SelectionEnd > end && end < _text.Length && _text[end] == '\n')
                    {
                        x1 += FontSize / 3;
                    }

                    renderer.FillRect(new Rect(inner.X + x0, y, x1 - x0, lineHeight), SelectionColor, 0);
                }

                if (end > start)
                {
                    renderer.DrawText(HasBidi ? VisualLineOf(measurer, start, end).Drawn : LineText(l), new Vector2(inner.X, y), Style, FontSize, Color);
                }
            }
        }

        if (IsFocused)
        {
            var (start, end) = lines[caretLine];
            var x = CaretXIn(measurer, start, end, _caret);
            var caret = new Rect(inner.X + x, top + (caretLine * lineHeight), CaretWidth, lineHeight);
            if (CaretVisible(ui.Time))
            {
                renderer.FillRect(caret, CaretColor, 0);
            }

            ScheduleBlink(ui, caret);
        }

        renderer.PopClip();
    }

    /// <summary>The wheel scrolls a multi-line field's lines, three to a notch, until the caret moves again.</summary>
    public void OnScroll(PointerEvent pointer)
    {
        if (!Multiline || Measurer is not { } measurer)
        {
            return;
        }

        var lineHeight = measurer.LineHeight(FontSize);
        var inner = Padding.Apply(_lastRect.Width > 0 ? _lastRect : Transform.WorldRect);
        var total = LayoutLines(measurer, inner.Width).Count * lineHeight;
        ScrollY = Math.Clamp(ScrollY - (pointer.Wheel * 3 * lineHeight), 0, MathF.Max(0, total - inner.Height));
    }

    private int? IndexAtLines(UiSystem ui, Vector2 local, Rect rect)
    {
        var measurer = ui.TextMeasurer;
        var inner = Padding.Apply(rect);
        var lines = LayoutLines(measurer, inner.Width);
        var lineHeight = measurer.LineHeight(FontSize);
        var total = lines.Count * lineHeight;
        var top = inner.Y + MathF.Max(0, (inner.Height - total) / 2) - ScrollY;
        var line = Math.Clamp((int)MathF.Floor((local.Y - top) / lineHeight), 0, lines.Count - 1);
        return IndexInLine(measurer, line, local.X - inner.X);
    }
}
