using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quendle.Backend;

/// <summary>
/// One face rasterised at one pixel height: a raylib font whose texture holds the glyphs of a
/// <see cref="GlyphSet"/> version. Metrics are in the atlas's own pixels.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly Font _font;
    private readonly Dictionary<int, int> _glyphIndex;
    private bool _disposed;

    private FontAtlas(Font font, int pixelHeight, int version)
    {
        _font = font;
        PixelHeight = pixelHeight;
        Version = version;
        _glyphIndex = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
            _glyphIndex[font.Glyphs[i].Value] = i;
    }

    /// <summary>The height the glyphs were rasterised at: the font's ascent-to-descent box.</summary>
    public int PixelHeight { get; }

    /// <summary>The glyph-set version the atlas was built from.</summary>
    public int Version { get; }

    /// <summary>Last time the atlas was used, in the owner's own count, for evicting the stalest.</summary>
    public long LastUse { get; set; }

    /// <summary>Rasterises the codepoints; returns null when raylib could not build the atlas.</summary>
    public static FontAtlas? Load(byte[] fontFile, int pixelHeight, int[] codepoints, int version)
    {
        Font font;
        fixed (byte* data = fontFile)
        fixed (int* points = codepoints)
        fixed (byte* type = ".ttf\0"u8)
            font = Raylib.LoadFontFromMemory((sbyte*)type, data, fontFile.Length, pixelHeight, points, codepoints.Length);
        // raylib answers a file it cannot read with its own built-in font, which has none of the
        // glyphs asked for; that font is shared and must not be unloaded
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            return null;

        // at scale 1 and whole-pixel positions bilinear sampling hits texel centres, so text stays
        // crisp; under a scaling transform it keeps glyphs smooth
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontAtlas(font, pixelHeight, version);
    }

    public bool TryGetGlyph(int codepoint, out int index) => _glyphIndex.TryGetValue(codepoint, out index);

    /// <summary>Pen advance of the glyph, in atlas pixels.</summary>
    public int Advance(int index) => _font.Glyphs[index].AdvanceX;

    /// <summary>Draws the glyph with its pen position at <paramref name="pen"/> (top of the line box).</summary>
    public void DrawGlyph(int index, Vector2 pen, float scale, RlColor tint)
    {
        var glyph = _font.Glyphs[index];
        var rec = _font.Recs[index];
        if (rec.Width <= 0 || rec.Height <= 0)
            return;
        float padding = _font.GlyphPadding;
        var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2 * padding), rec.Height + (2 * padding));
        var target = new Rectangle(
            pen.X + ((glyph.OffsetX - padding) * scale),
            pen.Y + ((glyph.OffsetY - padding) * scale),
            source.Width * scale,
            source.Height * scale);
        Raylib.DrawTexturePro(_font.Texture, source, target, Vector2.Zero, 0, tint);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;

        // draws already batched may still sample this texture
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadFont(_font);
    }
}
