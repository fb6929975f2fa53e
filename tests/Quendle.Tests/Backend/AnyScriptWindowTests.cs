/*
 * Draws text on the real window, saves a screenshot and compares its pixels with what the fonts
 * measured or with a second text drawn in the same frame. Draw runs one frame and loads the saved
 * image, Mask turns a region of it into ink flags and Agreement scores how alike two masks are.
 * Reference shapes go to y = 100, below the text under test at y = 20, so both come from the same
 * frame. One test only measures and compares widths with the glyph atlas.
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
    private const float Size = 28;
    private static readonly Color Ink = Color.FromBytes(0x20, 0x1C, 0x28);
    private static readonly Color White = FrameCapture.Background;

    private readonly WindowFixture _window;
    private readonly RaylibFonts _fonts;
    private readonly RaylibRenderer _renderer;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with its own fonts and
    /// no fallback opened by another.
    /// </summary>
    public AnyScriptWindowTests(WindowFixture window)
    {
        _window = window;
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
    };

    [WindowTheory]
    [MemberData(nameof(Samples))]
    public void DrawText_ScriptTheInterfaceFontLacksOrShapes_DrawsGlyphsNotMissingBoxes(string text, FontStyle style)
    {
        var _ = _window.Backend;
        // One private-use character per visible rune, to be drawn as a row of missing-glyph boxes.
        // Runes are counted rather than chars, since an emoji such as the thumbs up takes two
        // chars but is one glyph to compare.
        var boxes = new string('\uE000', text.EnumerateRunes().Count(r => r.Value != ' ' && !RaylibFonts.IsInvisible(r.Value)));
        var width = _fonts.MeasureWidth(text, style, Size);
        var before = _fonts.MissingGlyphsDrawn;
        var drawn = 0f;
        // The file is named after the first UTF-16 unit, so "日本語のテキスト" gives any-script-65e5.
        // Samples need different first units, or a later one overwrites the earlier one's picture.
        var image = Draw($"any-script-{(int)text[0]:x4}", () =>
        {
            drawn = _fonts.Draw(text, new Vector2(20, 20), style, Size, Ink.ToRaylib());
            _fonts.Draw(boxes, new Vector2(20, 100), style, Size, Ink.ToRaylib());
        });

        Assert.Equal(width, drawn, 3);
        // The count grows by the deliberate boxes alone, which proves that the sample text itself
        // added none.
        Assert.Equal(before + boxes.Length, _fonts.MissingGlyphsDrawn);
        // Both regions have the same size and start at their text's origin, so equal indexes in
        // the two masks are the same offset within the text.
        var sample = Mask(image, new Rect(20, 20, 500, 60));
        var missing = Mask(image, new Rect(20, 100, 500, 60));
        var ink = sample.Count(b => b);
        Assert.True(ink > Size * 4, $"'{text}' leaves ink");
        var overlap = sample.Zip(missing).Count(p => p.First && p.Second);
        Assert.True(overlap < ink * 0.5f, $"'{text}' is not drawn as a row of boxes ({overlap} of {ink} ink pixels lie on the boxes)");
        var bounds = image.InkBounds(new Rect(0, 10, 640, 70), White);
        Assert.NotNull(bounds);
        // The last ink may end up to 11.2 pixels before the measured width or 7 beyond it, because
        // a glyph's ink rarely fills its advance exactly.
        Assert.InRange(bounds.Value.Right, 20 + width - (Size * 0.4f), 20 + width + (Size * 0.25f));
    }

    [WindowFact]
    public void DrawText_ArabicWord_IsDrawnJoinedNarrowerThanItsIsolatedLetters()
    {
        var _ = _window.Backend;
        const string word = "بيت";
        var joined = _fonts.MeasureWidth(word, FontStyle.Regular, Size);
        // Each letter is measured in a string of its own, so it has no neighbour to join to. Going
        // by char works because these letters each take one UTF-16 unit.
        var isolated = word.Sum(c => _fonts.MeasureWidth(c.ToString(), FontStyle.Regular, Size));
        var image = Draw("any-script-arabic-joined", () =>
            _fonts.Draw(word, new Vector2(20, 20), FontStyle.Regular, Size, Ink.ToRaylib()));

        Assert.True(joined < isolated * 0.9f, $"joined forms are narrower ({joined} against {isolated})");

        // a joined word has one baseline stroke with no gap through it
        var bounds = image.InkBounds(new Rect(0, 0, 300, 80), White)!.Value;
        var columnsWithInk = Enumerable.Range((int)bounds.X, (int)bounds.Width)
            .Count(x => image.CountInk(new Rect(x, bounds.Y, 1, bounds.Height), White) > 0);
        // One column of slack is left; a real gap between letters would blank more than that.
        Assert.True(columnsWithInk >= bounds.Width - 1, "no blank column between the letters");
    }

    [WindowFact]
    public void DrawText_HebrewAfterLatin_DrawsTheFirstHebrewLetterRightmost()
    {
        var _ = _window.Backend;
        const string alef = "א";
        const string line = "ab אבבב";
        var latin = _fonts.MeasureWidth("ab ", FontStyle.Regular, Size);
        var total = _fonts.MeasureWidth(line, FontStyle.Regular, Size);
        var alefWidth = _fonts.MeasureWidth(alef, FontStyle.Regular, Size);
        var image = Draw("any-script-hebrew-order", () =>
        {
            _fonts.Draw(line, new Vector2(20, 20), FontStyle.Regular, Size, Ink.ToRaylib());
            _fonts.Draw(alef, new Vector2(20, 100), FontStyle.Regular, Size, Ink.ToRaylib());
        });

        // The line must be as wide as its parts, since the windows cut out below are placed from
        // these widths.
        Assert.Equal(latin + alefWidth + _fonts.MeasureWidth("בבב", FontStyle.Regular, Size), total, 2);
        // The lone alef is the pattern to look for. It is compared with a window of its own width
        // at each end of the Hebrew stretch, which runs from 20 + latin to 20 + total.
        var alone = Mask(image, new Rect(20, 100, alefWidth, 50));
        var rightmost = Mask(image, new Rect(20 + total - alefWidth, 20, alefWidth, 50));
        var leftmost = Mask(image, new Rect(20 + latin, 20, alefWidth, 50));
        // shaped glyphs sit at fractional positions, so the match is close rather than exact
        var right = Agreement(alone, rightmost);
        var left = Agreement(alone, leftmost);
        // Passing takes both a fair match on the right and a clear lead of 0.2 over the left, so a
        // shape that resembles both ends equally fails.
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
        var atlas = face.AtlasFor(pixelHeight)!;
        var expected = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            // A tab has no glyph looked up for it: it counts as four spaces. Advances are in atlas
            // pixels, so each is scaled by Size / pixelHeight.
            var c = rune.Value == '\t' ? ' ' : rune.Value;
            Assert.True(atlas.TryGetGlyph(c, out var index), $"U+{c:X4} is in the face's own atlas");
            expected += atlas.Advance(index) * (rune.Value == '\t' ? 4 : 1) * Size / pixelHeight;
        }

        Assert.Equal(expected, width, 3);
        // Checked before Hebrew is measured below, so it speaks for this text alone.
        Assert.Empty(_fonts.Fallback.Open);
        Assert.Equal(width + _fonts.MeasureWidth("שלום", style, Size), _fonts.MeasureWidth(text + "שלום", style, Size), 2);
    }

    private ScreenImage Draw(string name, Action draw)
    {
        var path = RepoPaths.Screenshot(name);
        // A picture left by an earlier run would otherwise be loaded as if it were this one.
        File.Delete(path);
        _renderer.BeginFrame(White);
        // The frame is ended even when drawing or the assertion throws, so the next test on the
        // shared window does not begin inside an open frame.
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
    /// Flags run row by row from the top left, true where a pixel is not within 60 of the
    /// background, so faint edge pixels do not count as ink.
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
        // Two blank masks score 0 instead of dividing by zero. With 100 and 80 ink pixels of which
        // 60 coincide, either is 120 and the score 0.5.
        return either == 0 ? 0 : both / (float)either;
    }

    public void Dispose() => _fonts.Dispose();
}
