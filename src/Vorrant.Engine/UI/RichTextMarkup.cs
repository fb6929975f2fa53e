using System.Globalization;
using System.Text;
using Vorrant.Engine.Backend;
using Vorrant.Text;

namespace Vorrant.Engine.UI;

/// <summary>
/// Parses the message markup into styled spans: "&lt;b&gt;", "&lt;i&gt;", "&lt;u&gt;" and their closing tags,
/// "&lt;size=N%&gt;" with "&lt;/size&gt;", "&lt;br&gt;" and line feeds. Anything else, unknown tags included,
/// is kept as literal text. Tags nest; a closing tag with nothing open is dropped. Text that must never act as
/// markup (what a player typed) is stored through <see cref="Escape"/>: its "&lt;" as "&amp;lt;" and its "&amp;"
/// as "&amp;amp;", which the parser shows as the characters themselves. Any other "&amp;" is literal.
/// </summary>
public static class RichTextMarkup
{
    /// <summary>How a literal "&lt;" is written inside markup.</summary>
    public const string LessThanEntity = MarkupEntities.LessThanEntity;

    /// <summary>How a literal "&amp;" is written inside markup.</summary>
    public const string AmpersandEntity = MarkupEntities.AmpersandEntity;

    private const float MinScale = 0.1f;
    private const float MaxScale = 10f;

    // the longest tag the markup knows is a size with a few digits; a "<" further than this from its ">" is text,
    // which keeps the parse linear however many "<" a text holds
    private const int MaxTagLength = 24;

    /// <inheritdoc cref="MarkupEntities.Escape"/>
    public static string Escape(string? text) => MarkupEntities.Escape(text);

    /// <inheritdoc cref="MarkupEntities.Unescape"/>
    public static string Unescape(string text) => MarkupEntities.Unescape(text);

    /// <inheritdoc cref="MarkupEntities.EntityLengthAt"/>
    public static int EntityLengthAt(string text, int index, out char literal) => MarkupEntities.EntityLengthAt(text, index, out literal);

    /// <summary>
    /// Splits <paramref name="text"/> into spans of one style each, merged where neighbours share a style.
    /// With <paramref name="markup"/> off only line feeds are honoured and every tag and entity is literal.
    /// Runs in time linear in the text's length.
    /// </summary>
    public static List<RichTextSpan> Parse(string text, bool markup = true, FontStyle baseStyle = FontStyle.Regular)
    {
        var spans = new List<RichTextSpan>();
        var buffer = new StringBuilder();
        var bold = 0;
        var italic = 0;
        var underline = 0;
        var sizes = new List<float>();

        // the style of what the buffer holds; tags only change the current style, so a run of tags that ends
        // where it began (a "<u></u>" between words) never splits or re-joins text
        var bufferStyle = baseStyle;
        var bufferScale = 1f;
        var bufferUnderline = false;

        FontStyle CurrentStyle()
        {
            var style = baseStyle;
            if (bold > 0)
            {
                style |= FontStyle.Bold;
            }

            if (italic > 0)
            {
                style |= FontStyle.Italic;
            }

            return style;
        }

        float CurrentScale() => sizes.Count > 0 ? sizes[^1] : 1f;

        void Flush()
        {
            if (buffer.Length == 0)
            {
                return;
            }

            var span = new RichTextSpan(buffer.ToString(), bufferStyle, bufferScale, bufferUnderline);
            buffer.Clear();
            if (spans.Count > 0 && spans[^1] is { IsLineBreak: false } last
                && last.Style == span.Style && last.Scale == span.Scale && last.Underline == span.Underline)
            {
                // a safety net: flushes happen only where the style changes, so neighbours rarely match
                spans[^1] = last with { Text = last.Text + span.Text };
            }
            else
            {
                spans.Add(span);
            }
        }

        void Append(char c)
        {
            var style = CurrentStyle();
            var scale = CurrentScale();
            var underlined = underline > 0;
            if (buffer.Length > 0 && (style != bufferStyle || scale != bufferScale || underlined != bufferUnderline))
            {
                Flush();
            }

            if (buffer.Length == 0)
            {
                bufferStyle = style;
                bufferScale = scale;
                bufferUnderline = underlined;
            }

            buffer.Append(c);
        }

        void Break()
        {
            Flush();
            spans.Add(new RichTextSpan("", CurrentStyle(), CurrentScale(), underline > 0, IsLineBreak: true));
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                Break();
                i++;
                continue;
            }

            if (c == '\r')
            {
                // a CR LF pair is one break; a lone CR is one too
                Break();
                i += i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                continue;
            }

            if (markup && c == '&')
            {
                var entity = EntityLengthAt(text, i, out var literal);
                if (entity > 0)
                {
                    Append(literal);
                    i += entity;
                    continue;
                }
            }

            if (markup && c == '<' && TryReadTag(text, i, out var tag, out var length, out var scale))
            {
                switch (tag)
                {
                    case Tag.BoldOpen: bold++; break;
                    case Tag.BoldClose: bold = Math.Max(0, bold - 1); break;
                    case Tag.ItalicOpen: italic++; break;
                    case Tag.ItalicClose: italic = Math.Max(0, italic - 1); break;
                    case Tag.UnderlineOpen: underline++; break;
                    case Tag.UnderlineClose: underline = Math.Max(0, underline - 1); break;
                    case Tag.SizeOpen: sizes.Add(scale); break;
                    case Tag.SizeClose:
                        if (sizes.Count > 0)
                        {
                            sizes.RemoveAt(sizes.Count - 1);
                        }

                        break;
                    case Tag.LineBreak: Break(); break;
                }

                i += length;
                continue;
            }

            Append(c);
            i++;
        }

        Flush();
        return spans;
    }

    private static bool TryReadTag(string text, int start, out Tag tag, out int length, out float scale)
    {
        scale = 1f;
        tag = default;
        length = 0;
        var window = Math.Min(MaxTagLength, text.Length - start - 1);
        var close = window > 0 ? text.AsSpan(start + 1, window).IndexOf('>') : -1;
        if (close < 0)
        {
            return false;
        }

        var body = text.AsSpan(start + 1, close);
        length = close + 2;
        switch (body)
        {
            case "b": tag = Tag.BoldOpen; return true;
            case "/b": tag = Tag.BoldClose; return true;
            case "i": tag = Tag.ItalicOpen; return true;
            case "/i": tag = Tag.ItalicClose; return true;
            case "u": tag = Tag.UnderlineOpen; return true;
            case "/u": tag = Tag.UnderlineClose; return true;
            case "br": tag = Tag.LineBreak; return true;
            case "/size": tag = Tag.SizeClose; return true;
        }

        const string sizePrefix = "size=";
        if (body.StartsWith(sizePrefix, StringComparison.Ordinal) && body.Length > sizePrefix.Length + 1 && body[^1] == '%')
        {
            var number = body[sizePrefix.Length..^1];
            foreach (var digit in number)
            {
                if (!char.IsAsciiDigit(digit) && digit != '.')
                {
                    return false;
                }
            }

            if (float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var percent) && percent > 0)
            {
                scale = Math.Clamp(percent / 100f, MinScale, MaxScale);
                tag = Tag.SizeOpen;
                return true;
            }
        }

        return false;
    }

    private enum Tag
    {
        BoldOpen,
        BoldClose,
        ItalicOpen,
        ItalicClose,
        UnderlineOpen,
        UnderlineClose,
        SizeOpen,
        SizeClose,
        LineBreak,
    }
}
