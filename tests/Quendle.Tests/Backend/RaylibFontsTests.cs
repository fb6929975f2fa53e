/*
 * Tests the fonts that belong to the shared window's backend: widths against the ink drawn, the
 * box for missing glyphs, atlases that grow and are evicted, line spacing, and the choice of emoji
 * presentation. The fonts outlive each test, so atlases loaded by one are still there for the
 * next. Tests that count loads therefore warm the atlas first, and those that change LineSpacing
 * put it back in a finally.
 */
using System.Numerics;
using Quendle.Backend;
using Quendle.Tests.Support;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Color = Vorrant.Engine.Color;

namespace Quendle.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class RaylibFontsTests
{
    private static readonly Color Ink = Color.FromBytes(0x20, 0x1C, 0x28);
    private static readonly Color White = FrameCapture.Background;

    private readonly WindowFixture _window;

    public RaylibFontsTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowTheory]
    [InlineData(FontStyle.Regular, 14)]
    [InlineData(FontStyle.Bold, 16)]
    [InlineData(FontStyle.Italic, 20)]
    [InlineData(FontStyle.BoldItalic, 24)]
    [InlineData(FontStyle.Regular, 17.6f)]
    public void MeasureWidth_AgreesWithTheInkDrawText_Leaves(FontStyle style, float size)
    {
        const string text = "Likely: [5,1] Yes, but… Ölmütze";
        var fonts = _window.Backend.Fonts;
        var width = fonts.MeasureWidth(text, style, size);
        var image = FrameCapture.Draw(_window.Backend, $"fonts-measure-{style}-{size}", renderer =>
            renderer.DrawText(text, new Vector2(40, 100), style, size, Ink));

        var ink = image.InkBounds(new Rect(0, 60, 540, 120), White, 60);
        Assert.NotNull(ink);
        // The limits scale with the size. At 20 the ink must start between 40 and 44, end within 5
        // of the measured width, have its top between 98 and 110, and its bottom between 100 and
        // 125.
        Assert.InRange(ink.Value.X, 40, 40 + (size * 0.2f));
        Assert.InRange(ink.Value.Right, 40 + width - (size * 0.25f), 40 + width + (size * 0.25f));
        Assert.InRange(ink.Value.Y, 100 - (size * 0.1f), 100 + (size * 0.5f));
        Assert.InRange(ink.Value.Bottom, 100, 100 + (size * 1.25f));
    }

    [Theory]
    [InlineData("🎲", 0, true)]
    [InlineData("😀", 0, true)]
    [InlineData("🗺️", 0, true)]
    [InlineData("🗺︎", 0, false)] // the text selector asks for the one-colour glyph
    [InlineData("❤️", 0, true)]
    [InlineData("❤", 0, false)] // a symbol of the basic plane is text unless the emoji selector follows
    [InlineData("★ ⚀ ♠", 0, false)]
    [InlineData("⚀", 0, false)]
    [InlineData("1️⃣", 0, true)]
    [InlineData("1", 0, false)]
    [InlineData("a️", 0, false)] // a letter is no emoji whatever follows it
    [InlineData("👍🏽", 1, false)] // the skin tone belongs to the hand before it
    [InlineData("🂡", 0, false)] // playing cards read as text
    [InlineData("🃏", 0, true)]
    public void IsEmojiPresentation_PictographsAndSelectors_DecideTheColourPath(string text, int index, bool expected)
    {
        // The index counts codepoints, not chars: in the hand with a skin tone, index 1 is the
        // tone, though it starts at the third char of the string.
        var codepoints = text.EnumerateRunes().Select(r => r.Value).ToArray();

        Assert.Equal(expected, RaylibFonts.IsEmojiPresentation(codepoints, index));
    }

    [WindowFact]
    public void DrawText_CodepointTheFontLacks_DrawsAnOutlinedBoxOfTheMeasuredWidth()
    {
        var fonts = _window.Backend.Fonts;
        var width = fonts.MeasureWidth("\uE123", FontStyle.Regular, 24);
        var image = FrameCapture.Draw(_window.Backend, "fonts-missing-glyph", renderer =>
            renderer.DrawText("\uE123", new Vector2(100, 100), FontStyle.Regular, 24, Ink));

        // The advance depends on the size alone, so a missing glyph takes the same room whatever
        // the codepoint.
        Assert.Equal(RaylibFonts.MissingGlyphAdvance(24), width);
        var ink = image.InkBounds(new Rect(90, 90, 60, 50), White);
        Assert.NotNull(ink);
        Assert.InRange(ink.Value.X, 100, 100 + width);
        // One pixel more than the width is allowed for the right-hand line of the outline.
        Assert.InRange(ink.Value.Right, 100, 100 + width + 1);
        Assert.True(ink.Value.Height >= 12, "the box stands as tall as a capital");
        Assert.True(image.IsNear((int)ink.Value.Center.X, (int)ink.Value.Center.Y, White), "the box is hollow");
    }

    [WindowFact]
    public void MeasureWidth_TextOfANewScript_AddsItsBlocksWithOneAtlasRebuild()
    {
        const string armenian = "Բարեւ ձեզ, ընկեր";
        var fonts = _window.Backend.Fonts;
        // Loads the atlas for this style and size beforehand, so that the count taken next can
        // rise only through the Armenian text.
        fonts.MeasureWidth("warm", FontStyle.Bold, 19);
        var face = fonts.Face(FontStyle.Bold);
        var loads = face.AtlasLoads;
        // A condition for the test to mean anything: the fonts are shared, so Armenian measured in
        // bold by another test would already be in the atlas.
        Assert.False(fonts.InAtlas(FontStyle.Bold, 'Բ'));

        var measured = fonts.MeasureWidth(armenian, FontStyle.Bold, 19);
        var drawn = 0f;
        var image = FrameCapture.Draw(_window.Backend, "fonts-on-demand", renderer =>
            drawn = fonts.Draw(armenian, new Vector2(30, 30), FontStyle.Bold, 19, Ink.ToRaylib()));

        // One load covers both calls: measuring brought in all the letters at once, and the draw
        // found them there.
        Assert.Equal(loads + 1, face.AtlasLoads);
        // This letter isn't in the text, so it can be in the atlas only because a whole block was
        // added.
        Assert.True(fonts.InAtlas(FontStyle.Bold, 'Ֆ'), "the rest of the block came along");
        Assert.False(fonts.InAtlas(FontStyle.Regular, 'Բ'), "other faces grow only when asked");
        Assert.Equal(measured, drawn);
        Assert.True(image.CountInk(new Rect(30, 30, measured, 19), White) > measured * 2);
        // Sixteen boxes would be far wider than letters at worst; letters must come to at least
        // half of that, 8 box widths, so a text measured as nearly nothing fails.
        Assert.True(measured > RaylibFonts.MissingGlyphAdvance(19) * armenian.Length * 0.5f);
    }

    [WindowFact]
    public void DrawText_InMoreSizesThanAtlasesAreKept_EvictsOldOnesAndKeepsEveryRunDrawn()
    {
        var fonts = _window.Backend.Fonts;
        // Four sizes more than a face keeps atlases for, each a whole pixel from the next, all
        // drawn in one frame. Atlases have to be evicted while earlier runs of that frame may
        // still be waiting to be drawn.
        var sizes = Enumerable.Range(0, FontFace.MaxAtlases + 4).Select(i => 30f + i).ToList();
        var image = FrameCapture.Draw(_window.Backend, "fonts-many-sizes", renderer =>
        {
            var y = 10f;
            foreach (var size in sizes)
            {
                renderer.DrawText("Size", new Vector2(20, y), FontStyle.BoldItalic, size, Ink);
                y += size + 4;
            }
        });

        Assert.Equal(FontFace.MaxAtlases, fonts.Face(FontStyle.BoldItalic).AtlasCount);
        // Retraces the steps of y in the drawing above, 10, 44, 79 and so on, and must change with
        // them, or the regions miss their runs.
        var top = 10f;
        foreach (var size in sizes)
        {
            // glyphs from an atlas unloaded before its draws were flushed come out as solid blocks
            var run = new Rect(20, top, size * 3, size + 4);
            var ink = image.InkBounds(run, White);
            Assert.NotNull(ink);
            var count = image.CountInk(run, White);
            Assert.True(count > size * 4, $"the run at {size} px is drawn");
            // Letters leave gaps inside their bounding box and fill less than 60 percent of it; a
            // solid block would fill nearly all.
            Assert.True(count < ink.Value.Width * ink.Value.Height * 0.6f, $"the run at {size} px shows letters, not blocks");
            top += size + 4;
        }
    }

    [WindowTheory]
    [InlineData(1f)]
    [InlineData(1.3f)]
    public void LineHeight_IsTheFontsLineDistanceTimesTheSpacing(float spacing)
    {
        var fonts = _window.Backend.Fonts;
        var info = fonts.Face(FontStyle.Regular).Info;
        // The size covers ascender to descender, the latter being negative, and the line gap comes
        // on top. With 900, -200 and a gap of 110, size 20 gives 20 * 1210 / 1100 = 22.
        var natural = 20f * (info.Ascender - info.Descender + info.LineGap) / (info.Ascender - info.Descender);
        fonts.LineSpacing = spacing;
        try
        {
            Assert.Equal(natural * spacing, fonts.LineHeight(20), 3);
        }
        finally
        {
            // The spacing moves the glyphs down within their line, so a value left behind would
            // shift the ink that other tests expect at fixed places.
            fonts.LineSpacing = RaylibFonts.DefaultLineSpacing;
        }
    }

    [WindowFact]
    public void DrawText_WithLeading_CentresTheGlyphsInTheLineBox()
    {
        var fonts = _window.Backend.Fonts;
        fonts.LineSpacing = 2f;
        ScreenImage image;
        try
        {
            image = FrameCapture.Draw(_window.Backend, "fonts-leading", renderer =>
                renderer.DrawText("Ag", new Vector2(50, 100), FontStyle.Regular, 20, Ink));
        }
        finally
        {
            fonts.LineSpacing = RaylibFonts.DefaultLineSpacing;
        }

        // the line box is 40 high: 10 of leading above the 20 of the glyph box, 10 below
        var ink = image.InkBounds(new Rect(40, 90, 100, 60), White);
        Assert.NotNull(ink);
        Assert.InRange(ink.Value.Y, 110, 116);
        // The g reaches below the baseline, so the ink ends near the bottom of the glyph box at
        // 130, with one pixel to spare for smoothing.
        Assert.InRange(ink.Value.Bottom, 124, 131);
    }

    /// <summary>
    /// Line breaks and the bell character take no width and aren't measured as missing glyphs. A
    /// size of zero or less gives 0 rather than an exception or a negative width.
    /// </summary>
    [WindowTheory]
    [InlineData("", 16)]
    [InlineData("text", 0)]
    [InlineData("text", -3)]
    [InlineData("\n\r\u0007", 16)]
    public void MeasureWidth_EmptyTextOrNoSizeOrControlsOnly_IsZero(string text, float size)
    {
        Assert.Equal(0, _window.Backend.Fonts.MeasureWidth(text, FontStyle.Regular, size));
    }

    [WindowFact]
    public void MeasureWidth_IsAdditiveOverRuns()
    {
        var fonts = _window.Backend.Fonts;
        var whole = fonts.MeasureWidth("Scene set-up", FontStyle.Italic, 18);
        var parts = fonts.MeasureWidth("Scene ", FontStyle.Italic, 18) + fonts.MeasureWidth("set-up", FontStyle.Italic, 18);

        // Cutting the text at the space changes nothing, so no spacing depends on the characters
        // either side of the cut. Three decimals leave room for rounding in the float sums.
        Assert.Equal(whole, parts, 3);
    }
}
