/*
 * Draws text with this class's own fonts and renderer on the shared window, then reads the saved
 * screenshot back and judges the pixels. The tests compare three things: the width measured
 * beforehand, the width the draw returns, and where the ink lies. Draw makes the picture, and
 * Mask, Agreement and Differing turn regions of it into numbers. Box counts are taken as
 * differences of MissingGlyphsDrawn around a draw, so the first reading has to come before it.
 */
using System.Numerics;
using Quendle.Backend;
using Quendle.Tests.Support;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Color = Vorrant.Engine.Color;

namespace Quendle.Tests.Backend;

/// <summary>
/// Text in scripts the interface font lacks or draws only when shaped, on the real window. The
/// fonts here search no system fonts, so what is drawn comes from the shipped files alone.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AnyScriptWindowTests : IDisposable
{
    /// <summary>
    /// The limits on ink and edges below are multiples of this, so they scale with it; the regions
    /// and row positions are fixed pixels chosen to hold text of this size.
    /// </summary>
    private const float Size = 28;
    private static readonly Color Ink = Color.FromBytes(0x20, 0x1C, 0x28);
    /// <summary>
    /// Frames are cleared to this colour, and a pixel that isn't near it counts as ink.
    /// </summary>
    private static readonly Color White = FrameCapture.Background;

    private readonly WindowFixture _window;
    private readonly RaylibFonts _fonts;
    private readonly RaylibRenderer _renderer;

    public AnyScriptWindowTests(WindowFixture window)
    {
        _window = window;
        // The second argument names the installed files to try for a codepoint. Returning none
        // keeps the results independent of the fonts on the machine.
        _fonts = new RaylibFonts(FontFiles.Folder, _ => []);
        _renderer = new RaylibRenderer(_fonts);
    }

    public static TheoryData<string, FontStyle> Samples => new()
    {
        { "日本語のテキスト", FontStyle.Regular },
        { "مرحبا بالعالم", FontStyle.Regular },
        { "שלום עולם", FontStyle.Bold },
        { "👍🗡", FontStyle.Regular },
        { "中文汉字，好", FontStyle.Italic },
        { "❤️ 👍🏽 ok\u200D", FontStyle.Bold },
        { "한국어 문장입니다; 다음", FontStyle.Regular },
        { "ㄱㄴㄷ ㅏㅑㅓ 읽힘", FontStyle.Bold },
        { "Բարեւ ձեզ", FontStyle.Regular },
        { "ქართული ენა", FontStyle.Italic },
        { "★ ⚀ ♠ ✓ → € ½", FontStyle.Regular },
    };

    [WindowTheory]
    [MemberData(nameof(Samples))]
    public void DrawText_ScriptTheInterfaceFontLacksOrShapes_DrawsGlyphsNotMissingBoxes(string text, FontStyle style)
    {
        var _ = _window.Backend;
        // One private-use character for each visible codepoint, so the second row shows how the
        // text would look if nothing in it could be drawn. Runes are counted, not chars: a thumbs
        // up and a dagger are four chars but two boxes. Spaces and invisible codepoints such as
        // joiners get none.
        var boxes = new string('\uE000', text.EnumerateRunes().Count(r => r.Value != ' ' && !RaylibFonts.IsInvisible(r.Value)));
        var width = _fonts.MeasureWidth(text, style, Size);
        var before = _fonts.MissingGlyphsDrawn;
        var drawn = 0f;
        var image = Draw($"any-script-{(int)text[0]:x4}", () =>
        {
            drawn = _fonts.Draw(text, new Vector2(20, 20), style, Size, Ink.ToRaylib());
            _fonts.Draw(boxes, new Vector2(20, 100), style, Size, Ink.ToRaylib());
        });

        Assert.Equal(width, drawn, 3);
        // The row of boxes accounts for the whole increase, so the sample itself drew no missing
        // glyph.
        Assert.Equal(before + boxes.Length, _fonts.MissingGlyphsDrawn);
        // Both regions have the same size and the same offset from their text, so entry i of one
        // mask is the same place in the other and the two can be zipped.
        var sample = Mask(image, new Rect(20, 20, 500, 60));
        var missing = Mask(image, new Rect(20, 100, 500, 60));
        var ink = sample.Count(b => b);
        Assert.True(ink > Size * 4, $"'{text}' leaves ink");
        var overlap = sample.Zip(missing).Count(p => p.First && p.Second);
        // Real glyphs cross the box outlines here and there, so some overlap is allowed; a sample
        // drawn as boxes would lie on them almost entirely.
        Assert.True(overlap < ink * 0.5f, $"'{text}' is not drawn as a row of boxes ({overlap} of {ink} ink pixels lie on the boxes)");
        var bounds = image.InkBounds(new Rect(0, 10, 640, 70), White);
        Assert.NotNull(bounds);
        // The last glyph's advance may end in blank space, so the ink may stop up to 11.2 pixels
        // short of the measured width, but may pass it by 7 at most.
        Assert.InRange(bounds.Value.Right, 20 + width - (Size * 0.4f), 20 + width + (Size * 0.25f));
    }

    public static TheoryData<string> HangulFaces => new() { "shipped", "collection", "unreadable" };

    /// <summary>
    /// Korean from its fallback face as shipped, as the first font of a collection (as systems install
    /// CJK fonts), and from a face the rasteriser cannot open: the punctuation after it is drawn each
    /// time, and what cannot be drawn shows as boxes, never as nothing.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(HangulFaces))]
    public void DrawText_PunctuationAfterHangul_IsDrawnWhateverFaceTheHangulComesFrom(string kind)
    {
        var _ = _window.Backend;
        const string korean = "한국어";
        const string text = korean + "; next";
        using var folder = new TempFolder("quendle-fonts-");
        Directory.CreateDirectory(folder.Path);
        // Only the four interface faces are copied. The shipped Hangul and CJK fallbacks stay out
        // of the folder, so the Korean can come only from the installed file written below.
        foreach (var file in new[] { RaylibFonts.RegularFile, RaylibFonts.BoldFile, RaylibFonts.ItalicFile, RaylibFonts.BoldItalicFile })
            File.Copy(FontFiles.Path(file), Path.Combine(folder.Path, file));
        var hangul = File.ReadAllBytes(FontFiles.Path("QuendleHangul-Regular.ttf"));
        var installed = Path.Combine(folder.Path, "installed-hangul.ttc");
        // The collection wraps the same font bytes, and the unreadable kind hides the table of
        // horizontal metrics under another tag. The file name ends in .ttc in all three cases, so
        // the kinds differ in content alone.
        File.WriteAllBytes(installed, kind switch
        {
            "collection" => FontFiles.Collection(hangul),
            "unreadable" => FontFiles.RenameTable(hangul, "hmtx", "xxxx"),
            _ => hangul,
        });
        // Codepoints below U+1100, such as the semicolon and the Latin letters, are offered no
        // installed file, so they have to come from the copied interface faces.
        using var fonts = new RaylibFonts(folder.Path, c => c >= 0x1100 ? [installed] : []);

        var width = fonts.MeasureWidth(text, FontStyle.Regular, Size);
        var before = fonts.MissingGlyphsDrawn;
        var drawn = 0f;
        var image = Draw($"any-script-hangul-{kind}", () => drawn = fonts.Draw(text, new Vector2(20, 20), FontStyle.Regular, Size, Ink.ToRaylib()));
        var koreanWidth = fonts.MeasureWidth(korean, FontStyle.Regular, Size);

        Assert.Equal(width, drawn, 3);
        // Each of the three syllables becomes one box when the face can't be opened. The
        // punctuation and Latin after them add none in any case.
        Assert.Equal(kind == "unreadable" ? 3 : 0, fonts.MissingGlyphsDrawn - before);
        // The change of face in mid-line must neither add nor lose width, whether the Korean is
        // measured as letters or as boxes.
        Assert.Equal(koreanWidth + fonts.MeasureWidth("; next", FontStyle.Regular, Size), width, 2);
        Assert.True(image.CountInk(new Rect(20, 20, koreanWidth, 40), White) > Size * 3, "the Korean leaves ink, as letters or as boxes");
        var semicolon = fonts.MeasureWidth(";", FontStyle.Regular, Size);
        // The region starts where the Korean ends and is one pixel wider than the semicolon to
        // allow for rounding. A semicolon has little ink, hence the low limit of 6 pixels.
        Assert.True(image.CountInk(new Rect(20 + koreanWidth, 20, semicolon + 1, 40), White) > 6, "the semicolon after the Korean is drawn");
        var bounds = image.InkBounds(new Rect(0, 10, 640, 70), White)!.Value;
        Assert.InRange(bounds.Right, 20 + width - (Size * 0.4f), 20 + width + (Size * 0.25f));
    }

    // with the boxes each leaves where no colour font is installed: the shipped fonts draw some emoji in one colour
    public static TheoryData<string, int> Emoji => new()
    {
        { "🎲", 1 },
        { "😀", 0 },
        { "🗺️", 0 },
        { "👍🏽", 0 },
        { "1️⃣", 0 },
        { "👨‍👩‍👧", 3 },
        { "🇯🇵", 2 },
    };

    /// <summary>
    /// Emoji come in colour from the installed colour emoji font, untinted, so the same picture
    /// shows whatever the text's colour; where none is installed they come in the text's colour
    /// from a font that has them, or as a box, and never as nothing.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Emoji))]
    public void DrawText_Emoji_IsInColourWhereAColourFontIsInstalledElseInOneColour(string emoji, int boxesInOneColour)
    {
        var _ = _window.Backend;
        // The two sets of fonts differ only in the colour emoji files given here. ColorEmoji is
        // null when no such font is found, and then the checks of the colour path below are passed
        // over.
        using var colour = new RaylibFonts(FontFiles.Folder, _ => [], FontConfig.ColorEmojiFiles);
        using var plain = new RaylibFonts(FontFiles.Folder, _ => []);
        var blue = new Raylib_cs.Color(0, 0, 255, 255);
        // The letters on either side let the emoji's own span be found by subtraction: it starts
        // after the width of "a" and ends before that of "b".
        var text = "a" + emoji + "b";
        var before = (colour.MissingGlyphsDrawn, plain.MissingGlyphsDrawn);
        var widths = (colour.MeasureWidth(text, FontStyle.Regular, Size), plain.MeasureWidth(text, FontStyle.Regular, Size));
        var drawn = (0f, 0f);
        // Four rows 80 pixels apart: the colour fonts in dark and in blue, then the plain fonts in
        // dark and in blue. Differing relies on this distance to compare a dark row with the blue
        // one below it.
        var image = Draw($"any-script-emoji-{char.ConvertToUtf32(emoji, 0):x}", () =>
        {
            drawn.Item1 = colour.Draw(text, new Vector2(20, 20), FontStyle.Regular, Size, Ink.ToRaylib());
            colour.Draw(text, new Vector2(20, 100), FontStyle.Regular, Size, blue);
            drawn.Item2 = plain.Draw(text, new Vector2(20, 180), FontStyle.Regular, Size, Ink.ToRaylib());
            plain.Draw(text, new Vector2(20, 260), FontStyle.Regular, Size, blue);
        });

        Assert.Equal(widths.Item1, drawn.Item1, 3);
        Assert.Equal(widths.Item2, drawn.Item2, 3);
        var a = colour.MeasureWidth("a", FontStyle.Regular, Size);
        var b = colour.MeasureWidth("b", FontStyle.Regular, Size);
        if (colour.ColorEmoji is { } face)
        {
            var picture = new Rect(20 + a, 10, widths.Item1 - a - b, 60);
            Assert.Equal(before.Item1, colour.MissingGlyphsDrawn);
            Assert.True(image.CountInk(picture, White) > Size * 4, $"{emoji} is drawn from {face.Path}");
            // A few pixels may differ at the edges, where the neighbouring letters do change
            // colour.
            Assert.True(Differing(image, picture, 80) < 4, $"{emoji} is the same picture in blue text as in dark text: its own colours");
            // The whole sequence must take the room of one picture, between 25.2 and 84 pixels at
            // this size, rather than one for each of its codepoints.
            Assert.InRange(widths.Item1 - a - b, Size * 0.9f, Size * 3);
        }

        // the one-colour path, taken where no colour font is installed
        var glyph = new Rect(20 + a, 170, widths.Item2 - a - b, 60);
        Assert.Null(plain.ColorEmoji);
        // The plain fonts draw the text twice, dark and blue, so the family of three people leaves
        // 2 * 3 = 6 boxes.
        Assert.Equal(2 * boxesInOneColour, plain.MissingGlyphsDrawn - before.Item2);
        Assert.True(image.CountInk(glyph, White) > Size, $"{emoji} leaves ink without a colour font");
        Assert.True(Differing(image, glyph, 80) > Size, "without a colour font it takes the text's colour");
    }

    // pixels of the region that differ from those the same distance below it
    private static int Differing(ScreenImage image, Rect region, int below)
    {
        var count = 0;
        for (var y = (int)region.Y; y < (int)region.Bottom; y++)
        {
            for (var x = (int)region.X; x < (int)region.Right; x++)
            {
                var (r, g, b) = image.At(x, y);
                var (r2, g2, b2) = image.At(x, y + below);
                // The differences of the three channels are added up. Full dark ink (32, 28, 40)
                // against pure blue (0, 0, 255) gives 32 + 28 + 215 = 275 and counts, while slight
                // differences of shading up to 60 don't.
                if (Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2) > 60)
                    count++;
            }
        }

        return count;
    }

    [WindowFact]
    public void DrawText_ColourEmoji_KeepsTheTextsOpacity()
    {
        var _ = _window.Backend;
        using var fonts = new RaylibFonts(FontFiles.Folder, _ => [], FontConfig.ColorEmojiFiles);
        if (fonts.ColorEmoji == null)
            return; // without a colour font emoji are glyphs of the text, faded as it is

        var image = Draw("any-script-emoji-faded", () =>
        {
            fonts.Draw("😀", new Vector2(20, 20), FontStyle.Regular, Size, Ink.ToRaylib());
            // The alpha is 0. A colour picture ignores the text's red, green and blue but must
            // still take its alpha, so this row has to stay blank.
            fonts.Draw("😀", new Vector2(20, 100), FontStyle.Regular, Size, new Raylib_cs.Color(0x20, 0x1C, 0x28, 0));
        });

        Assert.True(image.CountColourful(new Rect(20, 15, 60, 50)) > Size * 4);
        Assert.Equal(0, image.CountInk(new Rect(20, 95, 60, 50), White));
    }

    [WindowFact]
    public void DrawText_ArabicWord_IsDrawnJoinedNarrowerThanItsIsolatedLetters()
    {
        var _ = _window.Backend;
        const string word = "بيت";
        var joined = _fonts.MeasureWidth(word, FontStyle.Regular, Size);
        // Measured one at a time, the letters have no neighbours to join and take their isolated
        // forms.
        var isolated = word.Sum(c => _fonts.MeasureWidth(c.ToString(), FontStyle.Regular, Size));
        var image = Draw("any-script-arabic-joined", () =>
            _fonts.Draw(word, new Vector2(20, 20), FontStyle.Regular, Size, Ink.ToRaylib()));

        Assert.True(joined < isolated * 0.9f, $"joined forms are narrower ({joined} against {isolated})");

        // a joined word has one baseline stroke with no gap through it
        var bounds = image.InkBounds(new Rect(0, 0, 300, 80), White)!.Value;
        // Looks at the picture one pixel column at a time over the full height of the ink. One
        // blank column is tolerated below, for rounding at the edges.
        var columnsWithInk = Enumerable.Range((int)bounds.X, (int)bounds.Width)
            .Count(x => image.CountInk(new Rect(x, bounds.Y, 1, bounds.Height), White) > 0);
        Assert.True(columnsWithInk >= bounds.Width - 1, "no blank column between the letters");
    }

    [WindowFact]
    public void DrawText_HebrewAfterLatin_DrawsTheFirstHebrewLetterRightmost()
    {
        var _ = _window.Backend;
        const string alef = "א";
        const string line = "ab אבבב";
        // The space is included, so this is also where the Hebrew part of the line begins.
        var latin = _fonts.MeasureWidth("ab ", FontStyle.Regular, Size);
        var total = _fonts.MeasureWidth(line, FontStyle.Regular, Size);
        var alefWidth = _fonts.MeasureWidth(alef, FontStyle.Regular, Size);
        var image = Draw("any-script-hebrew-order", () =>
        {
            _fonts.Draw(line, new Vector2(20, 20), FontStyle.Regular, Size, Ink.ToRaylib());
            // The letter alone, on a row of its own, is the pattern that both ends of the Hebrew
            // word are compared with.
            _fonts.Draw(alef, new Vector2(20, 100), FontStyle.Regular, Size, Ink.ToRaylib());
        });

        Assert.Equal(latin + alefWidth + _fonts.MeasureWidth("בבב", FontStyle.Regular, Size), total, 2);
        var alone = Mask(image, new Rect(20, 100, alefWidth, 50));
        // Hebrew runs right to left, so the alef typed first must end at the line's right edge.
        // The left end, just after the Latin, should show the last letter, a bet.
        var rightmost = Mask(image, new Rect(20 + total - alefWidth, 20, alefWidth, 50));
        var leftmost = Mask(image, new Rect(20 + latin, 20, alefWidth, 50));
        // shaped glyphs sit at fractional positions, so the match is close rather than exact
        var right = Agreement(alone, rightmost);
        var left = Agreement(alone, leftmost);
        // Agreement of more than half isn't enough by itself, as two letters may share strokes;
        // the right end must also beat the left by a clear 0.2.
        Assert.True(right > 0.5f && right > left + 0.2f, $"alef, the first Hebrew letter, is drawn at the right end, not where Latin order would put it ({right:0.00} there, {left:0.00} at the left)");
    }

    [WindowTheory]
    [InlineData("Likely: [5,1] Yes, but… Ölmütze", FontStyle.Regular)]
    [InlineData("Ελληνικά γράμματα", FontStyle.Bold)]
    [InlineData("Кириллица и ещё", FontStyle.Italic)]
    [InlineData("naïve café\tœuvre", FontStyle.BoldItalic)]
    public void MeasureWidth_LatinGreekCyrillic_IsTheSumOfTheFontsOwnAdvancesAsBefore(string text, FontStyle style)
    {
        var _ = _window.Backend;
        var face = _fonts.Face(style);
        var pixelHeight = RaylibFonts.PixelHeightFor(Size);
        var width = _fonts.MeasureWidth(text, style, Size);
        // Taken after the text is measured, since measuring can add blocks of characters to the
        // atlas; one fetched earlier might lack the Greek or Cyrillic glyphs.
        var atlas = face.AtlasFor(pixelHeight)!;
        var expected = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            // A tab has no glyph of its own here: it is measured as four spaces.
            var c = rune.Value == '\t' ? ' ' : rune.Value;
            Assert.True(atlas.TryGetGlyph(c, out var index), $"U+{c:X4} is in the face's own atlas");
            // The atlas holds advances at its own pixel height, so they are scaled to the text
            // size: an advance of 10 in an atlas 32 high would be 10 * 28 / 32 = 8.75 at size 28.
            expected += atlas.Advance(index) * (rune.Value == '\t' ? 4 : 1) * Size / pixelHeight;
        }

        Assert.Equal(expected, width, 3);
        // Checked before the Hebrew below is measured, so only the text under test could have
        // opened a fallback.
        Assert.Empty(_fonts.Fallback.Open);
        Assert.Equal(width + _fonts.MeasureWidth("שלום", style, Size), _fonts.MeasureWidth(text + "שלום", style, Size), 2);
    }

    /// <summary>
    /// Draws one frame, saves it under the given name and loads it back. An older picture of that
    /// name is deleted first, so a screenshot that fails can't be mistaken for a good one. It is
    /// taken before EndFrame, while the frame is still open, and the finally closes the frame even
    /// when an assertion throws, so the next test can begin its own.
    /// </summary>
    private ScreenImage Draw(string name, Action draw)
    {
        var path = RepoPaths.Screenshot(name);
        File.Delete(path);
        _renderer.BeginFrame(White);
        try
        {
            draw();
            Assert.True(_renderer.Screenshot(path), $"The screenshot {path} was not written.");
        }
        finally
        {
            _renderer.EndFrame();
        }

        return ScreenImage.Load(path);
    }

    /// <summary>
    /// Gives one entry for each pixel, row by row from the top left, true where the pixel is
    /// further than 60 from the background.
    /// </summary>
    private static bool[] Mask(ScreenImage image, Rect region)
    {
        var mask = new List<bool>();
        for (var y = (int)region.Y; y < (int)region.Bottom; y++)
        {
            for (var x = (int)region.X; x < (int)region.Right; x++)
                mask.Add(!image.IsNear(x, y, White, 60));
        }

        return [.. mask];
    }

    // share of the ink of either mask that both have
    private static float Agreement(bool[] a, bool[] b)
    {
        var both = a.Zip(b).Count(p => p.First && p.Second);
        var either = a.Zip(b).Count(p => p.First || p.Second);
        // With 10 and 8 ink pixels of which 6 are shared, 12 have ink in either mask and the
        // result is 0.5. Two blank masks give 0, so a run that drew nothing can't pass as a match.
        return either == 0 ? 0 : both / (float)either;
    }

    /// <summary>
    /// xunit makes a new instance for each test case, so each case opens fonts of its own and they
    /// are released here.
    /// </summary>
    public void Dispose() => _fonts.Dispose();
}
