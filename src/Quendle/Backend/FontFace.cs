namespace Quendle.Backend;

/// <summary>
/// One face of the interface font: the file, what it covers, and its atlases, one per pixel
/// height asked for. An atlas is rebuilt the first time it is used after the glyph set grew.
/// </summary>
internal sealed class FontFace : IDisposable
{
    /// <summary>Atlases kept at once; a size animated through many heights must not keep one for each.</summary>
    public const int MaxAtlases = 12;

    private readonly byte[] _file;
    private readonly Dictionary<int, FontAtlas> _atlases = [];
    private long _uses;
    private TextShaper? _shaper;
    private ColorGlyphRasterizer? _rasterizer;
    private readonly Dictionary<int, ColorGlyphAtlas> _colorAtlases = [];

    public FontFace(string path)
        : this(path, color: false)
    {
    }

    private FontFace(string path, bool color)
    {
        var file = File.ReadAllBytes(path);
        Path = path;
        Info = TrueTypeInfo.Parse(file);

        // the rasteriser opens a file as one font, so of a collection it is handed the first; a colour
        // face is drawn by Skia from its own copy, and its megabytes of bitmaps are not kept twice
        _file = color ? [] : TrueTypeInfo.FirstFont(file);
        Glyphs = new GlyphSet(Info);
    }

    /// <summary>Whether the face's glyphs are colour pictures, drawn through <see cref="ColorAtlasFor"/> and never tinted.</summary>
    public bool IsColor => _rasterizer != null;

    public string Path { get; }

    public TrueTypeInfo Info { get; }

    public GlyphSet Glyphs { get; }

    /// <summary>The face's shaper, made the first time a run of it needs shaping.</summary>
    public TextShaper Shaper => _shaper ??= new TextShaper(Path, Info);

    /// <summary>
    /// Opens a font that may be absent or broken, as a fallback is: null when the file cannot be
    /// read, is not a font, or has no outlines to draw.
    /// </summary>
    public static FontFace? TryOpen(string path)
    {
        try
        {
            var face = new FontFace(path);
            return face.Info.HasOutlines ? face : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens a colour font that may be absent, broken or unreadable to Skia: null unless it has
    /// colour glyphs and Skia can draw them.
    /// </summary>
    public static FontFace? TryOpenColor(string path)
    {
        FontFace face;
        try
        {
            face = new FontFace(path, color: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return null;
        }

        if (!face.Info.HasColor)
            return null;
        face._rasterizer = ColorGlyphRasterizer.TryOpen(path);
        return face._rasterizer == null ? null : face;
    }

    /// <summary>The colour glyphs at an em of that many pixels; only for a colour face.</summary>
    public ColorGlyphAtlas ColorAtlasFor(int emPixels)
    {
        _uses++;
        if (!_colorAtlases.TryGetValue(emPixels, out var atlas))
        {
            if (_colorAtlases.Count >= MaxAtlases)
            {
                var stalest = _colorAtlases.Values.MinBy(a => a.LastUse)!;
                _colorAtlases.Remove(stalest.EmPixels);
                stalest.Dispose();
            }

            atlas = new ColorGlyphAtlas(_rasterizer ?? throw new InvalidOperationException($"{Path} is not a colour face."), emPixels);
            _colorAtlases[emPixels] = atlas;
        }

        atlas.LastUse = _uses;
        return atlas;
    }

    /// <summary>Number of atlases built so far, for tests and diagnostics.</summary>
    public int AtlasLoads { get; private set; }

    /// <summary>Number of atlases held now.</summary>
    public int AtlasCount => _atlases.Count;

    /// <summary>Share of the ascent-to-descent box that lies above the baseline.</summary>
    public float AscentShare => Info.Ascender / (float)(Info.Ascender - Info.Descender);

    /// <summary>Returns the atlas at that pixel height, current with the glyph set; null if raylib failed.</summary>
    public FontAtlas? AtlasFor(int pixelHeight)
    {
        _uses++;
        if (_atlases.TryGetValue(pixelHeight, out var atlas) && atlas.Version == Glyphs.Version)
        {
            atlas.LastUse = _uses;
            return atlas;
        }

        var fresh = FontAtlas.Load(_file, pixelHeight, Glyphs.ToArray(), Glyphs.Version);
        AtlasLoads++;
        if (fresh == null)
            return atlas;
        atlas?.Dispose();
        if (atlas == null && _atlases.Count >= MaxAtlases)
            EvictStalest();
        fresh.LastUse = _uses;
        _atlases[pixelHeight] = fresh;
        return fresh;
    }

    private void EvictStalest()
    {
        var stalest = _atlases.Values.MinBy(a => a.LastUse)!;
        _atlases.Remove(stalest.PixelHeight);
        stalest.Dispose();
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
            atlas.Dispose();
        _atlases.Clear();
        foreach (var atlas in _colorAtlases.Values)
            atlas.Dispose();
        _colorAtlases.Clear();
        _rasterizer?.Dispose();
        _rasterizer = null;
        _shaper?.Dispose();
        _shaper = null;
    }
}
