using System.Numerics;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>
/// A text label that renders the message markup (bold, italic, underline, size, line breaks) word-wrapped
/// to its width. The layout is cached for the last text, width and font size, so an unchanged label costs
/// no measuring per frame. With <see cref="RichText"/> off every tag is drawn literally.
/// </summary>
public class Label : Graphic, ILayoutElement
{
    private const float WidthTolerance = 0.01f;

    private string _text = "";
    private float _fontSize = 18;
    private FontStyle _style = FontStyle.Regular;
    private bool _richText = true;
    private bool _wordWrap = true;
    private int _underlinedCharacter = -1;

    private List<RichTextSpan>? _spans;
    private TextLayout? _layout;
    private float _layoutWidth = float.NaN;
    private ITextMeasurer? _layoutMeasurer;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal))
            {
                return;
            }

            _text = value;
            ContentChanged(spansChanged: true);
            if (HostOrNull?.Ui.Accessibility is { IsListening: true } hub)
            {
                // a label is what most names are read from: the button it sits on, a card, a window's title
                hub.NameChanged(GameObject);
            }
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize == value)
            {
                return;
            }

            _fontSize = value;
            ContentChanged(spansChanged: false);
        }
    }

    /// <summary>The face of text outside any bold or italic tag; tags add to it.</summary>
    public FontStyle Style
    {
        get => _style;
        set
        {
            if (_style == value)
            {
                return;
            }

            _style = value;
            ContentChanged(spansChanged: true);
        }
    }

    /// <summary>Whether markup tags are rendered (on by default); off draws them as text.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value)
            {
                return;
            }

            _richText = value;
            ContentChanged(spansChanged: true);
        }
    }

    /// <summary>Whether lines wrap at the label's width (on by default); off breaks only at line breaks.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set
        {
            if (_wordWrap == value)
            {
                return;
            }

            _wordWrap = value;
            ContentChanged(spansChanged: false);
        }
    }

    /// <summary>
    /// The index, among the characters the label shows (its text without tags), of one character drawn
    /// underlined, as a desktop mnemonic is; -1 (the default) for none. An index past the text underlines nothing.
    /// </summary>
    public int UnderlinedCharacter
    {
        get => _underlinedCharacter;
        set
        {
            value = Math.Max(-1, value);
            if (_underlinedCharacter == value)
            {
                return;
            }

            _underlinedCharacter = value;
            ContentChanged(spansChanged: true);
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    /// <summary>Whether the lines are centred vertically in the rectangle (otherwise they start at its top).</summary>
    public bool CenterVertically { get; set; }

    /// <summary>How many times the text has been broken into lines; a cached layout does not count.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>The height of the text wrapped to <paramref name="width"/>; zero for the empty text.</summary>
    public float PreferredHeight(float width) => GetLayout(width).Height;

    /// <summary>The text broken into lines for <paramref name="width"/>; the same object while nothing changes.</summary>
    public TextLayout GetLayout(float width) => GetLayout(CurrentMeasurer(), width);

    public override void Draw(UiSystem ui, Rect rect)
    {
        var layout = GetLayout(ui.TextMeasurer, rect.Width);
        var lines = layout.Lines;
        if (lines.Count == 0)
        {
            return;
        }

        var renderer = ui.Renderer;
        var color = Color;
        var top = rect.Y;
        if (CenterVertically)
        {
            top += (rect.Height - layout.Height) / 2;
        }

        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var left = Alignment switch
            {
                TextAlignment.Center => rect.X + ((rect.Width - line.Width) / 2),
                TextAlignment.Right => rect.Right - line.Width,
                _ => rect.X,
            };
            var runs = line.Runs;
            for (var r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                var x = left + run.X;
                var y = top + line.Y + run.Y;
                renderer.DrawText(run.DrawnText, new Vector2(x, y), run.Style, run.Size, color);
                if (run.Underline)
                {
                    var thickness = MathF.Max(1, run.Size / 14);
                    renderer.FillRect(new Rect(x, y + (run.Size * 0.95f), run.Width, thickness), color, 0);
                }
            }
        }
    }

    private TextLayout GetLayout(ITextMeasurer measurer, float width)
    {
        var wrapWidth = _wordWrap ? width : 0;
        if (_layout is not null && _layoutMeasurer == measurer && MathF.Abs(_layoutWidth - wrapWidth) < WidthTolerance)
        {
            return _layout;
        }

        _spans ??= UnderlineOne(RichTextMarkup.Parse(_text, _richText, _style), _underlinedCharacter);
        _layout = TextLayouter.Build(_spans, measurer, _fontSize, wrapWidth);
        _layoutWidth = wrapWidth;
        _layoutMeasurer = measurer;
        LayoutCount++;
        return _layout;
    }

    // the span holding the character is cut in three so that only the character is underlined; a surrogate
    // pair is kept whole
    private static List<RichTextSpan> UnderlineOne(List<RichTextSpan> spans, int index)
    {
        if (index < 0)
        {
            return spans;
        }

        var offset = 0;
        for (var i = 0; i < spans.Count; i++)
        {
            var span = spans[i];
            if (span.IsLineBreak || index >= offset + span.Text.Length)
            {
                offset += span.Text.Length;
                continue;
            }

            var at = index - offset;
            var length = char.IsHighSurrogate(span.Text[at]) && at + 1 < span.Text.Length ? 2 : 1;
            var pieces = new List<RichTextSpan>(3);
            if (at > 0)
            {
                pieces.Add(span with { Text = span.Text[..at] });
            }

            pieces.Add(span with { Text = span.Text.Substring(at, length), Underline = true });
            if (at + length < span.Text.Length)
            {
                pieces.Add(span with { Text = span.Text[(at + length)..] });
            }

            spans.RemoveAt(i);
            spans.InsertRange(i, pieces);
            return spans;
        }

        return spans;
    }

    private ITextMeasurer CurrentMeasurer() =>
        HostOrNull?.Backend.TextMeasurer ?? throw new InvalidOperationException("Measuring a label needs a running host.");

    private void ContentChanged(bool spansChanged)
    {
        HostOrNull?.RequestRedraw();
        if (spansChanged)
        {
            _spans = null;
        }

        _layout = null;
        if (GameObject is not null)
        {
            UiSystem.InvalidateLayout(GameObject);
        }
    }
}
