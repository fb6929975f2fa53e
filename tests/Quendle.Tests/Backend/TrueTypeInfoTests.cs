/*
 * Checks the font parser against real font files: metrics, codepoint coverage, outlines, colour,
 * and taking the first font out of a collection. The tests load bytes through FontFiles.Path and
 * hand them to TrueTypeInfo, so the expected numbers hold for those very files and may change when
 * a font is swapped. Damaged and unusual fonts are made in memory by cutting, wrapping or renaming
 * parts of a good one.
 */
using Quendle.Backend;
using Quendle.Tests.Support;

namespace Quendle.Tests.Backend;

public sealed class TrueTypeInfoTests
{
    public static TheoryData<string> Faces => new()
    {
        RaylibFonts.RegularFile,
        RaylibFonts.BoldFile,
        RaylibFonts.ItalicFile,
        RaylibFonts.BoldItalicFile,
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Parse_EveryCommittedFace_ReadsMetricsAndWideCoverage(string file)
    {
        var info = TrueTypeInfo.Parse(File.ReadAllBytes(FontFiles.Path(file)));

        // The em size is pinned for these four faces; the other metrics are checked only by sign
        // and rough size. Heights count up from the baseline, so a descender is negative.
        Assert.Equal(2048, info.UnitsPerEm);
        Assert.True(info.Ascender > 0);
        Assert.True(info.Descender < 0);
        Assert.True(info.CodepointCount > 2500, $"{file} covers {info.CodepointCount} codepoints");
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('é', true)]
    [InlineData('—', true)]
    [InlineData('…', true)]
    [InlineData('Ж', true)]
    [InlineData('Ω', true)]
    [InlineData('♠', true)]
    [InlineData('漢', false)]
    [InlineData('\uE123', false)]
    public void HasGlyph_TellsCoveredFromMissingCodepoints(char codepoint, bool expected)
    {
        var info = TrueTypeInfo.Parse(File.ReadAllBytes(FontFiles.Path(RaylibFonts.RegularFile)));

        Assert.Equal(expected, info.HasGlyph(codepoint));
    }

    [Fact]
    public void HasGlyph_CodepointBeyondTheBasicPlane_IsReadFromTheFullRangeMap()
    {
        var info = TrueTypeInfo.Parse(File.ReadAllBytes(FontFiles.Path(RaylibFonts.RegularFile)));

        // DejaVu draws some of the mathematical alphanumerics of plane 1, such as double-struck A
        Assert.True(info.HasGlyph(0x1D538));
        // Both codepoints need more than sixteen bits. Cut short, 0x1D538 would be looked up as
        // 0xD538 and 0x20000 as 0, so the pair shows that the whole number is used.
        Assert.False(info.HasGlyph(0x20000));
    }

    /// <summary>
    /// Each entry fails at another depth: no bytes at all, eight bytes that end inside the
    /// twelve-byte file header, a real font cut off after 4096 bytes so that its tables run past
    /// the end, and text that is no font.
    /// </summary>
    public static TheoryData<byte[]> Damaged => new()
    {
        Array.Empty<byte>(),
        new byte[] { 0, 1, 0, 0, 0, 3, 0, 0 },
        File.ReadAllBytes(FontFiles.Path(RaylibFonts.RegularFile))[..4096],
        System.Text.Encoding.UTF8.GetBytes("<html>not a font</html>"),
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Parse_DamagedOrForeignFile_ThrowsInvalidData(byte[] data)
    {
        Assert.Throws<InvalidDataException>(() => TrueTypeInfo.Parse(data));
    }

    [Theory]
    [InlineData("DroidSansFallbackFull.ttf", 0x65E5)]
    [InlineData("NotoSansSymbols2-Regular.ttf", 0x1F44D)]
    [InlineData("QuendleHangul-Regular.ttf", 0xD55C)]
    public void Parse_ShippedFallback_HasOutlinesAndCoversItsScript(string file, int codepoint)
    {
        var info = TrueTypeInfo.Parse(File.ReadAllBytes(FontFiles.Path(file)));

        Assert.True(info.HasOutlines);
        Assert.True(info.HasGlyph(codepoint));
    }

    [Fact]
    public void Parse_Collection_ReadsItsFirstFontWhoseTablesCountFromTheFileStart()
    {
        var font = File.ReadAllBytes(FontFiles.Path(RaylibFonts.BoldFile));
        var collection = FontFiles.Collection(font);

        var direct = TrueTypeInfo.Parse(font);
        var collected = TrueTypeInfo.Parse(collection);

        // Table offsets in a collection count from the start of the file, not of the font inside
        // it. Counting from the font would read the wrong bytes, so equal metrics and coverage
        // show the right base was used.
        Assert.Equal(direct.Ascender, collected.Ascender);
        Assert.Equal(direct.CodepointCount, collected.CodepointCount);
        Assert.True(collected.HasOutlines);
    }

    [Fact]
    public void FirstFont_OfACollection_IsAStandaloneFontWithTheSameTables()
    {
        var font = File.ReadAllBytes(FontFiles.Path("QuendleHangul-Regular.ttf"));

        var first = TrueTypeInfo.FirstFont(FontFiles.Collection(font));

        // A file that is already a single font comes back as the same array, not a copy, so a
        // caller shares it with the result.
        Assert.Same(font, TrueTypeInfo.FirstFont(font));
        Assert.Equal(font.AsSpan(0, 4).ToArray(), first.AsSpan(0, 4).ToArray());
        var info = TrueTypeInfo.Parse(first);
        Assert.Equal(TrueTypeInfo.Parse(font).CodepointCount, info.CodepointCount);
        Assert.True(info.HasGlyph(0xD55C));
        // Padding a table to four bytes adds at most 3 bytes, so the 64 spare bytes leave room for
        // 21 tables.
        Assert.True(first.Length <= font.Length + 64, "the tables are copied once, each padded to four bytes");
        Assert.Throws<InvalidDataException>(() => TrueTypeInfo.FirstFont(FontFiles.Collection(font)[..4096]));
    }

    [Fact]
    public void Parse_FontOfBitmapsOnly_HasNoOutlinesAndIsNoFallback()
    {
        // Renaming the outline table to the tag of a colour bitmap table gives a font with colour
        // but without outlines.
        var font = FontFiles.RenameTable(File.ReadAllBytes(FontFiles.Path(RaylibFonts.RegularFile)), "glyf", "CBDT");

        // TryOpen takes a path, so the changed font must be on disk. The random name keeps runs
        // side by side apart, and the finally block deletes the file even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), "quendle-bitmap-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, font);
        try
        {
            Assert.False(TrueTypeInfo.Parse(font).HasOutlines);
            Assert.True(TrueTypeInfo.Parse(font).HasColor);
            Assert.Null(FontFace.TryOpen(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
