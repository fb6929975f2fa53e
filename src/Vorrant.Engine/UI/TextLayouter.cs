/*
 * Turns styled spans into positioned lines in one pass. Build cuts each span into runs of spaces
 * and of other characters, measures them and hands them to a State, which holds three pending
 * lists: the current line, the word being gathered and the spaces before that word. CommitWord
 * decides whether the word joins the line or starts a new one, and EmitLine turns the line into
 * runs and moves Y down. Because a word stays pending across span borders, one that changes style
 * midway still wraps as a whole.
 */
using System.Globalization;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>
/// Breaks styled spans into lines no wider than a width: lines break at spaces, a word wider than a whole
/// line is broken between characters, spaces at a wrap are dropped. A width of zero or less means no wrapping.
/// </summary>
internal static class TextLayouter
{
    public static TextLayout Build(IReadOnlyList<RichTextSpan> spans, ITextMeasurer measurer, float fontSize, float maxWidth)
    {
        // No spans gives a layout without lines, whereas a single span with empty text still gives
        // one empty line with a height.
        if (spans.Count == 0)
        {
            return TextLayout.Empty;
        }

        // With an infinite width no comparison in State can exceed the limit, so only line break
        // spans end a line.
        var state = new State(measurer, fontSize, maxWidth > 0 && !float.IsInfinity(maxWidth) ? maxWidth : float.PositiveInfinity);
        foreach (var span in spans)
        {
            // Set before the break check, so an empty line takes its height from the scale of the
            // span that ended it.
            state.LastScale = span.Scale;
            if (span.IsLineBreak)
            {
                state.CommitWord();
                state.EmitLine();
                continue;
            }

            var text = span.Text;
            var start = 0;
            while (start < text.Length)
            {
                // Only the plain space separates words; "ab  cd" gives "ab", two spaces as one
                // piece, and "cd".
                var isSpace = text[start] == ' ';
                var end = start + 1;
                while (end < text.Length && (text[end] == ' ') == isSpace)
                {
                    end++;
                }

                var piece = state.Piece(text[start..end], span);
                if (isSpace)
                {
                    // The word must be committed before the new spaces are added, since CommitWord
                    // clears the pending spaces.
                    state.CommitWord();
                    state.AddSpace(piece);
                }
                else
                {
                    state.AddWordPiece(piece);
                }

                start = end;
            }
        }

        // The last word has no space after it to commit it, and the last line is emitted even when
        // empty, so text ending in a line break gets an empty line below.
        state.CommitWord();
        state.EmitLine();
        return new TextLayout(state.Lines, state.MaxLineWidth, state.Y);
    }

    private readonly record struct Piece(string Text, FontStyle Style, float Size, bool Underline, float Width);

    /// <summary>
    /// Each width field is the sum of the piece widths in its list and must change together with
    /// it.
    /// </summary>
    private sealed class State(ITextMeasurer measurer, float fontSize, float maxWidth)
    {
        private readonly List<Piece> _line = [];
        private readonly List<Piece> _word = [];
        private readonly List<Piece> _spaces = [];
        private float _lineWidth;
        private float _wordWidth;
        private float _spacesWidth;

        public List<TextLine> Lines { get; } = [];

        public float Y { get; private set; }

        public float MaxLineWidth { get; private set; }

        public float LastScale { get; set; } = 1;

        public Piece Piece(string text, RichTextSpan span)
        {
            var size = fontSize * span.Scale;
            return new Piece(text, span.Style, size, span.Underline, measurer.MeasureWidth(text, span.Style, size));
        }

        public void AddSpace(Piece piece)
        {
            _spaces.Add(piece);
            _spacesWidth += piece.Width;
        }

        public void AddWordPiece(Piece piece)
        {
            _word.Add(piece);
            _wordWidth += piece.Width;
        }

        public void CommitWord()
        {
            if (_word.Count == 0)
            {
                return;
            }

            // With a limit of 100, a line of 60, spaces of 5 and a word of 35 fit exactly; a word
            // of 40 makes 105 and wraps, and EmitLine drops the spaces.
            if (_line.Count > 0 && _lineWidth + _spacesWidth + _wordWidth > maxWidth)
            {
                EmitLine();
            }
            else
            {
                AddToLine(_spaces);
            }

            ClearSpaces();
            if (_line.Count == 0 && _wordWidth > maxWidth)
            {
                BreakWordByCharacters();
            }
            else
            {
                AddToLine(_word);
            }

            _word.Clear();
            _wordWidth = 0;
        }

        public void EmitLine()
        {
            // Spaces still pending here have no word after them, so they add nothing to the line's
            // width.
            ClearSpaces();
            var runs = new List<TextRun>();
            var height = 0f;
            var x = 0f;
            var i = 0;
            while (i < _line.Count)
            {
                var first = _line[i];
                var j = i + 1;
                while (j < _line.Count && SameStyle(_line[j], first))
                {
                    j++;
                }

                var text = j == i + 1 ? first.Text : string.Concat(_line.GetRange(i, j - i).Select(p => p.Text));
                // Joined text is measured again, as its width may differ from the sum of its
                // pieces.
                var width = j == i + 1 ? first.Width : measurer.MeasureWidth(text, first.Style, first.Size);
                runs.Add(new TextRun(text, x, 0, width, first.Style, first.Size, first.Underline));
                height = MathF.Max(height, measurer.LineHeight(first.Size));
                x += width;
                i = j;
            }

            if (runs.Count == 0)
            {
                height = measurer.LineHeight(fontSize * LastScale);
            }

            // runs of a smaller size sit on the line's bottom, close to a shared baseline
            for (var r = 0; r < runs.Count; r++)
            {
                // With line heights of 24 and 18 the smaller run moves down by 6.
                var offset = height - measurer.LineHeight(runs[r].Size);
                if (offset != 0)
                {
                    runs[r] = runs[r] with { Y = offset };
                }
            }

            Lines.Add(new TextLine(runs, x, height, Y));
            Y += height;
            MaxLineWidth = MathF.Max(MaxLineWidth, x);
            _line.Clear();
            _lineWidth = 0;
        }

        private static bool SameStyle(Piece a, Piece b) => a.Style == b.Style && a.Size == b.Size && a.Underline == b.Underline;

        private void AddToLine(List<Piece> pieces)
        {
            foreach (var piece in pieces)
            {
                _line.Add(piece);
                _lineWidth += piece.Width;
            }
        }

        private void ClearSpaces()
        {
            _spaces.Clear();
            _spacesWidth = 0;
        }

        private void BreakWordByCharacters()
        {
            foreach (var piece in _word)
            {
                var index = 0;
                while (index < piece.Text.Length)
                {
                    // Steps by text element, so surrogate pairs and combining marks stay whole.
                    var length = StringInfo.GetNextTextElementLength(piece.Text, index);
                    var character = piece.Text.Substring(index, length);
                    var width = measurer.MeasureWidth(character, piece.Style, piece.Size);
                    // An empty line takes a character even if it is too wide, so every line gets
                    // at least one. With a limit of 50 and characters of 20, "abcde" becomes "ab",
                    // "cd" and "e", and "e" stays on the open line for the next word to follow.
                    if (_line.Count > 0 && _lineWidth + width > maxWidth)
                    {
                        EmitLine();
                    }

                    _line.Add(piece with { Text = character, Width = width });
                    _lineWidth += width;
                    index += length;
                }
            }
        }
    }
}
