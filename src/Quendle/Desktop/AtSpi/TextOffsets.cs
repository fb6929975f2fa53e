namespace Quendle.Desktop.AtSpi;

/// <summary>
/// A field's text as the accessibility bus counts it: in characters (code points), where .NET counts UTF-16
/// units, so an emoji is one character to a screen reader. Pieces of the text by character, word and line.
/// </summary>
public static class TextOffsets
{
    /// <summary>How a piece is bounded: the bus's boundary and granularity numbers map to these.</summary>
    public enum Unit
    {
        Character,
        Word,
        Line,
        All,
    }

    /// <summary>How many characters the text holds.</summary>
    public static int Length(string text) => ToCharacters(text, text.Length);

    /// <summary>The character offset of UTF-16 index <paramref name="index"/> (clamped).</summary>
    public static int ToCharacters(string text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        var characters = 0;
        for (var i = 0; i < index; i++)
        {
            if (!(char.IsLowSurrogate(text[i]) && i > 0 && char.IsHighSurrogate(text[i - 1])))
            {
                characters++;
            }
        }

        return characters;
    }

    /// <summary>The UTF-16 index of character offset <paramref name="offset"/>; negative or past the end is the end.</summary>
    public static int ToUtf16(string text, int offset)
    {
        if (offset < 0)
        {
            return text.Length;
        }

        var i = 0;
        for (var characters = 0; i < text.Length && characters < offset; characters++)
        {
            i += i + 1 < text.Length && char.IsSurrogatePair(text[i], text[i + 1]) ? 2 : 1;
        }

        return i;
    }

    /// <summary>The characters from <paramref name="start"/> to <paramref name="end"/> (-1: to the end), clamped.</summary>
    public static string Slice(string text, int start, int end)
    {
        var from = ToUtf16(text, Math.Max(0, start));
        var to = ToUtf16(text, end);
        return to <= from ? "" : text[from..to];
    }

    /// <summary>
    /// The piece of <paramref name="unit"/> that holds character <paramref name="offset"/>, with its character
    /// offsets: a word runs to the start of the next, a line to its line feed included.
    /// </summary>
    public static (string Piece, int Start, int End) At(string text, int offset, Unit unit)
    {
        var index = ToUtf16(text, Math.Max(0, offset));
        int from;
        int to;
        switch (unit)
        {
            case Unit.Character:
                from = index;
                to = index >= text.Length ? index : index + (index + 1 < text.Length && char.IsSurrogatePair(text[index], text[index + 1]) ? 2 : 1);
                break;
            case Unit.Word:
                // in the blanks after a word, the piece is that word with its blanks
                from = index;
                while (from > 0 && char.IsWhiteSpace(text[from - 1]) && (from >= text.Length || char.IsWhiteSpace(text[from])))
                {
                    from--;
                }

                while (from > 0 && !char.IsWhiteSpace(text[from - 1]))
                {
                    from--;
                }

                to = index;
                while (to < text.Length && !char.IsWhiteSpace(text[to]))
                {
                    to++;
                }

                while (to < text.Length && char.IsWhiteSpace(text[to]))
                {
                    to++;
                }

                break;
            case Unit.Line:
                from = index == 0 ? 0 : text.LastIndexOf('\n', Math.Min(index, text.Length) - 1) + 1;
                var feed = text.IndexOf('\n', Math.Min(index, text.Length));
                to = feed < 0 ? text.Length : feed + 1;
                if (index == text.Length && index > 0 && text[index - 1] == '\n')
                {
                    from = index;
                    to = index;
                }

                break;
            default:
                from = 0;
                to = text.Length;
                break;
        }

        return (text[from..to], ToCharacters(text, from), ToCharacters(text, to));
    }
}
