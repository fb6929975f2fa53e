/*
 * Pins down how a GlyphSet grows: what it holds at the start, when Require adds more and what it
 * leaves out. Each test builds its own set over one parsed regular font, so growth in one test
 * cannot reach another. Require's result and Version go together: true and one step up when
 * letters were added, false and no change when nothing was.
 */
using Quendle.Backend;
using Quendle.Tests.Support;

namespace Quendle.Tests.Backend;

public sealed class GlyphSetTests
{
    private static readonly TrueTypeInfo _regular = TrueTypeInfo.Parse(File.ReadAllBytes(FontFiles.Path(RaylibFonts.RegularFile)));

    [Theory]
    [InlineData(' ')]
    [InlineData('~')]
    [InlineData('é')]
    [InlineData('ÿ')]
    [InlineData('–')]
    [InlineData('—')]
    [InlineData('‘')]
    [InlineData('’')]
    [InlineData('“')]
    [InlineData('”')]
    [InlineData('…')]
    [InlineData('•')]
    [InlineData('\uFFFD')]
    public void New_HoldsAsciiLatin1AndCommonPunctuation(char codepoint)
    {
        Assert.True(new GlyphSet(_regular).Contains(codepoint));
    }

    [Fact]
    public void Require_TextAlreadyCovered_DoesNotGrow()
    {
        var set = new GlyphSet(_regular);
        var count = set.Count;

        Assert.False(set.Require("Café “Begin” — 3×2 … •"));
        Assert.Equal(0, set.Version);
        Assert.Equal(count, set.Count);
    }

    [Fact]
    public void Require_LettersOfTwoNewBlocks_GrowsOnceWithBothWholeBlocks()
    {
        var set = new GlyphSet(_regular);

        // Cyrillic and Greek arrive in one call, so Version goes up by one and not by two.
        Assert.True(set.Require("Жук и Ωμέγα"));

        Assert.Equal(1, set.Version);
        Assert.True(set.Contains('я'), "Cyrillic letters not in the text came with the block");
        Assert.True(set.Contains('α'), "so did the Greek ones");
        Assert.False(set.Contains('Ա'), "blocks nobody asked for stay out");
        Assert.False(set.Require("жука"));
        Assert.Equal(1, set.Version);
    }

    [Fact]
    public void Require_CodepointTheFontLacks_IsNotAdded()
    {
        var set = new GlyphSet(_regular);

        Assert.False(set.Require("漢字\uE123"));

        Assert.False(set.Contains('漢'));
        Assert.Equal(0, set.Version);
    }

    [Fact]
    public void ToArray_AfterGrowth_IsSortedAndHoldsTheNewBlock()
    {
        var set = new GlyphSet(_regular);
        // An array is taken before the growth too, so one that was kept and handed out again would
        // fail the checks below.
        set.ToArray();
        set.Require("Ж");

        var codepoints = set.ToArray();

        Assert.Equal(set.Count, codepoints.Length);
        Assert.Contains('Ж', codepoints);
        Assert.Equal(codepoints.Order(), codepoints);
    }
}
