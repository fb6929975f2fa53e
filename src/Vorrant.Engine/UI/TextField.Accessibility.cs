using Vorrant.Text;

namespace Vorrant.Engine.UI;

public sealed partial class TextField
{
    /// <summary>
    /// The box of the characters [<paramref name="start"/>, <paramref name="end"/>) (UTF-16 indices, clamped) where
    /// the field shows them, in its own coordinates: each character as wide as its advance, as high as its line,
    /// scrolled as last drawn. Characters on several lines take the lines' full width. An empty range is the caret's
    /// place there, no wider. Null when the field has no measurer (not in a scene).
    /// </summary>
    public Rect? RangeBox(int start, int end)
    {
        if (Measurer is not { } measurer)
        {
            return null;
        }

        start = Math.Clamp(start, 0, _text.Length);
        end = Math.Clamp(end, start, _text.Length);
        UpdatePrefixes(measurer);
        var rect = _lastRect.Width > 0 ? _lastRect : Transform.WorldRect;
        var inner = Padding.Apply(rect);
        var lineHeight = measurer.LineHeight(FontSize);
        if (!Multiline)
        {
            var y = rect.Y + ((rect.Height - lineHeight) / 2);
            var origin = inner.X - ScrollX;
            return Span(origin + CaretXIn(measurer, 0, _text.Length, start), origin + CaretXIn(measurer, 0, _text.Length, end), y, lineHeight);
        }

        var lines = LayoutLines(measurer, inner.Width);
        var top = inner.Y + MathF.Max(0, (inner.Height - (lines.Count * lineHeight)) / 2) - ScrollY;
        var first = LineOf(start);
        // the last character's line, not the next one's start where a soft wrap puts the range's end
        var last = end > start ? LineOf(end - 1) : first;
        if (first != last)
        {
            return new Rect(inner.X, top + (first * lineHeight), inner.Width, (last - first + 1) * lineHeight);
        }

        var (from, to) = lines[first];
        return Span(inner.X + CaretXIn(measurer, from, to, start), inner.X + CaretXIn(measurer, from, to, Math.Min(end, to)), top + (first * lineHeight), lineHeight);

        // text read right to left has its end left of its start
        static Rect Span(float a, float b, float y, float height) => new(MathF.Min(a, b), y, MathF.Abs(b - a), height);
    }

    /// <summary>The box of the character at <paramref name="index"/> (its pair of halves, when it has two); see <see cref="RangeBox"/>.</summary>
    public Rect? CharacterBox(int index) =>
        RangeBox(index, index < _text.Length && char.IsSurrogatePair(_text, index) ? index + 2 : index + 1);

    /// <summary>The index nearest <paramref name="windowPoint"/> (window pixels), where a click there puts the caret; null when it cannot be placed.</summary>
    public int? IndexAtPoint(System.Numerics.Vector2 windowPoint) => IndexAt(windowPoint);

    /// <summary>
    /// Puts <paramref name="text"/> in at <paramref name="index"/> (clamped) as if typed there: cleaned, cut to
    /// <see cref="MaxLength"/>, raising <see cref="Changed"/>. A screen reader's edits come this way. Returns
    /// whether anything went in.
    /// </summary>
    public bool InsertAt(int index, string text)
    {
        var before = _text;
        SetSelection(index, index);
        Insert(Multiline ? TextCleaner.ForMultilineField(text) : TextCleaner.ForField(text, replaceLineBreaks: true));
        return !ReferenceEquals(before, _text);
    }

    /// <summary>Removes the characters from <paramref name="start"/> to <paramref name="end"/> (clamped), raising <see cref="Changed"/>.</summary>
    public bool DeleteRange(int start, int end)
    {
        var from = Math.Clamp(Math.Min(start, end), 0, _text.Length);
        var to = Math.Clamp(Math.Max(start, end), 0, _text.Length);
        if (from == to)
        {
            return false;
        }

        SetSelection(from, to);
        ReplaceSelection("");
        return true;
    }

    /// <summary>Replaces the whole text as the player would by selecting all and typing, raising <see cref="Changed"/>.</summary>
    public bool ReplaceAll(string text)
    {
        SetSelection(0, _text.Length);
        if (HasSelection)
        {
            ReplaceSelection("");
        }

        return InsertAt(0, text) || text.Length == 0;
    }

    private void TellText()
    {
        if (HostOrNull?.Ui.Accessibility is { IsListening: true } hub)
        {
            hub.TextChanged(GameObject, _text);
        }
    }

    private void TellCaret()
    {
        if (HostOrNull?.Ui.Accessibility is { IsListening: true } hub)
        {
            hub.CaretMoved(GameObject, _caret);
        }
    }
}
