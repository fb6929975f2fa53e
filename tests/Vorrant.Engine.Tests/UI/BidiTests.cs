/*
 * Checks the steps that put mixed left-to-right and right-to-left text in display order:
 * NeedsReordering tells whether a text needs them, Levels gives each code point a level,
 * LineLevels adjusts the levels for one line, and VisualOrder turns levels into an order. Even
 * levels read left to right and odd ones right to left. Levels are written as strings of digits,
 * one per code point.
 */
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

public sealed class BidiTests
{
    /// <summary>
    /// The first strong character sets the paragraph's level. In "12 אב" that is a Hebrew letter,
    /// so the paragraph is at 1, the digits rise to 2 and the space stays at 1: 22111.
    /// </summary>
    [Theory]
    [InlineData("abc", "000")]
    [InlineData("שלום", "1111")]
    [InlineData("ab אב cd", "00011000")]
    [InlineData("אב cd גד", "11122111")]
    [InlineData("سعر 25 دينار", "111122111111")]
    [InlineData("عدد ٣٤", "111122")]
    [InlineData("page 12 שלום", "000000001111")]
    [InlineData("שלום, abc!", "1111112221")]
    [InlineData("(שלום)", "111111")]
    [InlineData("abc (אב) def", "000001100000")]
    [InlineData("אב  ", "1111")]
    [InlineData("ab אב  ", "0001100")]
    [InlineData("12 אב", "22111")]
    [InlineData("بِسْمِ", "111111")]
    [InlineData("\u200Fabc.", "12221")]
    [InlineData("\u200E. אב", "00011")]
    public void Levels_ResolveStrongNumbersAndNeutrals(string text, string expected)
    {
        // Runes, not chars, so that a character made of a surrogate pair would still get a single
        // level.
        var codepoints = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var levels = Bidi.Levels(codepoints);

        Assert.Equal(expected, string.Concat(levels.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Theory]
    // whitespace at the line's end and around a tab goes back to the paragraph's level; the rest keeps
    // what the whole paragraph resolved, spaces inside right-to-left text included
    [InlineData("אב גד  ", 1, "1111111", "1111111")]
    [InlineData("ab אב  ", 0, "0001111", "0001100")]
    [InlineData("אב \tab", 0, "111100", "110000")]
    [InlineData("abc", 1, "222", "222")]
    public void LineLevels_ResetTrailingWhitespaceAndTabs(string line, byte paragraph, string resolved, string expected)
    {
        var codepoints = line.EnumerateRunes().Select(r => r.Value).ToArray();
        var levels = resolved.Select(c => (byte)(c - '0')).ToArray();

        // In "אב \tab" at paragraph level 0, the space before the tab and the tab itself drop from
        // 1 to 0, turning 111100 into 110000.
        Assert.Equal(expected, string.Concat(Bidi.LineLevels(codepoints, levels, paragraph).Select(l => (char)('0' + l))));
    }

    /// <summary>
    /// A right-to-left mark is enough even when only Latin letters follow, while characters outside
    /// the basic plane, such as the emoji, do not count by that alone.
    /// </summary>
    [Theory]
    [InlineData("plain text, 12 dice", false)]
    [InlineData("日本語 한국어 🎲", false)]
    [InlineData("abc שלום", true)]
    [InlineData("مرحبا", true)]
    [InlineData("\u200Fabc", true)]
    [InlineData("\U00010900", true)] // Phoenician, beyond the basic plane
    public void NeedsReordering_FindsAnyRightToLeftCharacter(string text, bool expected)
    {
        Assert.Equal(expected, Bidi.NeedsReordering(text));
    }

    /// <summary>
    /// Each result entry is the index of the character shown at that place. For 0,1,2,2,1,0 the
    /// stretch at level 2 is reversed first, giving 0,1,3,2,4,5; then places 1 to 4, at level 1 or
    /// more, are reversed, giving 0,4,2,3,1,5.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 0 }, new[] { 0, 1, 2 })]
    [InlineData(new byte[] { 1, 1, 1 }, new[] { 2, 1, 0 })]
    [InlineData(new byte[] { 0, 0, 1, 1, 1, 0 }, new[] { 0, 1, 4, 3, 2, 5 })]
    [InlineData(new byte[] { 1, 1, 2, 2, 1 }, new[] { 4, 2, 3, 1, 0 })]
    [InlineData(new byte[] { 0, 1, 2, 2, 1, 0 }, new[] { 0, 4, 2, 3, 1, 5 })]
    [InlineData(new byte[] { }, new int[] { })]
    public void VisualOrder_ReversesEachStretchFromTheHighestLevelDown(byte[] levels, int[] expected)
    {
        Assert.Equal(expected, Bidi.VisualOrder(levels));
    }
}
