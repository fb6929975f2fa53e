using System.Globalization;

namespace Vorrant.Engine.UI;

/// <summary>
/// A reduced Unicode bidirectional algorithm for one run of text with no explicit embeddings:
/// characters are classed as strong left-to-right, strong right-to-left (Hebrew; Arabic as its
/// own class so European digits after it read as Arabic ones), European and Arabic numbers,
/// whitespace, other neutrals and non-spacing marks. The paragraph direction is that of the first
/// strong character. Marks take the class of what they follow; numbers after left-to-right text
/// become left-to-right; a stretch of neutrals between two strong sides of one direction (numbers
/// counting as right-to-left) takes it, otherwise the paragraph's; trailing whitespace goes back
/// to the paragraph's level. Levels are then the implicit ones (0 to 2) and the visual order
/// reverses every stretch at or above each level, highest first. Brackets pair only as neutrals;
/// mirroring is left to the shaper, which mirrors within right-to-left runs.
/// </summary>
public static class Bidi
{
    public enum Class : byte
    {
        L,
        R,
        AL,
        EN,
        AN,
        WS,
        ON,
        NSM,
    }

    public static Class Classify(int codepoint)
    {
        // the direction marks are the strong letters of no script, the way text states its direction
        switch (codepoint)
        {
            case 0x200E:
                return Class.L;
            case 0x200F:
                return Class.R;
            case 0x061C:
                return Class.AL;
        }

        if (codepoint is >= '0' and <= '9' or >= 0x06F0 and <= 0x06F9)
            return Class.EN;
        if (codepoint is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C)
            return Class.AN;
        var category = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
            return Class.NSM;
        if (category is UnicodeCategory.SpaceSeparator || codepoint is '\t')
            return Class.WS;
        var letter = category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
            or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
            or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.LetterNumber;
        if (IsArabicRange(codepoint))
            return letter || category is UnicodeCategory.OtherPunctuation or UnicodeCategory.Format ? Class.AL : Class.ON;
        if (IsHebrewRange(codepoint))
            return letter || category is UnicodeCategory.OtherPunctuation ? Class.R : Class.ON;
        if (letter || category is UnicodeCategory.DecimalDigitNumber)
            return Class.L;
        return Class.ON;
    }

    /// <summary>Whether the codepoint belongs to a right-to-left script.</summary>
    public static bool IsRightToLeftScript(int codepoint) => IsArabicRange(codepoint) || IsHebrewRange(codepoint);

    private static bool IsArabicRange(int c) =>
        c is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF
            or >= 0x10D00 and <= 0x10D3F or >= 0x1EC70 and <= 0x1EEFF;

    // Hebrew, NKo, Samaritan, Mandaic and the historic right-to-left scripts of plane 1
    private static bool IsHebrewRange(int c) =>
        c is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F
            or >= 0x10800 and <= 0x10CFF or >= 0x10D40 and <= 0x10FFF or >= 0x1E800 and <= 0x1EC6F;

    /// <summary>
    /// Embedding level of each codepoint of a run drawn on one line: the paragraph direction is the
    /// run's own, and whitespace at its end goes back to the paragraph's level.
    /// </summary>
    public static byte[] Levels(ReadOnlySpan<int> codepoints)
    {
        var paragraph = ParagraphLevel(codepoints);
        var levels = ResolvedLevels(codepoints, paragraph);
        ResetLineEnd(codepoints, levels, paragraph);
        return levels;
    }

    /// <summary>The paragraph's level: 1 when its first strong character reads right to left, else 0.</summary>
    public static byte ParagraphLevel(ReadOnlySpan<int> codepoints)
    {
        foreach (var c in codepoints)
        {
            var type = Classify(c);
            if (type == Class.L)
                return 0;
            if (type is Class.R or Class.AL)
                return 1;
        }

        return 0;
    }

    /// <summary>Whether any codepoint could take an odd level; text without one is all left to right.</summary>
    public static bool NeedsReordering(ReadOnlySpan<char> text)
    {
        // a vectorised search skips the Latin text that most of it is
        var first = text.IndexOfAnyInRange('\u0590', '\uFFFF');
        if (first < 0)
            return false;
        foreach (var c in text[first..])
        {
            // right-to-left letters start at U+0590; the high surrogates of plane 1's scripts are D802 to D803 and D83A to D83B
            if (c >= 0x0590 && (IsRightToLeftScript(c) || c is '\u200F' or '\u061C' or (>= '\uD802' and <= '\uD803') or (>= '\uD83A' and <= '\uD83B')))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Embedding level of each codepoint of a whole paragraph at the given paragraph level, before
    /// it is broken into lines; each line then takes <see cref="LineLevels"/>.
    /// </summary>
    public static byte[] ResolvedLevels(ReadOnlySpan<int> codepoints, byte baseLevel)
    {
        var n = codepoints.Length;
        var types = new Class[n];
        for (var i = 0; i < n; i++)
            types[i] = Classify(codepoints[i]);

        var sos = baseLevel == 1 ? Class.R : Class.L;

        // marks take the class of what they follow
        for (var i = 0; i < n; i++)
        {
            if (types[i] == Class.NSM)
                types[i] = i == 0 ? sos : types[i - 1] is Class.WS ? Class.ON : types[i - 1];
        }

        // European numbers read as Arabic ones after Arabic letters and as left-to-right text
        // after left-to-right letters; Arabic letters are right-to-left from here on
        var lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            switch (types[i])
            {
                case Class.L or Class.R or Class.AL:
                    lastStrong = types[i];
                    break;
                case Class.EN when lastStrong == Class.AL:
                    types[i] = Class.AN;
                    break;
                case Class.EN when lastStrong == Class.L:
                    types[i] = Class.L;
                    break;
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (types[i] == Class.AL)
                types[i] = Class.R;
        }

        // neutrals take the direction both their sides agree on, else the paragraph's
        var baseDirection = baseLevel == 1 ? Class.R : Class.L;
        for (var i = 0; i < n;)
        {
            if (types[i] is not (Class.WS or Class.ON))
            {
                i++;
                continue;
            }

            var end = i;
            while (end < n && types[end] is Class.WS or Class.ON)
                end++;
            var before = i == 0 ? baseDirection : Strength(types[i - 1]);
            var after = end == n ? baseDirection : Strength(types[end]);
            var resolved = before == after ? before : baseDirection;
            for (var k = i; k < end; k++)
                types[k] = resolved;
            i = end;
        }

        var levels = new byte[n];
        for (var i = 0; i < n; i++)
        {
            levels[i] = (baseLevel, types[i]) switch
            {
                (0, Class.R) => 1,
                (0, Class.EN or Class.AN) => 2,
                (0, _) => 0,
                (_, Class.R) => 1,
                _ => 2,
            };
        }

        return levels;
    }

    /// <summary>
    /// The levels of one line of a paragraph, its codepoints being <paramref name="codepoints"/>
    /// and their paragraph levels <paramref name="paragraphLevels"/>: tabs, the whitespace before
    /// a tab and the whitespace at the line's end go back to the paragraph's level, so a wrapped
    /// line's last space never lands in the middle of it.
    /// </summary>
    public static byte[] LineLevels(ReadOnlySpan<int> codepoints, ReadOnlySpan<byte> paragraphLevels, byte paragraphLevel)
    {
        var levels = paragraphLevels.ToArray();
        ResetLineEnd(codepoints, levels, paragraphLevel);
        return levels;
    }

    private static void ResetLineEnd(ReadOnlySpan<int> codepoints, byte[] levels, byte paragraphLevel)
    {
        var trailing = true;
        for (var i = codepoints.Length - 1; i >= 0; i--)
        {
            var c = codepoints[i];
            if (c == '\t')
            {
                levels[i] = paragraphLevel;
                trailing = true;
            }
            else if (trailing && Classify(c) == Class.WS)
            {
                levels[i] = paragraphLevel;
            }
            else
            {
                trailing = false;
            }
        }
    }

    private static Class Strength(Class type) => type is Class.R or Class.EN or Class.AN ? Class.R : Class.L;

    /// <summary>
    /// The visual order of items with these levels, as indices into them, left to right: from the
    /// highest level down to the lowest odd one, every stretch at or above it is reversed.
    /// </summary>
    public static int[] VisualOrder(ReadOnlySpan<byte> levels)
    {
        var order = new int[levels.Length];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        if (levels.Length == 0)
            return order;
        byte highest = 0, lowestOdd = byte.MaxValue;
        foreach (var level in levels)
        {
            highest = Math.Max(highest, level);
            if ((level & 1) == 1)
                lowestOdd = Math.Min(lowestOdd, level);
        }

        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (var i = 0; i < order.Length;)
            {
                if (levels[order[i]] < level)
                {
                    i++;
                    continue;
                }

                var end = i;
                while (end < order.Length && levels[order[end]] >= level)
                    end++;
                Array.Reverse(order, i, end - i);
                i = end;
            }
        }

        return order;
    }
}
