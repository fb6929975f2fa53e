using System.Numerics;
using Raylib_cs;
using Vorrant.Engine.Backend;
using RlColor = Raylib_cs.Color;

namespace Quendle.Backend;

/// <summary>
/// The interface font in its four faces, measured and drawn the same way so a measured width is
/// the drawn width. A size is the height of the font's ascent-to-descent box in pixels. Each face
/// is rasterised per whole-pixel size, so text at whole sizes and positions is pixel-exact.
/// Codepoints outside the initial glyph set are added when text first needs them; a codepoint
/// the font cannot draw shows as an outlined box. Needs an open window.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string ItalicFile = "DejaVuSans-Oblique.ttf";
    public const string BoldItalicFile = "DejaVuSans-BoldOblique.ttf";

    private const int MinPixelHeight = 4;
    private const int MaxPixelHeight = 256;
    private const int TabSpaces = 4;

    private readonly FontFace[] _faces = new FontFace[4];

    /// <summary>Loads the four faces from the folder. Throws <see cref="FileNotFoundException"/> when one is missing.</summary>
    public RaylibFonts(string fontsDirectory)
    {
        _faces[(int)FontStyle.Regular] = OpenFace(fontsDirectory, RegularFile);
        _faces[(int)FontStyle.Bold] = OpenFace(fontsDirectory, BoldFile);
        _faces[(int)FontStyle.Italic] = OpenFace(fontsDirectory, ItalicFile);
        _faces[(int)FontStyle.BoldItalic] = OpenFace(fontsDirectory, BoldItalicFile);
    }

    /// <summary>
    /// Factor on the font's own line distance (DejaVu's is exactly its ascent-to-descent box, which
    /// sets paragraphs tightly); the extra room is shared above and below the glyphs of each line.
    /// </summary>
    public float LineSpacing { get; set; } = DefaultLineSpacing;

    public const float DefaultLineSpacing = 1.15f;

    public float MeasureWidth(string text, FontStyle style, float size) => Run(text, style, size, null, default);

    public float LineHeight(float size)
    {
        var info = Face(FontStyle.Regular).Info;
        var box = info.Ascender - info.Descender;
        return size * (box + info.LineGap) / box * LineSpacing;
    }

    /// <summary>
    /// Draws a run with the top of its line box at <paramref name="position"/>, the glyphs centred
    /// in the box's height as <see cref="LineHeight"/> gives it; returns the run's width.
    /// </summary>
    internal float Draw(string text, Vector2 position, FontStyle style, float size, RlColor tint)
    {
        var halfLeading = MathF.Max(0, (LineHeight(size) - size) / 2);
        return Run(text, style, size, new Vector2(MathF.Round(position.X), MathF.Round(position.Y + halfLeading)), tint);
    }

    internal FontFace Face(FontStyle style) => _faces[(int)style & 3];

    /// <summary>Whether the codepoint is drawn from the face's atlas rather than as a missing-glyph box.</summary>
    internal bool InAtlas(FontStyle style, int codepoint) => Face(style).Glyphs.Contains(codepoint);

    internal static int PixelHeightFor(float size) => Math.Clamp((int)MathF.Round(size), MinPixelHeight, MaxPixelHeight);

    internal static int MissingGlyphAdvance(int pixelHeight) => Math.Max(2, (int)MathF.Round(pixelHeight * 0.55f));

    private float Run(string text, FontStyle style, float size, Vector2? origin, RlColor tint)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0))
            return 0;
        var face = Face(style);
        face.Glyphs.Require(text);
        var pixelHeight = PixelHeightFor(size);
        var atlas = face.AtlasFor(pixelHeight);
        if (atlas == null)
            return 0;
        var scale = size / pixelHeight;
        var x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint == '\t' && atlas.TryGetGlyph(' ', out var space))
            {
                x += TabSpaces * atlas.Advance(space) * scale;
            }
            else if (codepoint < 0x20 || (codepoint >= 0x7F && codepoint < 0xA0))
            {
                // control characters take no room and draw nothing
            }
            else if (atlas.TryGetGlyph(codepoint, out var index))
            {
                if (origin is { } at && codepoint != ' ')
                    atlas.DrawGlyph(index, new Vector2(at.X + x, at.Y), scale, tint);
                x += atlas.Advance(index) * scale;
            }
            else
            {
                var advance = MissingGlyphAdvance(pixelHeight) * scale;
                if (origin is { } at)
                    DrawMissingGlyph(new Vector2(at.X + x, at.Y), advance, size, face.AscentShare, tint);
                x += advance;
            }
        }

        return x;
    }

    private static void DrawMissingGlyph(Vector2 pen, float advance, float size, float ascentShare, RlColor tint)
    {
        var margin = MathF.Max(1, MathF.Round(advance * 0.15f));
        var top = MathF.Round(size * 0.2f);
        var baseline = MathF.Round(size * ascentShare);
        var thickness = MathF.Max(1, MathF.Round(size / 16));
        var box = new Rectangle(pen.X + margin, pen.Y + top, MathF.Max(thickness * 2, advance - (2 * margin)), MathF.Max(thickness * 2, baseline - top));
        Raylib.DrawRectangleLinesEx(box, thickness, tint);
    }

    private static FontFace OpenFace(string directory, string file)
    {
        var path = System.IO.Path.Combine(directory, file);
        if (!File.Exists(path))
            throw new FileNotFoundException($"The interface font {file} is missing from {directory}.", path);
        return new FontFace(path);
    }

    public void Dispose()
    {
        foreach (var face in _faces)
            face?.Dispose();
    }
}
