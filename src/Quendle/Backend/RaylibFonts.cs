using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Vorrant.Engine.Backend;
using Bidi = Vorrant.Engine.UI.Bidi;
using RlColor = Raylib_cs.Color;

namespace Quendle.Backend;

/// <summary>
/// The interface font in its four faces, measured and drawn the same way so a measured width is
/// the drawn width. A size is the height of the font's ascent-to-descent box in pixels. Each face
/// is rasterised per whole-pixel size, so text at whole sizes and positions is pixel-exact.
/// Codepoints outside the initial glyph set are added when text first needs them. A codepoint
/// the face lacks is drawn from the regular face, else from a fallback font (see
/// <see cref="FontFallback"/>); one none has shows as an outlined box. Text the faces cover that
/// holds no right-to-left or complex script takes the plain path: the font's own advances,
/// glyph after glyph. Other text is split into stretches of one direction and one font, put in
/// visual order (<see cref="Bidi"/>), and the stretches of right-to-left or complex script are
/// shaped with HarfBuzz; measuring goes the same way, so measured and drawn widths agree. Emoji
/// come from an installed colour emoji font where there is one (<see cref="ColorEmoji"/>), drawn
/// through Skia in their own colours.
/// Needs an open window.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string ItalicFile = "DejaVuSans-Oblique.ttf";
    public const string BoldItalicFile = "DejaVuSans-BoldOblique.ttf";

    /// <summary>Fallback fonts shipped beside the interface font, searched in this order.</summary>
    // the Hangul face comes before the CJK one, which holds a stray syllable or two of its own,
    // so that every syllable of a Korean word is drawn in one design
    public static readonly IReadOnlyList<string> FallbackFiles = ["QuendleHangul-Regular.ttf", "DroidSansFallbackFull.ttf", "NotoSansSymbols2-Regular.ttf"];

    private const int MinPixelHeight = 4;
    private const int MaxPixelHeight = 256;
    private const int TabSpaces = 4;

    private readonly FontFace[] _faces = new FontFace[4];
    private readonly FontFallback _fallback;
    private readonly Func<IReadOnlyList<string>>? _colorEmojiFonts;
    private FontFace? _colorEmoji;
    private bool _colorEmojiSought;

    /// <summary>
    /// Loads the four faces from the folder; the fallbacks there and the system's fonts are opened
    /// when text first needs them. Throws <see cref="FileNotFoundException"/> when a face is missing.
    /// </summary>
    public RaylibFonts(string fontsDirectory)
        : this(fontsDirectory, FontConfig.FilesFor, FontConfig.ColorEmojiFiles)
    {
    }

    /// <param name="fontsDirectory">Folder of the interface font and its shipped fallbacks.</param>
    /// <param name="systemFonts">Installed font files covering a codepoint, best first.</param>
    /// <param name="colorEmojiFonts">Installed colour emoji fonts, best first; none when null, and emoji take the one-colour fonts.</param>
    internal RaylibFonts(string fontsDirectory, Func<int, IReadOnlyList<string>> systemFonts, Func<IReadOnlyList<string>>? colorEmojiFonts = null)
    {
        _colorEmojiFonts = colorEmojiFonts;
        _fallback = new FontFallback([.. FallbackFiles.Select(f => System.IO.Path.Combine(fontsDirectory, f))], systemFonts);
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

    internal FontFallback Fallback => _fallback;

    /// <summary>Missing-glyph boxes drawn so far, for tests and diagnostics.</summary>
    internal long MissingGlyphsDrawn { get; private set; }

    /// <summary>The face a codepoint of that style is drawn from, or null when no font has it.</summary>
    internal FontFace? FaceFor(FontStyle style, int codepoint)
    {
        var own = Face(style);
        if (own.Info.HasGlyph(codepoint))
            return own;
        var regular = Face(FontStyle.Regular);
        return regular.Info.HasGlyph(codepoint) ? regular : _fallback.FaceFor(codepoint);
    }

    /// <summary>
    /// The colour emoji face, looked for the first time an emoji is met; null when there is none,
    /// and emoji are then drawn from the one-colour fonts in the text's colour.
    /// </summary>
    internal FontFace? ColorEmoji
    {
        get
        {
            if (!_colorEmojiSought)
            {
                _colorEmojiSought = true;
                foreach (var path in _colorEmojiFonts?.Invoke() ?? [])
                {
                    if ((_colorEmoji = FontFace.TryOpenColor(path)) != null)
                        break;
                }
            }

            return _colorEmoji;
        }
    }

    // until the search has found no colour font, an emoji keeps text off the plain path, which draws
    // only from the interface font's one-colour glyphs
    private bool EmojiApart => !_colorEmojiSought || _colorEmoji != null;

    /// <summary>
    /// Whether the codepoint at <paramref name="i"/> asks to be drawn as a colour emoji: a
    /// pictograph of the supplementary planes unless the text selector follows it, or any
    /// symbol (a keycap's digit too) that the emoji selector follows.
    /// </summary>
    internal static bool IsEmojiPresentation(ReadOnlySpan<int> codepoints, int i)
    {
        var next = i + 1 < codepoints.Length ? codepoints[i + 1] : 0;
        var c = codepoints[i];
        return next switch
        {
            0xFE0E => false,
            0xFE0F => c > 0x7F || c is '#' or '*' or (>= '0' and <= '9'),
            _ => IsPictograph(c),
        };
    }

    /// <summary>The pictographs that read as emoji by default, with the selectors that may turn others into one.</summary>
    internal static bool IsEmojiCandidate(int c) => c == 0xFE0F || IsPictograph(c);

    private static bool IsPictograph(int c) =>
        c is 0x1F004 or 0x1F0CF or (>= 0x1F18E and <= 0x1FAFF) && c is not (>= 0x1F3FB and <= 0x1F3FF);

    /// <summary>Whether the codepoint is drawn from the face's atlas rather than as a missing-glyph box.</summary>
    internal bool InAtlas(FontStyle style, int codepoint) => Face(style).Glyphs.Contains(codepoint);

    internal static int PixelHeightFor(float size) => Math.Clamp((int)MathF.Round(size), MinPixelHeight, MaxPixelHeight);

    internal static int MissingGlyphAdvance(int pixelHeight) => Math.Max(2, (int)MathF.Round(pixelHeight * 0.55f));

    private float Run(string text, FontStyle style, float size, Vector2? origin, RlColor tint)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0))
            return 0;
        var face = Face(style);
        if (!face.Glyphs.RequirePlain(text, EmojiApart))
            return ComplexRun(text, style, size, origin, tint);
        return AtlasRun(text, face, size, PixelHeightFor(size), origin, tint);
    }

    private static float EmShare(FontFace face) => face.Info.UnitsPerEm / (float)(face.Info.Ascender - face.Info.Descender);

    /// <summary>
    /// Controls and the default-ignorable codepoints (joiners, variation selectors, direction
    /// marks, emoji skin tones) take no room and draw nothing, whatever font is at hand; an
    /// emoji picker's variation selector must not come out as a box.
    /// </summary>
    internal static bool IsInvisible(int c) =>
        c < 0x20 || (c >= 0x7F && c < 0xA0) || (c > 0xFF && IsDefaultIgnorable(c));

    private static bool IsDefaultIgnorable(int c) =>
        c is 0x034F or 0x061C or 0x180E or (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E)
            or (>= 0x2060 and <= 0x206F) or (>= 0xFE00 and <= 0xFE0F) or 0xFEFF or (>= 0xE0000 and <= 0xE0FFF)
            or (>= 0x1F3FB and <= 0x1F3FF); // skin tones have nothing to tint in one-colour emoji

    /// <summary>Scripts whose letters change form, join or reorder, and so are shaped.</summary>
    internal static bool IsComplexScript(int c) =>
        Bidi.IsRightToLeftScript(c)
        || c is >= 0x0900 and <= 0x0DFF // Indic
            or >= 0x0E00 and <= 0x0EFF // Thai, Lao
            or >= 0x0F00 and <= 0x109F // Tibetan, Myanmar
            or >= 0x1780 and <= 0x18AF // Khmer, Mongolian
            or >= 0x1A00 and <= 0x1CFF
            or >= 0xA800 and <= 0xABFF
            or >= 0x11000 and <= 0x11FFF;

    private readonly record struct Stretch(int Start, int End, byte Level, FontFace? Face, bool Shaped);

    private float ComplexRun(string text, FontStyle style, float size, Vector2? origin, RlColor tint)
    {
        var stretches = Itemise(text, style);
        var levels = new byte[stretches.Count];
        for (var i = 0; i < levels.Length; i++)
            levels[i] = stretches[i].Level;
        var pixelHeight = PixelHeightFor(size);
        var ascentShare = Face(FontStyle.Regular).AscentShare;
        var x = 0f;
        foreach (var index in Bidi.VisualOrder(levels))
        {
            var stretch = stretches[index];
            if (stretch.Face is { IsColor: true })
            {
                var lineTop = origin is { } colorAt ? new Vector2(colorAt.X + x, colorAt.Y) : (Vector2?)null;
                x += ColorRun(text, stretch, stretch.Face, size, pixelHeight, lineTop, tint);
                continue;
            }

            if (stretch.Face == null)
            {
                var box = origin is { } boxAt ? new Vector2(boxAt.X + x, boxAt.Y) : (Vector2?)null;
                x += MissingRun(text.AsSpan(stretch.Start, stretch.End - stretch.Start), size, pixelHeight, box, ascentShare, tint);
                continue;
            }

            // a fallback is sized so its em matches the interface font's, whatever the fonts'
            // ascent-to-descent boxes, and set on the same baseline
            var own = stretch.Face == Face(FontStyle.Regular) || stretch.Face == Face(style);
            var faceSize = own ? size : size * EmShare(Face(FontStyle.Regular)) / EmShare(stretch.Face);
            var facePixels = own ? pixelHeight : PixelHeightFor(faceSize);
            var pen = origin is { } at
                ? new Vector2(at.X + x, at.Y + MathF.Round((ascentShare * size) - (stretch.Face.AscentShare * faceSize)))
                : (Vector2?)null;
            if (stretch.Shaped)
                x += ShapedRun(text, stretch, stretch.Face, faceSize, facePixels, pen, tint);
            else
                x += PlainRun(text.AsSpan(stretch.Start, stretch.End - stretch.Start), stretch.Face, faceSize, facePixels, pen, tint);
        }

        return x;
    }

    /// <summary>The stretches of the text in visual order, left to right, each with whether it reads right to left.</summary>
    internal IReadOnlyList<(string Text, bool RightToLeft, FontFace? Face)> VisualStretches(string text, FontStyle style)
    {
        var stretches = Itemise(text, style);
        var levels = stretches.Select(s => s.Level).ToArray();
        return [.. Bidi.VisualOrder(levels).Select(i => stretches[i]).Select(s => (text[s.Start..s.End], (s.Level & 1) == 1, s.Face))];
    }

    /// <summary>Splits the text into stretches of one embedding level and one face, in logical order.</summary>
    private List<Stretch> Itemise(string text, FontStyle style)
    {
        var codepoints = new List<int>(text.Length);
        var starts = new List<int>(text.Length);
        for (var i = 0; i < text.Length;)
        {
            var rune = Rune.GetRuneAt(text, i);
            codepoints.Add(rune.Value);
            starts.Add(i);
            i += rune.Utf16SequenceLength;
        }

        var stretches = new List<Stretch>();
        if (codepoints.Count == 0)
            return stretches;
        var levels = Bidi.Levels(CollectionsMarshal.AsSpan(codepoints));
        FontFace? previous = null;
        var runStart = 0;
        for (var i = 0; i < codepoints.Count; i++)
        {
            var c = codepoints[i];

            // spaces, punctuation and marks stay with the font before them, so a shaped run is
            // not cut at every space and a mark is placed on its own letter
            // a colour font keeps only its emoji and their marks (a keycap's frame): its spaces and
            // digits are not the text's
            var type = Bidi.Classify(c);
            var neutral = type is Bidi.Class.WS or Bidi.Class.ON or Bidi.Class.NSM;
            var color = IsEmojiCandidate(c) || (i + 1 < codepoints.Count && codepoints[i + 1] == 0xFE0F)
                ? ColorFaceFor(CollectionsMarshal.AsSpan(codepoints), i)
                : null;
            var staysWithPrevious = neutral && previous != null && previous.Info.HasGlyph(c) && (!previous.IsColor || type == Bidi.Class.NSM);
            var face = IsInvisible(c) ? previous ?? Face(style)
                : color ?? (staysWithPrevious ? previous : FaceFor(style, c));
            if (i > 0 && (face != previous || levels[i] != levels[runStart]))
            {
                stretches.Add(MakeStretch(text, starts, codepoints, runStart, i, levels[runStart], previous));
                runStart = i;
            }

            previous = face;
        }

        stretches.Add(MakeStretch(text, starts, codepoints, runStart, codepoints.Count, levels[runStart], previous));
        return stretches;
    }

    private FontFace? ColorFaceFor(ReadOnlySpan<int> codepoints, int i) =>
        IsEmojiPresentation(codepoints, i) && ColorEmoji is { } color && color.Info.HasGlyph(codepoints[i]) ? color : null;

    private static Stretch MakeStretch(string text, List<int> starts, List<int> codepoints, int first, int end, byte level, FontFace? face)
    {
        var shaped = (level & 1) == 1;
        for (var i = first; i < end && !shaped; i++)
            shaped = IsComplexScript(codepoints[i]);
        return new Stretch(starts[first], end < starts.Count ? starts[end] : text.Length, level, face, shaped);
    }

    private float PlainRun(ReadOnlySpan<char> text, FontFace face, float size, int pixelHeight, Vector2? pen, RlColor tint)
    {
        face.Glyphs.Require(text.ToString());
        return AtlasRun(text, face, size, pixelHeight, pen, tint);
    }

    /// <summary>
    /// Lays the text out from the face's atlas one codepoint after another, drawing when there is a
    /// pen; the caller has already put the text's glyphs in the atlas.
    /// </summary>
    private float AtlasRun(ReadOnlySpan<char> text, FontFace face, float size, int pixelHeight, Vector2? pen, RlColor tint)
    {
        // a face the rasteriser could not open shows its text as boxes, never as nothing
        var atlas = face.AtlasFor(pixelHeight);
        if (atlas == null)
            return MissingRun(text, size, pixelHeight, pen, face.AscentShare, tint);
        var scale = size / pixelHeight;
        var x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint == '\t' && atlas.TryGetGlyph(' ', out var space))
            {
                x += TabSpaces * atlas.Advance(space) * scale;
            }
            else if (IsInvisible(codepoint))
            {
                // control characters take no room and draw nothing
            }
            else if (atlas.TryGetGlyph(codepoint, out var index))
            {
                if (pen is { } at && codepoint != ' ')
                    atlas.DrawGlyph(index, new Vector2(at.X + x, at.Y), scale, tint);
                x += atlas.Advance(index) * scale;
            }
            else
            {
                var advance = MissingGlyphAdvance(pixelHeight) * scale;
                if (pen is { } at)
                    DrawMissingGlyph(new Vector2(at.X + x, at.Y), advance, size, face.AscentShare, tint);
                x += advance;
            }
        }

        return x;
    }

    private float ShapedRun(string text, Stretch stretch, FontFace face, float size, int pixelHeight, Vector2? pen, RlColor tint)
    {
        var glyphs = face.Shaper.Shape(text, stretch.Start, stretch.End - stretch.Start, (stretch.Level & 1) == 1);
        var unit = size / (face.Info.Ascender - face.Info.Descender);
        var x = 0f;
        if (pen is not { } at)
        {
            foreach (var glyph in glyphs)
                x += glyph.Glyph == 0 ? MissingGlyphAdvance(pixelHeight) * size / pixelHeight : glyph.Advance * unit;
            return x;
        }

        // the atlas holds codepoints, so each glyph is drawn through one the font maps to it; a
        // glyph no codepoint reaches (a ligature without a presentation form) falls back to the
        // unshaped letter of its cluster
        var drawn = new int[glyphs.Length];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var codepoint = glyphs[i].Glyph == 0 ? -1 : face.Shaper.CodepointOf(glyphs[i].Glyph);
            if (codepoint < 0 && glyphs[i].Glyph != 0)
                codepoint = Rune.GetRuneAt(text, glyphs[i].Cluster).Value;
            drawn[i] = codepoint;
            if (codepoint >= 0)
                face.Glyphs.Require(codepoint);
        }

        var atlas = face.AtlasFor(pixelHeight);
        var scale = size / pixelHeight;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var glyph = glyphs[i];
            if (glyph.Glyph == 0)
            {
                var advance = MissingGlyphAdvance(pixelHeight) * scale;
                DrawMissingGlyph(new Vector2(at.X + x, at.Y), advance, size, face.AscentShare, tint);
                x += advance;
                continue;
            }

            if (atlas != null && drawn[i] > ' ' && atlas.TryGetGlyph(drawn[i], out var index))
                atlas.DrawGlyph(index, new Vector2(at.X + x + (glyph.OffsetX * unit), at.Y - (glyph.OffsetY * unit)), scale, tint);
            else if (atlas == null && drawn[i] != ' ' && glyph.Advance > 0)
                DrawMissingGlyph(new Vector2(at.X + x, at.Y), glyph.Advance * unit, size, face.AscentShare, tint);
            x += glyph.Advance * unit;
        }

        return x;
    }

    /// <summary>
    /// Shapes a stretch of emoji with the colour font, so a sequence it draws as one picture is
    /// one glyph, and draws each glyph from the colour atlas on the interface font's baseline,
    /// untinted but for the text's opacity, its em matched to the interface font's.
    /// </summary>
    private float ColorRun(string text, Stretch stretch, FontFace face, float size, int pixelHeight, Vector2? lineTop, RlColor tint)
    {
        var regular = Face(FontStyle.Regular);
        var em = size * EmShare(regular);
        var glyphs = face.Shaper.Shape(text, stretch.Start, stretch.End - stretch.Start, rightToLeft: false);
        var unit = em / face.Info.UnitsPerEm;
        var missing = MissingGlyphAdvance(pixelHeight) * size / pixelHeight;
        var x = 0f;
        if (lineTop is not { } at)
        {
            foreach (var glyph in glyphs)
                x += glyph.Glyph == 0 ? missing : glyph.Advance * unit;
            return x;
        }

        // rasterised at a whole number of pixels to the em and scaled from there, as the outline atlases are
        var atlasEm = Math.Clamp((int)MathF.Round(em), MinPixelHeight, MaxPixelHeight);
        var atlas = face.ColorAtlasFor(atlasEm);
        var scale = em / atlasEm;
        var baseline = at.Y + MathF.Round(regular.AscentShare * size);
        var paint = new RlColor((byte)255, (byte)255, (byte)255, tint.A);
        foreach (var glyph in glyphs)
        {
            if (glyph.Glyph == 0)
            {
                DrawMissingGlyph(new Vector2(at.X + x, at.Y), missing, size, regular.AscentShare, tint);
                x += missing;
                continue;
            }

            atlas.DrawGlyph((ushort)glyph.Glyph, new Vector2(at.X + x + (glyph.OffsetX * unit), baseline - (glyph.OffsetY * unit)), scale, paint);
            x += glyph.Advance * unit;
        }

        return x;
    }

    private float MissingRun(ReadOnlySpan<char> text, float size, int pixelHeight, Vector2? pen, float ascentShare, RlColor tint)
    {
        var advance = MissingGlyphAdvance(pixelHeight) * size / pixelHeight;
        var x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsInvisible(rune.Value))
                continue;
            if (pen is { } at && rune.Value != ' ')
                DrawMissingGlyph(new Vector2(at.X + x, at.Y), advance, size, ascentShare, tint);
            x += advance;
        }

        return x;
    }

    private void DrawMissingGlyph(Vector2 pen, float advance, float size, float ascentShare, RlColor tint)
    {
        MissingGlyphsDrawn++;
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
        _fallback.Dispose();
        _colorEmoji?.Dispose();
    }
}
