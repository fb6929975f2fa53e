namespace Quendle.Backend;

/// <summary>
/// The codepoints one face keeps in its glyph atlases. It starts with the characters interface
/// text uses most and grows when text asks for a codepoint the font has but the set lacks; every
/// growth bumps <see cref="Version"/> so the atlases know to rebuild.
/// </summary>
internal sealed class GlyphSet
{
    // growth takes a whole block of neighbours at once: text that needs one Cyrillic letter
    // soon needs the others, and each growth costs an atlas rebuild
    private const int BlockSize = 128;

    private static readonly int[] _punctuation =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2020, 0x2021, 0x2022,
        0x2026, 0x2032, 0x2033, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193,
        0x2212, 0x2605, 0x2606, 0x2660, 0x2661, 0x2662, 0x2663, 0x2664, 0x2665, 0x2666, 0x2667,
        0x2680, 0x2681, 0x2682, 0x2683, 0x2684, 0x2685, 0x2713, 0x2717, 0xFFFD,
    ];

    private readonly TrueTypeInfo _font;
    private readonly HashSet<int> _codepoints = [];
    private int[]? _sorted;

    public GlyphSet(TrueTypeInfo font)
    {
        _font = font;
        foreach (var codepoint in InitialCodepoints())
        {
            if (font.HasGlyph(codepoint))
                _codepoints.Add(codepoint);
        }
    }

    /// <summary>Goes up by one each time the set grows.</summary>
    public int Version { get; private set; }

    public int Count => _codepoints.Count;

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>
    /// Adds every codepoint of the text that the font can draw and the set lacks, with its block
    /// of neighbours. Returns whether the set grew; it grows at most once per call.
    /// </summary>
    public bool Require(string text)
    {
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint < 0x7F || _codepoints.Contains(codepoint) || !_font.HasGlyph(codepoint))
                continue;
            AddBlock(codepoint);
            grew = true;
        }

        if (grew)
        {
            Version++;
            _sorted = null;
        }

        return grew;
    }

    /// <summary>
    /// Does what <see cref="Require(string)"/> does in the same single pass, and says whether the
    /// font draws all of the text glyph after glyph: false when it holds a printable codepoint the
    /// font lacks, one of a script that must be shaped, or, when <paramref name="emojiApart"/>, an
    /// emoji that a colour font may draw.
    /// </summary>
    public bool RequirePlain(string text, bool emojiApart = false)
    {
        var plain = true;
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint < 0x7F)
                continue;
            if (codepoint >= 0x0590 && (RaylibFonts.IsComplexScript(codepoint) || (emojiApart && RaylibFonts.IsEmojiCandidate(codepoint))))
            {
                plain = false;
                continue;
            }

            if (_codepoints.Contains(codepoint))
                continue;
            if (_font.HasGlyph(codepoint))
            {
                AddBlock(codepoint);
                grew = true;
            }
            else if (!RaylibFonts.IsInvisible(codepoint))
            {
                plain = false;
            }
        }

        if (grew)
        {
            Version++;
            _sorted = null;
        }

        return plain;
    }

    /// <summary>Adds one codepoint the font can draw, with its block; returns whether the set grew.</summary>
    public bool Require(int codepoint)
    {
        if (_codepoints.Contains(codepoint) || !_font.HasGlyph(codepoint))
            return false;
        AddBlock(codepoint);
        Version++;
        _sorted = null;
        return true;
    }

    /// <summary>The set in ascending order, for loading an atlas.</summary>
    public int[] ToArray()
    {
        if (_sorted == null)
        {
            _sorted = [.. _codepoints];
            Array.Sort(_sorted);
        }

        return _sorted;
    }

    private void AddBlock(int codepoint)
    {
        var first = codepoint - (codepoint % BlockSize);
        for (var c = first; c < first + BlockSize; c++)
        {
            if (_font.HasGlyph(c))
                _codepoints.Add(c);
        }
    }

    /// <summary>Printable ASCII, Latin-1 and the punctuation and symbols interface text reaches for.</summary>
    public static IEnumerable<int> InitialCodepoints()
    {
        for (var c = 0x20; c < 0x7F; c++)
            yield return c;
        for (var c = 0xA0; c <= 0xFF; c++)
            yield return c;
        foreach (var c in _punctuation)
            yield return c;
    }
}
