using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Quendle.Backend;

/// <summary>One glyph of a shaped run, in visual order; distances in font units.</summary>
internal readonly record struct ShapedGlyph(int Glyph, int Cluster, int Advance, int OffsetX, int OffsetY);

/// <summary>
/// Shapes runs of one font file with HarfBuzz: joining forms, ligatures, marks and mirroring.
/// The rasteriser draws by codepoint, so a shaped glyph is drawn through a codepoint the font maps
/// to it; <see cref="CodepointOf"/> gives that codepoint (for Arabic the presentation forms,
/// which fonts map to their joining forms) or -1 when the font maps none to it.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HbFont _font;
    private readonly TrueTypeInfo _info;
    private Dictionary<int, int>? _codepointOf;

    public TextShaper(string path, TrueTypeInfo info)
    {
        _info = info;
        _blob = Blob.FromFile(path);
        _face = new Face(_blob, 0);
        _font = new HbFont(_face);
        _font.SetScale(info.UnitsPerEm, info.UnitsPerEm);
    }

    /// <summary>
    /// Shapes <paramref name="length"/> UTF-16 units of the text from <paramref name="start"/>; the
    /// rest of the text is context, so a letter at the edge still joins its neighbour.
    /// Clusters are indices into the whole text.
    /// </summary>
    public ShapedGlyph[] Shape(string text, int start, int length, bool rightToLeft)
    {
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text.AsSpan(), start, length);
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        _font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var glyphs = new ShapedGlyph[infos.Length];
        for (var i = 0; i < glyphs.Length; i++)
            glyphs[i] = new ShapedGlyph((int)infos[i].Codepoint, (int)infos[i].Cluster, positions[i].XAdvance, positions[i].XOffset, positions[i].YOffset);
        return glyphs;
    }

    /// <summary>The glyph the font maps the codepoint to, or 0.</summary>
    public int NominalGlyph(int codepoint) => _font.TryGetNominalGlyph(codepoint, out var glyph) ? (int)glyph : 0;

    /// <summary>A codepoint that draws the glyph, the lowest one when several do; -1 when none.</summary>
    public int CodepointOf(int glyph)
    {
        if (_codepointOf == null)
        {
            _codepointOf = [];
            foreach (var codepoint in _info.Codepoints)
            {
                if (_font.TryGetNominalGlyph(codepoint, out var g) && (!_codepointOf.TryGetValue((int)g, out var known) || codepoint < known))
                    _codepointOf[(int)g] = codepoint;
            }
        }

        return _codepointOf.TryGetValue(glyph, out var found) ? found : -1;
    }

    public void Dispose()
    {
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
