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
        Assert.False(info.HasGlyph(0x20000));
    }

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
}
