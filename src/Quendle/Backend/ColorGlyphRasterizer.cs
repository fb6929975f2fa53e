using SkiaSharp;

namespace Quendle.Backend;

/// <summary>One glyph of a colour font as straight-alpha RGBA pixels, placed by its top-left corner relative to the pen on the baseline.</summary>
internal sealed record ColorGlyphImage(int Width, int Height, int Left, int Top, byte[] Rgba);

/// <summary>
/// Draws the glyphs of a colour font (bitmap strikes such as CBDT or sbix, or COLR layers) into
/// pixels with Skia, which raylib's outline rasteriser cannot do. Glyphs are asked for by glyph
/// index, as shaping gives them, so an emoji sequence that the font draws as one glyph (a family,
/// a flag, a skin tone) comes out as one picture.
/// </summary>
internal sealed class ColorGlyphRasterizer : IDisposable
{
    // a glyph larger than this in either direction is not worth an atlas slot; text that large is not drawn
    private const int MaxSide = 512;

    private readonly SKTypeface _typeface;

    private ColorGlyphRasterizer(SKTypeface typeface)
    {
        _typeface = typeface;
    }

    /// <summary>Opens the font, or null when Skia cannot read it.</summary>
    public static ColorGlyphRasterizer? TryOpen(string path)
    {
        try
        {
            var typeface = SKTypeface.FromFile(path);
            return typeface == null ? null : new ColorGlyphRasterizer(typeface);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or IOException or BadImageFormatException)
        {
            // without Skia's native library there is no colour, and the emoji take the one-colour fonts
            return null;
        }
    }

    /// <summary>The glyph at an em of <paramref name="emPixels"/>; null for a glyph with no ink.</summary>
    public ColorGlyphImage? Rasterize(ushort glyph, float emPixels)
    {
        using var font = new SKFont(_typeface, emPixels) { Subpixel = true, Edging = SKFontEdging.Antialias };
        ReadOnlySpan<ushort> glyphs = [glyph];
        font.MeasureText(glyphs, out var bounds);
        if (bounds.IsEmpty)
            return null;
        var left = (int)MathF.Floor(bounds.Left) - 1;
        var top = (int)MathF.Floor(bounds.Top) - 1;
        var width = (int)MathF.Ceiling(bounds.Right) + 1 - left;
        var height = (int)MathF.Ceiling(bounds.Bottom) + 1 - top;
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            return null;

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.Black })
        {
            canvas.Clear(SKColors.Transparent);
            var ids = new byte[2];
            BitConverter.TryWriteBytes(ids, glyph);
            using var blob = SKTextBlob.Create(ids, SKTextEncoding.GlyphId, font, new SKPoint(-left, -top));
            if (blob != null)
                canvas.DrawText(blob, 0, 0, paint);
        }

        return new ColorGlyphImage(width, height, left, top, Unpremultiplied(bitmap.GetPixelSpan()));
    }

    // Skia draws only into premultiplied pixels; raylib blends straight alpha
    private static byte[] Unpremultiplied(ReadOnlySpan<byte> premultiplied)
    {
        var rgba = premultiplied.ToArray();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var alpha = rgba[i + 3];
            if (alpha is 0 or 255)
                continue;
            for (var c = 0; c < 3; c++)
                rgba[i + c] = (byte)Math.Min(255, ((rgba[i + c] * 255) + (alpha / 2)) / alpha);
        }

        return rgba;
    }

    public void Dispose() => _typeface.Dispose();
}
