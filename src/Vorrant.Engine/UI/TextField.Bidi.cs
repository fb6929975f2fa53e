using System.Text;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>
/// Text that mixes directions, in the field: each line is drawn in its paragraph's direction, the caret
/// stands where its character is seen, Left and Right move it across the screen rather than through the text,
/// and a selection lights the characters it holds wherever they stand. Text with no right-to-left script
/// takes none of this and is laid out as before.
/// </summary>
public sealed partial class TextField
{
    private const string LeftToRightMark = "\u200E";
    private const string RightToLeftMark = "\u200F";

    private readonly Dictionary<int, VisualLine> _visualLines = [];
    private string? _bidiText;
    private bool _hasBidi;
    private float _visualSize;
    private FontStyle _visualStyle;

    /// <summary>Whether the text holds right-to-left script, so its lines are ordered for display.</summary>
    private bool HasBidi
    {
        get
        {
            if (!ReferenceEquals(_bidiText, _text))
            {
                _bidiText = _text;
                _hasBidi = Bidi.NeedsReordering(_text);
                _visualLines.Clear();
            }

            return _hasBidi;
        }
    }

    /// <summary>
    /// One line of the text as it is seen: per character (a codepoint) its left edge and width in visual order,
    /// whether it reads right to left, and the caret's place at each index.
    /// </summary>
    private sealed class VisualLine(int start, string drawn, int[] runeStarts, float[] left, float[] width, bool[] rightToLeft, bool paragraphRightToLeft)
    {
        public int Start { get; } = start;

        /// <summary>The line's text behind its paragraph's direction mark, for the renderer.</summary>
        public string Drawn { get; } = drawn;

        /// <summary>Index (from the line's start) where each character begins, and the line's length last.</summary>
        public int[] RuneStarts { get; } = runeStarts;

        public float[] Left { get; } = left;

        public float[] Width { get; } = width;

        public bool[] RightToLeft { get; } = rightToLeft;

        public bool ParagraphRightToLeft { get; } = paragraphRightToLeft;

        public int Count => Left.Length;

        /// <summary>
        /// The caret's x before the character at <paramref name="index"/>: that character's leading edge, which is
        /// its right edge when it reads right to left; at the line's end, the trailing edge of its last character.
        /// </summary>
        public float CaretX(int index)
        {
            var offset = index - Start;
            var rune = Array.BinarySearch(RuneStarts, offset);
            if (rune < 0)
            {
                rune = Math.Min(~rune, Count);
            }

            if (rune < Count)
            {
                return RightToLeft[rune] ? Left[rune] + Width[rune] : Left[rune];
            }

            if (Count == 0)
            {
                return 0;
            }

            var last = Count - 1;
            return RightToLeft[last] ? Left[last] : Left[last] + Width[last];
        }

        /// <summary>Every index of the line the caret can stand at, from its start to its end.</summary>
        public IEnumerable<int> Stops()
        {
            foreach (var offset in RuneStarts)
            {
                yield return Start + offset;
            }
        }
    }

    private VisualLine VisualLineOf(ITextMeasurer measurer, int start, int end)
    {
        UpdatePrefixes(measurer);
        if (_visualSize != FontSize || _visualStyle != Style)
        {
            _visualLines.Clear();
            _visualSize = FontSize;
            _visualStyle = Style;
        }

        if (_visualLines.TryGetValue(start, out var known) && known.Start + known.RuneStarts[^1] == end)
        {
            return known;
        }

        var codepoints = new List<int>();
        var starts = new List<int>();
        for (var i = start; i < end;)
        {
            var rune = Rune.GetRuneAt(_text, i);
            codepoints.Add(rune.Value);
            starts.Add(i - start);
            i += rune.Utf16SequenceLength;
        }

        starts.Add(end - start);
        var paragraph = ParagraphLevelAt(start);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(codepoints);

        // resolved over the line alone, behind its paragraph's direction, as the renderer resolves the line it draws
        var levels = Bidi.LineLevels(span, Bidi.ResolvedLevels(span, paragraph), paragraph);
        var count = codepoints.Count;
        var width = new float[count];
        var rightToLeft = new bool[count];
        for (var r = 0; r < count; r++)
        {
            width[r] = PrefixWidth(start + starts[r + 1]) - PrefixWidth(start + starts[r]);
            rightToLeft[r] = (levels[r] & 1) == 1;
        }

        // each stretch of one level is drawn shaped as a whole, and joined letters are narrower than the sum of
        // the letters alone, so the stretch's measured width is shared among its letters as they are wide alone
        for (var r = 0; r < count;)
        {
            var last = r + 1;
            while (last < count && levels[last] == levels[r])
            {
                last++;
            }

            var alone = 0f;
            for (var k = r; k < last; k++)
            {
                alone += width[k];
            }

            if (alone > 0 && NeedsShaping(span[r..last]))
            {
                var factor = measurer.MeasureWidth(_text[(start + starts[r])..(start + starts[last])], Style, FontSize) / alone;
                for (var k = r; k < last; k++)
                {
                    width[k] *= factor;
                }
            }

            r = last;
        }

        var left = new float[count];
        var x = 0f;
        foreach (var r in Bidi.VisualOrder(levels))
        {
            left[r] = x;
            x += width[r];
        }

        var drawn = (paragraph == 1 ? RightToLeftMark : LeftToRightMark) + _text[start..end];
        var line = new VisualLine(start, drawn, [.. starts], left, width, rightToLeft, paragraph == 1);
        _visualLines[start] = line;
        return line;
    }

    // letters that join or combine: Arabic and its kin, and the scripts whose marks stack, all past Hebrew
    private static bool NeedsShaping(ReadOnlySpan<int> codepoints)
    {
        foreach (var c in codepoints)
        {
            if (c >= 0x0600 && !(c is >= 0xFB1D and <= 0xFB4F))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The width of the line [start, end) as drawn.</summary>
    private float VisualWidth(ITextMeasurer measurer, int start, int end)
    {
        var line = VisualLineOf(measurer, start, end);
        var width = 0f;
        foreach (var w in line.Width)
        {
            width += w;
        }

        return width;
    }

    // the direction of the paragraph (the text between line feeds) that holds the index, from its first strong letter
    private byte ParagraphLevelAt(int index)
    {
        var from = index > 0 ? _text.LastIndexOf('\n', index - 1) + 1 : 0;
        var to = _text.IndexOf('\n', from);
        var paragraph = _text.AsSpan(from, (to < 0 ? _text.Length : to) - from);
        foreach (var rune in paragraph.EnumerateRunes())
        {
            var type = Bidi.Classify(rune.Value);
            if (type == Bidi.Class.L)
            {
                return 0;
            }

            if (type is Bidi.Class.R or Bidi.Class.AL)
            {
                return 1;
            }
        }

        return 0;
    }

    /// <summary>The caret's x in the line [start, end) at <paramref name="index"/>, from the line's left edge.</summary>
    private float CaretXIn(ITextMeasurer measurer, int start, int end, int index) =>
        HasBidi ? VisualLineOf(measurer, start, end).CaretX(index) : SpanWidth(measurer, start, index);

    /// <summary>The index of the line [start, end) whose caret stands nearest <paramref name="x"/>, up to <paramref name="last"/>.</summary>
    private int NearestInLine(ITextMeasurer measurer, int start, int end, int last, float x)
    {
        var line = VisualLineOf(measurer, start, end);
        var best = start;
        var bestDistance = float.PositiveInfinity;
        foreach (var stop in line.Stops())
        {
            var distance = MathF.Abs(line.CaretX(stop) - x);
            if (stop <= last && distance < bestDistance)
            {
                best = stop;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>
    /// The index one step to the left (<paramref name="step"/> -1) or right (+1) of the caret as the line is seen:
    /// the stop whose x is the nearest beyond the caret's, of two at one place the nearer in the text. Null at the
    /// line's visual edge.
    /// </summary>
    private int? VisualNeighbour(ITextMeasurer measurer, int start, int end, int index, int step)
    {
        var line = VisualLineOf(measurer, start, end);
        var here = line.CaretX(index);
        int? best = null;
        var bestX = 0f;
        foreach (var stop in line.Stops())
        {
            var x = line.CaretX(stop);
            if (stop == index || (step > 0 ? x <= here + 0.01f : x >= here - 0.01f))
            {
                continue;
            }

            // where two directions meet, two indices stand at one place: the one nearer in the text is taken
            var tie = best is { } known && MathF.Abs(x - bestX) < 0.01f && Math.Abs(stop - index) < Math.Abs(known - index);
            if (best is null || tie || (MathF.Abs(x - bestX) >= 0.01f && (step > 0 ? x < bestX : x > bestX)))
            {
                best = stop;
                bestX = x;
            }
        }

        return best;
    }

    /// <summary>Lights the characters of [from, to) in the line [start, end), each where it is seen, with <paramref name="originX"/> at the line's left.</summary>
    private void FillSelectionIn(IRenderer renderer, ITextMeasurer measurer, int start, int end, int from, int to, float originX, float y, float height)
    {
        var line = VisualLineOf(measurer, start, end);
        var rects = new List<(float Left, float Right)>();
        for (var r = 0; r < line.Count; r++)
        {
            var index = start + line.RuneStarts[r];
            if (index >= from && index < to && line.Width[r] > 0)
            {
                rects.Add((line.Left[r], line.Left[r] + line.Width[r]));
            }
        }

        rects.Sort();
        for (var i = 0; i < rects.Count;)
        {
            var (left, right) = rects[i];
            var j = i + 1;
            while (j < rects.Count && rects[j].Left <= right + 0.01f)
            {
                right = MathF.Max(right, rects[j].Right);
                j++;
            }

            renderer.FillRect(new Rect(originX + left, y, right - left, height), SelectionColor, 0);
            i = j;
        }
    }

    /// <summary>
    /// Left or Right without Ctrl, in text that mixes directions: the caret goes to its visual neighbour, on
    /// several lines past a line's edge to the next or the previous line; a selection collapses to its visually
    /// near edge. Returns false when the text needs no visual steps.
    /// </summary>
    private bool MoveVisually(int step, bool extend)
    {
        if (!HasBidi || Measurer is not { } measurer)
        {
            return false;
        }

        var (start, end) = CaretLine(measurer, _caret);
        if (HasSelection && !extend)
        {
            var a = CaretXAt(measurer, SelectionStart);
            var b = CaretXAt(measurer, SelectionEnd);
            var edge = (step < 0) == (a <= b) ? SelectionStart : SelectionEnd;
            Move(edge, false, collapseTo: edge);
            return true;
        }

        if (VisualNeighbour(measurer, start, end, _caret, step) is { } target)
        {
            Move(target, extend, collapseTo: target);
        }
        else if (Multiline)
        {
            var line = LineOf(_caret);
            var other = line + step;
            if (other >= 0 && other < _lines.Count)
            {
                var next = step > 0 ? _lines[other].Start : LineEndOf(_lines[other].Start);
                Move(next, extend, collapseTo: next);
            }
        }

        return true;
    }

    private float CaretXAt(ITextMeasurer measurer, int index)
    {
        var (start, end) = CaretLine(measurer, index);
        return CaretXIn(measurer, start, end, index);
    }

    // the line the caret shows on at that index: the whole text on one line
    private (int Start, int End) CaretLine(ITextMeasurer measurer, int index)
    {
        if (!Multiline)
        {
            return (0, _text.Length);
        }

        LayoutLines(measurer, LinesWidth);
        return _lines[LineOf(index)];
    }
}
