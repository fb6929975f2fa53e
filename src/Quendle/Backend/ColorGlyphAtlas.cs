using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quendle.Backend;

/// <summary>
/// The colour glyphs of one face at one em size, drawn by <see cref="ColorGlyphRasterizer"/> on
/// first use and kept in textures shelf by shelf, so a line of emoji is a few draws from one
/// texture. Pixels are the atlas's own; a glyph is drawn scaled to the size asked for.
/// </summary>
internal sealed unsafe class ColorGlyphAtlas : IDisposable
{
    private const int PageSide = 512;
    private const int Gap = 1;

    private readonly ColorGlyphRasterizer _rasterizer;
    private readonly Dictionary<int, Entry?> _glyphs = [];
    private readonly List<Texture2D> _pages = [];
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private bool _disposed;

    public ColorGlyphAtlas(ColorGlyphRasterizer rasterizer, int emPixels)
    {
        _rasterizer = rasterizer;
        EmPixels = emPixels;
    }

    public int EmPixels { get; }

    /// <summary>Last time the atlas was used, in the owner's own count, for evicting the stalest.</summary>
    public long LastUse { get; set; }

    /// <summary>Textures made so far, for tests and diagnostics.</summary>
    public int PageCount => _pages.Count;

    private readonly record struct Entry(int Page, Rectangle Source, int Left, int Top);

    /// <summary>
    /// Draws the glyph with its baseline origin at <paramref name="pen"/>, scaled by
    /// <paramref name="scale"/>; false when the glyph has no picture at this size.
    /// </summary>
    public bool DrawGlyph(ushort glyph, Vector2 pen, float scale, RlColor tint)
    {
        if (Find(glyph) is not { } entry)
            return false;
        var target = new Rectangle(pen.X + (entry.Left * scale), pen.Y + (entry.Top * scale), entry.Source.Width * scale, entry.Source.Height * scale);
        Raylib.DrawTexturePro(_pages[entry.Page], entry.Source, target, Vector2.Zero, 0, tint);
        return true;
    }

    /// <summary>Whether the glyph has a picture at this size, drawing it into the atlas if need be.</summary>
    public bool Has(ushort glyph) => Find(glyph) != null;

    private Entry? Find(ushort glyph)
    {
        if (_glyphs.TryGetValue(glyph, out var known))
            return known;
        var image = _rasterizer.Rasterize(glyph, EmPixels);
        var entry = image == null ? null : Place(image);
        _glyphs[glyph] = entry;
        return entry;
    }

    private Entry? Place(ColorGlyphImage image)
    {
        if (image.Width + Gap > PageSide || image.Height + Gap > PageSide)
            return null;
        if (_pages.Count == 0 || _shelfX + image.Width + Gap > PageSide)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
        }

        if (_pages.Count == 0 || _shelfY + image.Height + Gap > PageSide)
        {
            var blank = Raylib.GenImageColor(PageSide, PageSide, new RlColor(0, 0, 0, 0));
            var page = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            if (page.Id == 0)
                return null;
            Raylib.SetTextureFilter(page, TextureFilter.Bilinear);
            _pages.Add(page);
            _shelfX = 0;
            _shelfY = 0;
            _shelfHeight = 0;
        }

        var source = new Rectangle(_shelfX, _shelfY, image.Width, image.Height);

        // draws already batched may sample the page that is about to change
        Rlgl.DrawRenderBatchActive();
        fixed (byte* pixels = image.Rgba)
            Raylib.UpdateTextureRec(_pages[^1], source, pixels);
        _shelfX += image.Width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, image.Height + Gap);
        return new Entry(_pages.Count - 1, source, image.Left, image.Top);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Rlgl.DrawRenderBatchActive();
        foreach (var page in _pages)
            Raylib.UnloadTexture(page);
        _pages.Clear();
    }
}
