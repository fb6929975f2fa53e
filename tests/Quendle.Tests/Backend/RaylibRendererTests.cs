/*
 * Draws small scenes through the renderer and probes single pixels or counts ink in the captured
 * image. Probes sit a few pixels to either side of an expected edge, so they stay clear of
 * smoothed borders and still catch a shape that is shifted or too large. Clips and transforms are
 * stacks whose entries apply to what is drawn until they are popped. The window is shared by the
 * collection, so state left on those stacks must not reach the next frame.
 */
using System.Numerics;
using Quendle.Tests.Support;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Color = Vorrant.Engine.Color;

namespace Quendle.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class RaylibRendererTests
{
    private static readonly Color Teal = Color.FromBytes(0x1F, 0x5F, 0x66);
    private static readonly Color Red = Color.FromBytes(0xE0, 0x20, 0x20);
    private static readonly Color Ink = Color.FromBytes(0x20, 0x1C, 0x28);
    private static readonly Color White = FrameCapture.Background;

    private readonly WindowFixture _window;

    public RaylibRendererTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void Frame_WithRectAndTextInEveryStyle_ShowsTheRectColourAndEveryRun()
    {
        var backend = _window.Backend;
        var fonts = backend.Fonts;
        var panel = new Rect(20, 20, 260, 80);
        var styles = new[] { FontStyle.Regular, FontStyle.Bold, FontStyle.Italic, FontStyle.BoldItalic };
        // Filled inside the drawing callback and read after the capture, so the checks use the
        // same places the text was drawn at.
        var runs = new List<(Rect Text, Rect Missing, FontStyle Style)>();
        var image = FrameCapture.Draw(backend, "renderer-rect-and-text", renderer =>
        {
            renderer.FillRect(panel, Teal, 12);
            var y = 130f;
            foreach (var style in styles)
            {
                const string text = "Quendle – “Begin” … • Жребий";
                var width = fonts.MeasureWidth(text, style, 20);
                renderer.DrawText(text, new Vector2(20, y), style, 20, Ink);
                // This character is not in the fonts, so it is drawn as a box. It gets its own
                // rectangle 10 px after the text, which keeps its ink out of the text's count.
                var missingWidth = fonts.MeasureWidth("漢", style, 20);
                renderer.DrawText("漢", new Vector2(20 + width + 10, y), style, 20, Ink);
                runs.Add((new Rect(20, y, width, 20), new Rect(20 + width + 10, y, missingWidth, 20), style));
                y += 40;
            }
        });

        Assert.True(image.IsNear(150, 60, Teal), "the rect's middle shows its colour");
        Assert.False(image.IsNear(21, 21, Teal, 40), "the rect's corner is rounded off");
        // The panel covers 260 × 80 = 20800 pixels, and corners of radius 12 take away only about
        // 124, so 90% leaves room for smoothing.
        Assert.True(image.CountNear(panel, Teal) > panel.Width * panel.Height * 0.9f);
        foreach (var (text, missing, style) in runs)
        {
            Assert.True(image.CountInk(text, White) > text.Width * 2, $"{style} text leaves ink");
            Assert.True(image.CountInk(missing, White) > 10, $"{style} draws a box for the glyph the font lacks");
            Assert.True(fonts.InAtlas(style, 'Ж'), $"{style} added the Cyrillic letters on demand");
        }
    }

    [WindowFact]
    public void FillRect_RoundedAndSquare_RoundOnlyTheRoundedCorners()
    {
        var image = FrameCapture.Draw(_window.Backend, "renderer-fill-corners", renderer =>
        {
            renderer.FillRect(new Rect(40, 40, 120, 80), Red, 20);
            renderer.FillRect(new Rect(240, 40, 120, 80), Red, 0);
        });

        // The corner's arc is centred on (60, 60) with radius 20. This pixel is about 25 away from
        // there, outside the arc, though inside the plain rectangle.
        Assert.True(image.IsNear(42, 42, White), "rounded corner is cut");
        Assert.True(image.IsNear(100, 80, Red));
        Assert.True(image.IsNear(100, 41, Red), "rounded rect's edge middle is filled");
        Assert.True(image.IsNear(240, 40, Red), "square corner is filled");
        // The rectangle spans 240 to 360 and 40 to 120 with the far edges excluded, so this is its
        // last pixel.
        Assert.True(image.IsNear(359, 119, Red));
        Assert.True(image.IsNear(361, 80, White), "nothing past the right edge");
    }

    [WindowFact]
    public void StrokeRect_SquareAndRounded_DrawInsideTheRectangleOnly()
    {
        var square = new Rect(40, 200, 120, 80);
        var rounded = new Rect(240, 200, 120, 80);
        var image = FrameCapture.Draw(_window.Backend, "renderer-stroke", renderer =>
        {
            // A stroke of 4 lies wholly inside the edge: on the left of this square it covers x =
            // 40 to 44, so x + 1 is red, while x - 2 and x + 8 stay white.
            renderer.StrokeRect(square, Red, 0, 4);
            renderer.StrokeRect(rounded, Red, 16, 4);
        });

        foreach (var rect in new[] { square, rounded })
        {
            var midY = (int)rect.Center.Y;
            Assert.True(image.IsNear((int)rect.X + 1, midY, Red), "left stroke starts at the edge");
            Assert.True(image.IsNear((int)rect.Right - 2, midY, Red), "right stroke ends at the edge");
            Assert.True(image.IsNear((int)rect.X - 2, midY, White), "nothing outside the left edge");
            Assert.True(image.IsNear((int)rect.Right + 1, midY, White), "nothing outside the right edge");
            Assert.True(image.IsNear((int)rect.X + 8, midY, White), "inside stays empty");
            Assert.True(image.IsNear((int)rect.Center.X, (int)rect.Y + 1, Red), "top stroke");
        }

        Assert.True(image.IsNear((int)square.X, (int)square.Y, Red), "square corner is stroked");
        // With radius 16 the arc's centre is 16 px in on both axes; this pixel is about 21 from it
        // and so outside the curve.
        Assert.True(image.IsNear((int)rounded.X + 1, (int)rounded.Y + 1, White), "rounded corner is cut");
    }

    [WindowFact]
    public void PushClip_Nested_DrawsOnlyInTheIntersectionUntilPopped()
    {
        var image = FrameCapture.Draw(_window.Backend, "renderer-clip", renderer =>
        {
            renderer.PushClip(new Rect(100, 100, 200, 200));
            renderer.PushClip(new Rect(150, 150, 200, 200));
            // Fills far more than both clips, so the red that is left shows the clip itself: 150
            // to 300 on both axes, where the two overlap.
            renderer.FillRect(new Rect(0, 0, 540, 900), Red, 0);
            renderer.PopClip();
            // Straddles the outer clip's corner at (100, 100): only its part from 100 to 110 may
            // show, which proves that one pop brings back the outer clip and does not remove
            // clipping.
            renderer.FillRect(new Rect(90, 90, 20, 20), Teal, 0);
            renderer.PopClip();
            renderer.FillRect(new Rect(400, 600, 20, 20), Teal, 0);
        });

        Assert.True(image.IsNear(200, 200, Red), "inside both clips");
        Assert.True(image.IsNear(299, 299, Red));
        Assert.True(image.IsNear(120, 120, White), "inside the outer clip only");
        Assert.True(image.IsNear(320, 320, White), "inside the inner clip only");
        Assert.True(image.IsNear(105, 105, Teal), "after one pop the outer clip holds");
        Assert.True(image.IsNear(95, 95, White));
        Assert.True(image.IsNear(410, 610, Teal), "after the last pop nothing is clipped");
    }

    [WindowFact]
    public void PushClip_UnderAScale_ClipsTheScaledRectangle()
    {
        var image = FrameCapture.Draw(_window.Backend, "renderer-clip-scaled", renderer =>
        {
            renderer.PushTransform(Matrix3x2.CreateScale(2));
            // The clip is given in local units, and the pushed scale turns 50 to 100 into 100 to
            // 200 on screen. The fill would reach 400, so the edges found below are the clip's.
            renderer.PushClip(new Rect(50, 50, 50, 50));
            renderer.FillRect(new Rect(0, 0, 200, 200), Red, 0);
            renderer.PopClip();
            renderer.PopTransform();
        });

        Assert.True(image.IsNear(105, 105, Red));
        Assert.True(image.IsNear(195, 195, Red));
        Assert.True(image.IsNear(95, 150, White));
        Assert.True(image.IsNear(205, 150, White));
    }

    [WindowFact]
    public void PushTransform_ScaleAndRotationAboutPivots_TransformShapes()
    {
        var pivot = new Vector2(200, 200);
        // Matrix3x2 products apply from left to right: move the pivot to the origin, scale, move
        // back. For the square below, 180 becomes (180 - 200) × 2 + 200 = 160 and 220 becomes 240.
        var scale = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(2) * Matrix3x2.CreateTranslation(pivot);
        var image = FrameCapture.Draw(_window.Backend, "renderer-transform", renderer =>
        {
            renderer.PushTransform(scale);
            renderer.FillRect(new Rect(180, 180, 40, 40), Red, 0);
            renderer.PopTransform();
            // A quarter turn about the bar's own centre. The bar lies at x 100 to 200 and y 400 to
            // 420, and ends up at x 140 to 160 and y 360 to 460.
            renderer.PushTransform(Matrix3x2.CreateRotation(MathF.PI / 2, new Vector2(150, 410)));
            renderer.FillRect(new Rect(100, 400, 100, 20), Teal, 0);
            renderer.PopTransform();
            renderer.FillRect(new Rect(400, 400, 10, 10), Red, 0);
        });

        Assert.True(image.IsNear(163, 163, Red), "scaled out from the pivot");
        Assert.True(image.IsNear(236, 236, Red));
        Assert.True(image.IsNear(157, 200, White));
        Assert.True(image.IsNear(150, 365, Teal), "rotated to stand upright");
        Assert.True(image.IsNear(150, 455, Teal));
        Assert.True(image.IsNear(105, 410, White), "its old ends are empty");
        Assert.True(image.IsNear(405, 405, Red), "after the pop drawing is untransformed");
    }

    [WindowFact]
    public void PushTransform_Scale_ScalesTextWithIt()
    {
        var fonts = _window.Backend.Fonts;
        var width = fonts.MeasureWidth("Begin", FontStyle.Bold, 18);
        var image = FrameCapture.Draw(_window.Backend, "renderer-text-scaled", renderer =>
        {
            // Scales about the text's own position, so the run still starts at (40, 40) and only
            // grows to the right and down.
            renderer.PushTransform(Matrix3x2.CreateScale(2, new Vector2(40, 40)));
            renderer.DrawText("Begin", new Vector2(40, 40), FontStyle.Bold, 18, Ink);
            renderer.PopTransform();
        });

        var ink = image.InkBounds(new Rect(0, 0, 540, 200), White);
        Assert.NotNull(ink);
        // Ink is a little narrower than the advance, and the scale doubles that gap too, hence
        // more slack below twice the width than above it.
        Assert.InRange(ink.Value.Width, (width * 2) - 8, (width * 2) + 2);
        Assert.InRange(ink.Value.Height, 18, 40);
    }

    [WindowFact]
    public void Screenshot_BetweenFrames_SavesTheNextFrameWhenItEnds()
    {
        var renderer = _window.Backend.Renderer;
        var path = RepoPaths.Screenshot("renderer-screenshot-next-frame");
        // Removes a file left by an earlier run, which would otherwise defeat the check that
        // nothing has been saved yet.
        File.Delete(path);

        // False means no file was written by this call; the request waits until EndFrame of the
        // next frame.
        Assert.False(_window.Backend.Screenshot(path));
        Assert.False(File.Exists(path));
        renderer.BeginFrame(Teal);
        renderer.EndFrame();

        Assert.True(File.Exists(path));
        Assert.True(ScreenImage.Load(path).IsNear(270, 450, Teal));
    }

    [WindowFact]
    public void EndFrame_WithClipAndTransformLeftPushed_StartsTheNextFrameClean()
    {
        var renderer = _window.Backend.Renderer;
        renderer.BeginFrame(White);
        renderer.PushTransform(Matrix3x2.CreateScale(3));
        renderer.PushClip(new Rect(0, 0, 10, 10));
        // Ends the frame with both pushes still open, on purpose.
        renderer.EndFrame();

        // Were the scale still active, this square would land at (900, 900), and the leftover clip
        // would cut it off as well.
        var image = FrameCapture.Draw(_window.Backend, "renderer-clean-frame", r => r.FillRect(new Rect(300, 300, 20, 20), Red, 0));

        Assert.Null(renderer.CurrentClip);
        Assert.True(renderer.CurrentTransform.IsIdentity);
        Assert.True(image.IsNear(310, 310, Red));
        Assert.True(image.IsNear(330, 330, White));
    }
}
