/*
 * Checks how the shaper of a real font face turns a stretch of a string into glyphs, for Arabic
 * and Hebrew text. The tests call Shape and then read the glyph ids back through CodepointOf, so
 * the expected letter forms can be written as Unicode codepoints instead of ids that belong to one
 * font. xUnit makes a new instance for each test, so the face is opened and disposed once per
 * test.
 */
using Quendle.Backend;
using Quendle.Tests.Support;

namespace Quendle.Tests.Backend;

public sealed class TextShaperTests : IDisposable
{
    private readonly FontFace _face = new(FontFiles.Path(RaylibFonts.RegularFile));

    [Fact]
    public void Shape_ArabicWord_JoinsItsLettersIntoTheirContextualForms()
    {
        // beh, yeh, teh: initial, medial and final forms
        const string word = "بيت";
        var glyphs = _face.Shaper.Shape(word, 0, word.Length, rightToLeft: true);

        Assert.Equal(3, glyphs.Length);
        var isolated = word.Select(c => _face.Shaper.NominalGlyph(c)).ToArray();
        // A right-to-left run comes back in visual order, so sorting by cluster, the letter's
        // index in the string, lines the glyphs up with the isolated ones.
        var byCluster = glyphs.OrderBy(g => g.Cluster).Select(g => g.Glyph).ToArray();
        // Glyph 0 is the font's missing glyph; without this check a font lacking the letters could
        // pass the comparison below.
        Assert.All(isolated, g => Assert.NotEqual(0, g));
        for (var i = 0; i < word.Length; i++)
            Assert.NotEqual(isolated[i], byCluster[i]);
        Assert.Equal([0xFE91, 0xFEF4, 0xFE96], byCluster.Select(_face.Shaper.CodepointOf));
    }

    [Fact]
    public void Shape_LamAlef_BecomesOneLigatureDrawnThroughItsPresentationForm()
    {
        var glyphs = _face.Shaper.Shape("لا", 0, 2, rightToLeft: true);

        var ligature = Assert.Single(glyphs);
        Assert.Equal(0xFEFB, _face.Shaper.CodepointOf(ligature.Glyph));
    }

    [Theory]
    [InlineData("שלום")]
    [InlineData("مرحبا")]
    public void Shape_RightToLeftRun_ComesOutInVisualOrderLastLetterFirst(string word)
    {
        var glyphs = _face.Shaper.Shape(word, 0, word.Length, rightToLeft: true);

        Assert.Equal(word.Length, glyphs.Length);
        // For a word of four letters the clusters must read 3, 2, 1, 0.
        Assert.Equal(Enumerable.Range(0, word.Length).Reverse(), glyphs.Select(g => g.Cluster));
        Assert.All(glyphs, g => Assert.True(g.Advance > 0));
    }

    [Fact]
    public void Shape_LetterAtTheEdgeOfAStretch_JoinsTheContextAroundIt()
    {
        // the middle letter alone would be isolated; with its neighbours as context it is medial
        const string word = "بيت";
        var middle = Assert.Single(_face.Shaper.Shape(word, 1, 1, rightToLeft: true));

        Assert.Equal(0xFEF4, _face.Shaper.CodepointOf(middle.Glyph));
    }

    [Fact]
    public void CodepointOf_GlyphNoCodepointMapsTo_IsMinusOne()
    {
        Assert.Equal(-1, _face.Shaper.CodepointOf(int.MaxValue));
    }

    public void Dispose() => _face.Dispose();
}
