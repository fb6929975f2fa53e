using System.Globalization;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>
/// The width of every prefix of the text, kept as one table so hit-testing, the caret and drawing read
/// positions instead of measuring: built in one walk (each character measured once, through a cache of the
/// characters already seen) and, after an edit, patched around the edit with the rest shifted.
/// </summary>
public sealed partial class TextField
{
    // prefix widths: _prefix[i] is the width of the first i characters; a text element is measured whole and
    // an index inside one gets the width of its part
    private float[] _prefix = new float[1];
    private string? _prefixText;
    private FontStyle _prefixStyle;
    private float _prefixSize;
    private ITextMeasurer? _prefixMeasurer;
    private readonly Dictionary<char, float> _charWidths = [];

    // an edit waiting to be patched into the table: what changed, in the text the table was built for
    private int _editStart = -1;
    private int _editRemoved;
    private int _editInserted;
    private string? _editResult;

    /// <summary>The width of the first <paramref name="length"/> characters, from the prefix table.</summary>
    private float PrefixWidth(int length) => _prefix[Math.Clamp(length, 0, _text.Length)];

    /// <summary>Brings the prefix table up to the current text, style, size and measurer.</summary>
    private void UpdatePrefixes(ITextMeasurer measurer)
    {
        if (ReferenceEquals(_prefixText, _text) && _prefixStyle == Style && _prefixSize == FontSize && _prefixMeasurer == measurer)
        {
            return;
        }

        var patchable = _prefixText is not null && _editStart >= 0 && ReferenceEquals(_editResult, _text) && _prefixStyle == Style && _prefixSize == FontSize
            && _prefixMeasurer == measurer && _prefixText.Length - _editRemoved + _editInserted == _text.Length;
        if (_prefixStyle != Style || _prefixSize != FontSize || _prefixMeasurer != measurer)
        {
            _charWidths.Clear();
        }

        _prefixStyle = Style;
        _prefixSize = FontSize;
        _prefixMeasurer = measurer;
        if (patchable)
        {
            Patch(measurer, _prefixText!.Length);
        }
        else
        {
            if (_prefix.Length < _text.Length + 1)
            {
                _prefix = new float[_text.Length + 1];
            }

            Walk(measurer, 0, _text.Length, 0);
        }

        _prefixText = _text;
        _editStart = -1;
    }

    /// <summary>
    /// Notes, right after an edit, that characters [start, start + removed) of the previous text became
    /// <paramref name="inserted"/> new ones, so the table is patched instead of walked again.
    /// </summary>
    private void NoteEdit(int start, int removed, int inserted)
    {
        if (_editStart >= 0)
        {
            // two edits between draws: the table is walked again whole
            _editStart = -1;
            _prefixText = null;
            return;
        }

        _editStart = start;
        _editRemoved = removed;
        _editInserted = inserted;
        _editResult = _text;
    }

    private void Patch(ITextMeasurer measurer, int oldLength)
    {
        var delta = _editInserted - _editRemoved;
        var newLength = _text.Length;

        // measured again: from a sure element boundary before the edit to one past it, where the characters on
        // both sides are old ones, so the old and the new text part there alike; the tail only moves
        var from = BoundaryAtOrBefore(_editStart);
        var to = BoundaryAtOrAfter(Math.Min(newLength, _editStart + _editInserted + 1));
        var oldTo = to - delta;
        var startWidth = _prefix[from];
        var oldWidthAtTo = _prefix[oldTo];
        var table = _prefix;
        if (table.Length < newLength + 1)
        {
            table = new float[Math.Max(newLength + 1, _prefix.Length * 2)];
            Array.Copy(_prefix, table, from + 1);
        }

        // the old tail moves into place first (an overlapping copy is safe), then the walk fills the edit
        Array.Copy(_prefix, oldTo, table, to, oldLength - oldTo + 1);
        _prefix = table;
        Walk(measurer, from, to, startWidth);
        var correction = _prefix[to] - oldWidthAtTo;
        if (correction != 0)
        {
            for (var i = to + 1; i <= newLength; i++)
            {
                _prefix[i] += correction;
            }
        }
    }

    /// <summary>Fills the table for [from, to] by measuring, starting from <paramref name="startWidth"/> at <paramref name="from"/>.</summary>
    private void Walk(ITextMeasurer measurer, int from, int to, float startWidth)
    {
        var text = _text;
        var x = startWidth;
        _prefix[from] = x;
        var i = from;
        while (i < to)
        {
            var length = Math.Min(ElementLength(text, i), text.Length - i);
            if (length == 1)
            {
                x += CharWidth(measurer, text[i]);
                i++;
                _prefix[i] = x;
                continue;
            }

            // an index inside an element gets the width of the part before it, the element's end its whole width
            var element = text.Substring(i, length);
            for (var k = 1; k < length; k++)
            {
                _prefix[i + k] = x + measurer.MeasureWidth(element[..k], Style, FontSize);
            }

            x += measurer.MeasureWidth(element, Style, FontSize);
            i += length;
            _prefix[i] = x;
        }
    }

    private float CharWidth(ITextMeasurer measurer, char c)
    {
        if (!_charWidths.TryGetValue(c, out var width))
        {
            width = measurer.MeasureWidth(c.ToString(), Style, FontSize);
            _charWidths[c] = width;
        }

        return width;
    }

    private static int ElementLength(string text, int index)
    {
        // two plain characters in a row always part: the common case needs no segmentation
        if (IsPlain(text[index]) && (index + 1 >= text.Length || IsPlain(text[index + 1])))
        {
            return 1;
        }

        return Math.Max(1, StringInfo.GetNextTextElementLength(text.AsSpan(index)));
    }

    // below the combining marks, and neither half of a line break pair
    private static bool IsPlain(char c) => c < 0x300 && c != '\r' && c != '\n';

    /// <summary>An index at or before <paramref name="index"/> where a text element surely starts.</summary>
    private int BoundaryAtOrBefore(int index)
    {
        var i = Math.Clamp(index, 0, _text.Length);
        while (i > 0 && !SureBoundary(i))
        {
            i--;
        }

        return i;
    }

    /// <summary>An index at or after <paramref name="index"/> where a text element surely starts (or the end).</summary>
    private int BoundaryAtOrAfter(int index)
    {
        var i = Math.Clamp(index, 0, _text.Length);
        while (i < _text.Length && !SureBoundary(i))
        {
            i++;
        }

        return i;
    }

    private bool SureBoundary(int i) => i == 0 || i == _text.Length || (IsPlain(_text[i - 1]) && IsPlain(_text[i]));
}
