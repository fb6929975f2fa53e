/*
 * Turns styled spans into measured, positioned lines in one forward pass. Build first resolves
 * text direction per paragraph, then cuts each span into runs of spaces and runs of other
 * characters and feeds them in reading order to a State, which holds the current line, the word
 * still being gathered and the spaces before it. A word is placed only once its end is known, and
 * that is where wrapping is decided. Emitting a line merges its pieces into runs, by style alone
 * or by style and direction, and stacks it below the previous one. A paragraph has to be started
 * before its pieces are made, and its last word committed before its last line is emitted.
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
        if (spans.Count == 0)
        {
            return TextLayout.Empty;
        }

        // With positive infinity the width comparisons in the state never succeed, so zero,
        // negative and infinite widths all mean no wrapping without a separate path.
        var state = new State(measurer, fontSize, maxWidth > 0 && !float.IsInfinity(maxWidth) ? maxWidth : float.PositiveInfinity);
        // Holds one entry per line break plus one, so index 0 exists and the increment at each
        // break stays in range.
        var paragraphs = ParagraphLevels(spans);
        var paragraph = 0;
        state.StartParagraph(paragraphs[0]);
        foreach (var span in spans)
        {
            // Set before the line break check so that a blank line takes its height from the scale
            // of the break span that ends it.
            state.LastScale = span.Scale;
            if (span.IsLineBreak)
            {
                // The pending word goes in first, which may itself wrap; emitting does not touch
                // the word, so without this it would slide into the next paragraph.
                state.CommitWord();
                state.EmitLine();
                state.StartParagraph(paragraphs[++paragraph]);
                continue;
            }

            var text = span.Text;
            var start = 0;
            while (start < text.Length)
            {
                // Only the plain space separates words; a tab or a no-break space counts as part
                // of a word.
                var isSpace = text[start] == ' ';
                var end = start + 1;
                while (end < text.Length && (text[end] == ' ') == isSpace)
                {
                    end++;
                }

                var piece = state.Piece(text[start..end], span);
                if (isSpace)
                {
                    state.CommitWord();
                    state.AddSpace(piece);
                }
                else
                {
                    // The word is not committed at the end of a span, so one that changes style
                    // midway, such as "un" plus a bold "do", still wraps as a unit.
                    state.AddWordPiece(piece);
                }

                start = end;
            }
        }

        // The last line is emitted even when empty, so text ending in a line break gets a blank
        // line after it.
        state.CommitWord();
        state.EmitLine();
        return new TextLayout(state.Lines, state.MaxLineWidth, state.Y);
    }

    /// <summary>
    /// The bidirectional levels of each paragraph (the text between line breaks), one per UTF-16 unit, resolved
    /// over the whole paragraph before it is broken into lines; null for a paragraph with no right-to-left script.
    /// </summary>
    private static List<ParagraphBidi?> ParagraphLevels(IReadOnlyList<RichTextSpan> spans)
    {
        // most text has no right-to-left script at all: it is scanned once and never copied
        var paragraphs = new List<ParagraphBidi?>();
        var first = 0;
        var mixed = false;
        // Runs one step past the end so the last paragraph, which no break closes, is added too:
        // for text, break, text it adds at i = 1 and at i = 3.
        for (var i = 0; i <= spans.Count; i++)
        {
            if (i < spans.Count && !spans[i].IsLineBreak)
            {
                mixed = mixed || Bidi.NeedsReordering(spans[i].Text);
                continue;
            }

            // Joins the span texts exactly as the state counts its offsets, with break spans left
            // out, so a piece's start can index these levels.
            paragraphs.Add(mixed ? ParagraphBidi.Of(string.Concat(Enumerable.Range(first, i - first).Select(k => spans[k].Text))) : null);
            first = i + 1;
            mixed = false;
        }

        return paragraphs;
    }

    private sealed class ParagraphBidi(byte level, byte[] levels)
    {
        public byte Level { get; } = level;

        /// <summary>Level of each UTF-16 unit of the paragraph.</summary>
        public byte[] Levels { get; } = levels;

        /// <summary>
        /// Resolves levels per code point, then spreads them over UTF-16 units so they can be
        /// looked up by string index. A letter followed by an emoji is two code points but three
        /// units, and the emoji's level is written twice. A lone surrogate is enumerated as U+FFFD,
        /// which is one unit long, so the count still matches the text.
        /// </summary>
        public static ParagraphBidi Of(string text)
        {
            var codepoints = new List<int>(text.Length);
            foreach (var rune in text.EnumerateRunes())
            {
                codepoints.Add(rune.Value);
            }

            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(codepoints);
            var level = Bidi.ParagraphLevel(span);
            var resolved = Bidi.ResolvedLevels(span, level);
            var units = new byte[text.Length];
            var unit = 0;
            for (var i = 0; i < resolved.Length; i++)
            {
                var length = codepoints[i] > 0xFFFF ? 2 : 1;
                units.AsSpan(unit, length).Fill(resolved[i]);
                unit += length;
            }

            return new ParagraphBidi(level, units);
        }
    }

    /// <summary>A word or space of one style; <paramref name="Start"/> is where it begins in its paragraph, in UTF-16 units.</summary>
    private readonly record struct Piece(string Text, FontStyle Style, float Size, bool Underline, float Width, int Start);

    /// <summary>
    /// Gathers pieces into lines. The width fields are the sums of the piece widths in the matching
    /// lists and must change together with them.
    /// </summary>
    private sealed class State(ITextMeasurer measurer, float fontSize, float maxWidth)
    {
        private readonly List<Piece> _line = [];
        private readonly List<Piece> _word = [];
        private readonly List<Piece> _spaces = [];
        private float _lineWidth;
        private float _wordWidth;
        private float _spacesWidth;
        private ParagraphBidi? _bidi;
        /// <summary>
        /// Counts the units of every piece made in this paragraph, including spaces later dropped
        /// at a wrap.
        /// </summary>
        private int _offset;

        public List<TextLine> Lines { get; } = [];

        public float Y { get; private set; }

        public float MaxLineWidth { get; private set; }

        public float LastScale { get; set; } = 1;

        public void StartParagraph(ParagraphBidi? bidi)
        {
            _bidi = bidi;
            _offset = 0;
        }

        /// <summary>
        /// Advances the paragraph offset, so it must be called once per stretch of text and in
        /// reading order.
        /// </summary>
        public Piece Piece(string text, RichTextSpan span)
        {
            var size = fontSize * span.Scale;
            var piece = new Piece(text, span.Style, size, span.Underline, measurer.MeasureWidth(text, span.Style, size), _offset);
            _offset += text.Length;
            return piece;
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

        /// <summary>
        /// Ends the current word and decides where it goes. Without a word it returns early and
        /// leaves the spaces pending, so spaces from neighbouring spans add up.
        /// </summary>
        public void CommitWord()
        {
            if (_word.Count == 0)
            {
                return;
            }

            // With a limit of 100, a line of 60 and spaces of 5, a word of 35 just fits, while one
            // of 40 makes 105 and starts a new line without the spaces. An empty line is not
            // emitted here, so spaces opening a paragraph are kept.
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

        /// <summary>
        /// Closes the line and drops spaces still pending at its end. Paragraph levels and offset
        /// stay, since a wrapped line continues the same paragraph. The reported width comes from
        /// the finished runs, not from the running sum used for wrapping.
        /// </summary>
        public void EmitLine()
        {
            ClearSpaces();
            var runs = _bidi is null ? StyleRuns() : BidiRuns(_bidi);
            var height = 0f;
            var x = 0f;
            foreach (var run in runs)
            {
                height = MathF.Max(height, measurer.LineHeight(run.Size));
                x += run.Width;
            }

            if (runs.Count == 0)
            {
                height = measurer.LineHeight(fontSize * LastScale);
            }

            // runs of a smaller size sit on the line's bottom, close to a shared baseline
            for (var r = 0; r < runs.Count; r++)
            {
                // Runs of heights 20 and 14 give a line of 20, with the smaller run moved down by
                // 6.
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

        // runs of one style each, left to right as they read
        private List<TextRun> StyleRuns()
        {
            var runs = new List<TextRun>();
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
                // Joined text is measured again as a whole rather than summed; a single piece
                // reuses its known width.
                var width = j == i + 1 ? first.Width : measurer.MeasureWidth(text, first.Style, first.Size);
                runs.Add(new TextRun(text, x, 0, width, first.Style, first.Size, first.Underline));
                x += width;
                i = j;
            }

            return runs;
        }

        // runs of one style and one level, listed as they read and placed as the line's levels order them: the
        // paragraph's levels with the line's own end put back at the paragraph's level
        private List<TextRun> BidiRuns(ParagraphBidi bidi)
        {
            var units = new List<int>();
            var paragraphLevels = new List<byte>();
            foreach (var piece in _line)
            {
                for (var k = 0; k < piece.Text.Length; k++)
                {
                    units.Add(piece.Text[k]);
                    // Looked up by the piece's own start, because spaces dropped at earlier wraps
                    // leave gaps that a running count would miss.
                    paragraphLevels.Add(bidi.Levels[piece.Start + k]);
                }
            }

            var levels = Bidi.LineLevels(
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(units),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(paragraphLevels),
                bidi.Level);
            var runs = new List<TextRun>();
            var runLevels = new List<byte>();
            var text = new System.Text.StringBuilder();
            Piece? style = null;
            var level = (byte)0;
            var unit = 0;
            void Flush()
            {
                if (text.Length == 0 || style is not { } s)
                {
                    return;
                }

                var content = text.ToString();
                // The known width is valid only when the line is one piece and this run covers all
                // of it.
                var width = _line.Count == 1 && content.Length == s.Text.Length ? s.Width : measurer.MeasureWidth(content, s.Style, s.Size);
                // An odd level means right to left; the text itself stays in reading order.
                runs.Add(new TextRun(content, 0, 0, width, s.Style, s.Size, s.Underline, (level & 1) == 1));
                runLevels.Add(level);
                text.Clear();
            }

            foreach (var piece in _line)
            {
                for (var k = 0; k < piece.Text.Length; k++, unit++)
                {
                    // the two halves of a surrogate pair share a level, so a pair is never split
                    if (style is not { } current || !SameStyle(current, piece) || levels[unit] != level)
                    {
                        Flush();
                        style = piece;
                        level = levels[unit];
                    }

                    text.Append(piece.Text[k]);
                }
            }

            Flush();
            var x = 0f;
            // Only X follows the screen order. Runs of widths 30, 20 and 10 at levels 0, 1 and 1
            // are visited as 0, 2, 1 and get X = 0, 40 and 30.
            foreach (var index in Bidi.VisualOrder(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runLevels)))
            {
                runs[index] = runs[index] with { X = x };
                x += runs[index].Width;
            }

            return runs;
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

        /// <summary>
        /// Fills lines one text element at a time, so a letter keeps its combining marks. With a
        /// limit of 50 and characters 20 wide, each line takes two. An element wider than the limit
        /// still gets placed, because an empty line accepts anything. The last part stays on the
        /// open line for the following text to continue.
        /// </summary>
        private void BreakWordByCharacters()
        {
            foreach (var piece in _word)
            {
                var index = 0;
                while (index < piece.Text.Length)
                {
                    var length = StringInfo.GetNextTextElementLength(piece.Text, index);
                    var character = piece.Text.Substring(index, length);
                    var width = measurer.MeasureWidth(character, piece.Style, piece.Size);
                    if (_line.Count > 0 && _lineWidth + width > maxWidth)
                    {
                        EmitLine();
                    }

                    // The start moves along with the index so that each character still finds its
                    // own level in the paragraph.
                    _line.Add(piece with { Text = character, Width = width, Start = piece.Start + index });
                    _lineWidth += width;
                    index += length;
                }
            }
        }
    }
}
