using System.Globalization;
using System.Text;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>
/// Parses the message markup into styled spans: "&lt;b&gt;", "&lt;i&gt;", "&lt;u&gt;" and their closing tags,
/// "&lt;size=N%&gt;" with "&lt;/size&gt;", "&lt;br&gt;" and line feeds. Anything else, unknown tags included,
/// is kept as literal text. Tags nest; a closing tag with nothing open is dropped.
/// </summary>
public static class RichTextMarkup
{
    private const float MinScale = 0.1f;
    private const float MaxScale = 10f;

    /// <summary>
    /// Splits <paramref name="text"/> into spans of one style each, merged where neighbours share a style.
    /// With <paramref name="markup"/> off only line feeds are honoured and every tag is literal.
    /// </summary>
    public static List<RichTextSpan> Parse(string text, bool markup = true, FontStyle baseStyle = FontStyle.Regular)
    {
        var spans = new List<RichTextSpan>();
        var buffer = new StringBuilder();
        var bold = 0;
        var italic = 0;
        var underline = 0;
        var sizes = new List<float>();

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

            var span = new RichTextSpan(buffer.ToString(), CurrentStyle(), CurrentScale(), underline > 0);
            buffer.Clear();
            if (spans.Count > 0 && spans[^1] is { IsLineBreak: false } last
                && last.Style == span.Style && last.Scale == span.Scale && last.Underline == span.Underline)
            {
                spans[^1] = last with { Text = last.Text + span.Text };
            }
            else
            {
                spans.Add(span);
            }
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

            if (markup && c == '<' && TryReadTag(text, i, out var tag, out var length, out var scale))
            {
                Flush();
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

            buffer.Append(c);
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
        var close = text.IndexOf('>', start + 1);
        if (close < 0)
        {
            return false;
        }

        var body = text.AsSpan(start + 1, close - start - 1);
        length = close - start + 1;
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
