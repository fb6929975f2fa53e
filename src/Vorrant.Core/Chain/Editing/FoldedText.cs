using System.Globalization;
using System.Text;

namespace Vorrant.Editing;

/// <summary>
/// A text folded for matching without regard to case or accents, with the way back to the original: each
/// character is decomposed (Unicode form D), its combining marks dropped and the rest case-folded (lower case,
/// with the few full foldings that change length: "ß" is "ss"). Positions in the folded text map back to the
/// original, so a match found in the fold highlights the right characters, combining marks included.
/// </summary>
public sealed class FoldedText
{
    // null when every folded character stands at the same place as its original (plain ASCII, say)
    private readonly int[]? _origins;

    // null when the fold is the original's ASCII in lower case, character for character: matching then reads the
    // original itself, ignoring ASCII case, and most messages of a long chain need no second string
    private readonly string? _folded;

    private FoldedText(string original, string? folded, int[]? origins)
    {
        Original = original;
        _folded = folded;
        _origins = origins;
    }

    /// <summary>The text as given.</summary>
    public string Original { get; }

    /// <summary>The folded text that matching runs on.</summary>
    public string Folded => _folded ?? Original.ToLowerInvariant();

    /// <summary>How many characters <see cref="Folded"/> holds.</summary>
    public int FoldedLength => (_folded ?? Original).Length;

    /// <summary>
    /// Writes <see cref="Folded"/> into <paramref name="into"/> (<see cref="FoldedLength"/> bytes), one byte a
    /// character: an ASCII character as itself, any other as <paramref name="notAscii"/>.
    /// </summary>
    public void CopyFoldedTo(Span<byte> into, byte notAscii)
    {
        var folded = (_folded ?? Original).AsSpan();
        var lower = _folded is null;
        for (var i = 0; i < folded.Length; i++)
        {
            var c = folded[i];
            into[i] = c >= 0x80 ? notAscii : (byte)(lower ? char.ToLowerInvariant(c) : c);
        }
    }

    /// <summary>
    /// Where <paramref name="foldedQuery"/>, folded as <see cref="Fold"/> folds it, first occurs in <see cref="Folded"/>
    /// at or after <paramref name="from"/>; -1 when it does not.
    /// </summary>
    public int IndexOf(string foldedQuery, int from = 0)
    {
        ArgumentNullException.ThrowIfNull(foldedQuery);
        if (_folded is not null)
        {
            return _folded.IndexOf(foldedQuery, from, StringComparison.Ordinal);
        }

        // the fold is the original in ASCII lower case: a folded ASCII query, all lower case, is found in it exactly
        // where it is found in the original in either case, and a query with anything else in it is found nowhere
        return Ascii.IsValid(foldedQuery) ? Original.IndexOf(foldedQuery, from, StringComparison.OrdinalIgnoreCase) : -1;
    }

    /// <summary>Folds <paramref name="text"/>.</summary>
    public static FoldedText Create(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // ASCII folds character for character, so most messages need neither a map nor more than one new string
        if (Ascii.IsValid(text))
        {
            return new FoldedText(text, HasAsciiUpper(text) ? null : text, null);
        }

        var folded = new StringBuilder(text.Length);
        var origins = new List<int>(text.Length);
        var identity = true;
        var i = 0;
        while (i < text.Length)
        {
            var width = char.IsSurrogatePair(text, i) ? 2 : 1;
            var before = folded.Length;
            AppendFolded(text.AsSpan(i, width), folded);
            for (var k = before; k < folded.Length; k++)
            {
                origins.Add(i);
            }

            if (width != 1 || folded.Length - before != 1 || before != i)
            {
                identity = false;
            }

            i += width;
        }

        return new FoldedText(text, folded.ToString(), identity ? null : [.. origins]);
    }

    /// <summary>Folds a query the way texts are folded.</summary>
    public static string Fold(string text) => Create(text).Folded;

    /// <summary>
    /// The original range of the folded range [<paramref name="start"/>, <paramref name="start"/> + <paramref name="length"/>):
    /// from the first character it came from to the end of the last, with the marks that followed it.
    /// </summary>
    public (int Start, int Length) ToOriginal(int start, int length)
    {
        if (_origins is null)
        {
            return (start, length);
        }

        var originalStart = _origins[start];
        var last = _origins[start + length - 1];
        var end = Original.Length;
        for (var k = start + length; k < _origins.Length; k++)
        {
            if (_origins[k] != last)
            {
                end = _origins[k];
                break;
            }
        }

        return (originalStart, end - originalStart);
    }

    private static bool HasAsciiUpper(string text)
    {
        foreach (var c in text)
        {
            if (char.IsAsciiLetterUpper(c))
            {
                return true;
            }
        }

        return false;
    }

    private static void AppendFolded(ReadOnlySpan<char> character, StringBuilder folded)
    {
        if (character.Length == 1 && character[0] < 0x80)
        {
            folded.Append(char.ToLowerInvariant(character[0]));
            return;
        }

        var decomposed = character.ToString().Normalize(NormalizationForm.FormD);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark)
            {
                continue;
            }

            switch (c)
            {
                case 'ß' or 'ẞ':
                    folded.Append("ss");
                    break;
                case 'ς':
                    folded.Append('σ');
                    break;
                default:
                    folded.Append(char.ToLowerInvariant(c));
                    break;
            }
        }
    }
}
