/*
 * Checks each theme's colours by computing contrast ratios in plain arithmetic, with nothing
 * drawn. Tables of rows name a place on screen and hold functions from a palette to its colours,
 * so the same rows serve whichever theme is under test. Each theory gets a theme name, looks up
 * its palette, runs the rows against it, flattens translucent layers into one opaque colour and
 * compares the resulting ratio with a limit. Layer lists run from the bottom up, and the helpers
 * rely on that order. Two further tests pin the limits of three palettes and the ratio arithmetic
 * itself.
 */
using Vorrant.Engine;
using Vorrant.Scenes;
using Vorrant.Story;

namespace Vorrant.Tests.Screen;

/// <summary>Every text of every theme against the background it is drawn on, by the WCAG contrast ratio.</summary>
public sealed class ThemeContrastTests
{
    // what each text is drawn on; a translucent colour is laid over the one beneath it first
    private static IEnumerable<(string Where, Func<Palette, Color> Text, Func<Palette, Color[]> Behind)> Pairs()
    {
        // The last array lists what lies behind the text, bottom layer first; the text itself is
        // not in it, since the test lays it on top afterwards.
        yield return ("app title on the title bar", p => p.Accent, p => [p.TitleBar]);
        yield return ("mode switch on its chip", p => p.Text, p => [p.TitleBar, p.ModeChip]);
        yield return ("group captions on the command panel", p => p.MutedText, p => [p.Surface]);
        yield return ("chain hint on the background", p => p.MutedText, p => [p.Background]);
        yield return ("notice on its pill", p => p.NoticeText, p => [p.Background, p.Notice]);
        yield return ("notice over a card", p => p.NoticeText, p => [p.PlayerCard, p.Notice]);
        yield return ("window title", p => p.Accent, p => [p.Surface]);
        yield return ("window body", p => p.Text, p => [p.Surface]);
        yield return ("window hint and settings captions", p => p.MutedText, p => [p.Surface]);
        yield return ("command button", p => p.Text, p => [p.Surface, p.CommandButton]);
        yield return ("primary command button", p => p.AccentText, p => [p.Surface, p.Accent]);
        yield return ("disabled command button", p => p.DisabledText, p => [p.Surface, p.CommandButton]);
        yield return ("disabled window button", p => p.DisabledText, p => [p.Surface, p.SecondaryButton]);
        yield return ("window button", p => p.Text, p => [p.Surface, p.SecondaryButton]);
        yield return ("primary window button", p => p.AccentText, p => [p.Surface, p.Accent]);
        yield return ("close button", p => p.Text, p => [p.Surface, p.SecondaryButton]);
        yield return ("field text", p => p.FieldText, p => [p.Surface, p.Field]);
        // Three layers deep: the selection is blended over the field, which is itself blended over
        // the surface, so a change to any of the three colours can move this ratio.
        yield return ("field text on its selection", p => p.FieldText, p => [p.Surface, p.Field, p.FieldSelection]);
        yield return ("field placeholder", p => p.FieldPlaceholder, p => [p.Surface, p.Field]);
        yield return ("splash title", p => p.Accent, p => [p.Background]);
        yield return ("splash tagline and hint", p => p.MutedText, p => [p.Background]);
        yield return ("splash button", p => p.AccentText, p => [p.Background, p.Accent]);
        yield return ("delete glyph on its button", p => p.TrashGlyph, p => [p.TrashButton]);
        // Walking the enum means a newly added kind is checked without a new row here. The
        // variable is fresh in each pass, so the lambdas keep their own kind even though they run
        // later.
        foreach (var type in Enum.GetValues<Data.BlockKind>())
        {
            yield return ($"{type} card text", p => p.CardText, p => [p.Card(type)]);
            yield return ($"copy label on a {type} card", p => p.CardText, p => [p.Card(type), p.CopyButton]);
        }
    }

    // the focus ring and a field's outline are not text: they need 3:1 against what they sit on
    private static IEnumerable<(string Where, Func<Palette, Color> Mark, Func<Palette, Color> Behind)> Marks()
    {
        // These rows give single colours rather than layers, and their test passes them straight
        // to Ratio, which reads only red, green and blue; alpha plays no part in the result.
        yield return ("focus ring on the background", p => p.FocusRing, p => p.Background);
        yield return ("focus ring on the command panel", p => p.FocusRing, p => p.Surface);
        yield return ("focus ring on the title bar", p => p.FocusRing, p => p.TitleBar);
    }

    // what is not text but must be seen: a card or a button stands out from what it lies on by its fill or by its
    // edge; a translucent fill or edge is laid over what lies behind first
    private static IEnumerable<(string Where, Func<Palette, Color> Fill, Func<Palette, Color>? Edge, Func<Palette, Color[]> Behind)> Shapes()
    {
        // For a kind other than the player's, the edge is whichever of two outlines contrasts more
        // with the background, chosen per palette when the row's function runs. It comes back
        // unblended, so the test still lays it over the background itself.
        foreach (var type in Enum.GetValues<Data.BlockKind>())
        {
            // a player's card has no frame: its fill or its edge alone must carry it
            yield return ($"{type} card on the chain", p => p.Card(type), type == StoryController.BlockType.Player ? static p => p.CardEdge : static p => Stronger(p.CardEdge, p.CardFrame, p.Background), p => [p.Background]);
            yield return ($"copy button on a {type} card", p => p.CopyButton, Edge(ButtonStyle.CardCopy), p => [p.Card(type)]);
            yield return ($"edit button on a {type} card", p => p.EditButton, Edge(ButtonStyle.CardEdit), p => [p.Card(type)]);
            yield return ($"delete button on a {type} card", p => p.TrashButton, Edge(ButtonStyle.CardTrash), p => [p.Card(type)]);
        }

        foreach (var style in new[] { ButtonStyle.Command, ButtonStyle.CommandPrimary, ButtonStyle.TableRow })
        {
            yield return ($"{style} button on the command panel", Theme.Look(style).Fill, Edge(style), p => [p.Surface]);
        }

        foreach (var style in new[] { ButtonStyle.PopupPrimary, ButtonStyle.PopupSecondary, ButtonStyle.Close, ButtonStyle.WindowAction, ButtonStyle.ListRow, ButtonStyle.ListRowSelected, ButtonStyle.PopupSmall, ButtonStyle.FindStep })
        {
            yield return ($"{style} button in a window", Theme.Look(style).Fill, Edge(style), p => [p.Surface]);
        }

        yield return ("mode switch chip on the title bar", p => p.ModeChip, p => p.ButtonEdge, p => [p.TitleBar]);
        // A null edge means the fill alone has to reach the limit.
        yield return ("splash button on the background", Theme.Look(ButtonStyle.Splash).Fill, null, p => [p.Background]);
        yield return ("New card pill on the chain", Theme.Look(ButtonStyle.Pill).Fill, null, p => [p.Background]);
        yield return ("text field in a window", p => p.Field, p => p.FieldFrame, p => [p.Surface]);
        // The shade is laid over the background first, so the window is measured against the
        // darkened or tinted result and not against the plain background.
        yield return ("window on the shaded screen", p => p.Surface, p => p.PopupFrame, p => [p.Background, p.ModalShade]);
        yield return ("notice pill on the chain", p => p.Notice, null, p => [p.Background]);
    }

    // what the ring surrounds, and what it lies on: each must meet one of the ring's two bands at 3:1
    private static IEnumerable<(string Where, Func<Palette, Color[]> Element, Func<Palette, Color[]> Panel)> RingStops()
    {
        // The first list ends with the widget's own fill, the second stops at the panel beneath
        // it; the test flattens and measures the two separately.
        yield return ("a command button", p => [p.Surface, p.CommandButton], p => [p.Surface]);
        yield return ("the primary command", p => [p.Surface, p.Accent], p => [p.Surface]);
        yield return ("the mode switch", p => [p.TitleBar, p.ModeChip], p => [p.TitleBar]);
        // Both lists are the same here, so the two measurements give the same ratio.
        yield return ("the journal's name", p => [p.TitleBar], p => [p.TitleBar]);
        yield return ("a window button", p => [p.Surface, p.SecondaryButton], p => [p.Surface]);
        yield return ("a window's primary button", p => [p.Surface, p.Accent], p => [p.Surface]);
        yield return ("a text field", p => [p.Surface, p.Field], p => [p.Surface]);
        foreach (var type in Enum.GetValues<Data.BlockKind>())
        {
            yield return ($"a {type} card", p => [p.Card(type)], p => [p.Background]);
        }
    }

    /// <summary>
    /// Only names are handed over, which gives each theme its own readable test case; the tests
    /// then fetch the palette again through Palette.Named, so each name must resolve there.
    /// </summary>
    public static TheoryData<string> Themes() => [.. Palette.All.Select(static p => p.Name)];

    [Theory]
    [MemberData(nameof(Themes))]
    public void EveryText_OnItsBackground_MeetsTheThemesContrast(string theme)
    {
        var palette = Palette.Named(theme)!;
        // Failures are gathered before asserting, so one run reports every pair that falls short.
        // The comparison uses the unrounded ratio: 4.497 fails a limit of 4.5 although the message
        // prints it as 4.50.
        var failures = Pairs()
            .Select(pair => (pair.Where, Ratio: Ratio(Over(pair.Text(palette), Flatten(pair.Behind(palette))), Flatten(pair.Behind(palette)))))
            .Where(r => r.Ratio < palette.MinimumContrast)
            .Select(r => $"{r.Where}: {r.Ratio:0.00}:1")
            .ToList();
        Assert.True(failures.Count == 0, $"{theme} needs {palette.MinimumContrast}:1; below it: " + string.Join("; ", failures));
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void FocusRing_StandsOutFromWhatItSurrounds(string theme)
    {
        var palette = Palette.Named(theme)!;
        Assert.All(Marks(), m => Assert.True(Ratio(m.Mark(palette), m.Behind(palette)) >= 3, $"{theme}: {m.Where}"));
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void EveryCardAndButton_StandsOutFromWhatLiesBehindIt_ByItsFillOrItsEdge(string theme)
    {
        var palette = Palette.Named(theme)!;
        var failures = Shapes()
            .Select(s =>
            {
                var behind = Flatten(s.Behind(palette));
                var fill = Ratio(Over(s.Fill(palette), behind), behind);
                // 1 is the lowest ratio possible, that of two equal colours, so a missing edge
                // never wins the Max below. With a fill at 1.2 and an edge at 3.4 the shape
                // passes; without the edge it fails.
                var edge = s.Edge is null ? 1 : Ratio(Over(s.Edge(palette), behind), behind);
                return (s.Where, Ratio: Math.Max(fill, edge));
            })
            .Where(r => r.Ratio < 3)
            .Select(r => $"{r.Where}: {r.Ratio:0.00}:1")
            .ToList();
        Assert.True(failures.Count == 0, $"{theme} needs 3:1; below it: " + string.Join("; ", failures));
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void FocusRing_StandsOutFromTheWidgetItSurrounds_AndThePanelItLiesOn(string theme)
    {
        var palette = Palette.Named(theme)!;
        // One band reaching 3:1 is enough, and the widget and its panel may be served by different
        // bands. Bands with zero alpha are left out, but at least one must remain, because Max
        // throws on an empty sequence.
        Color[] bands = [palette.FocusRing, palette.FocusRingInner];
        var failures = RingStops()
            .SelectMany(s => new[] { ($"{s.Where} (the widget)", Flatten(s.Element(palette))), ($"{s.Where} (its panel)", Flatten(s.Panel(palette))) })
            .Select(t => (t.Item1, Ratio: bands.Where(static b => b.A > 0).Max(b => Ratio(Over(b, t.Item2), t.Item2))))
            .Where(r => r.Ratio < 3)
            .Select(r => $"{r.Item1}: {r.Ratio:0.00}:1")
            .ToList();
        Assert.True(failures.Count == 0, $"{theme}: the ring is lost against " + string.Join("; ", failures));
    }

    [Fact]
    public void HighContrast_AsksSevenToOne_TheOthersFourAndAHalf()
    {
        // The text test takes its limit from the palette, so lowering it there would loosen that
        // test silently; these fixed numbers make such a change fail.
        Assert.Equal(7.0, Palette.HighContrast.MinimumContrast);
        Assert.Equal(4.5, Palette.Dark.MinimumContrast);
        Assert.Equal(4.5, Palette.Light.MinimumContrast);
    }

    /// <summary>
    /// White on black gives (1 + 0.05) / (0 + 0.05) = 21, the largest ratio possible. The grey has
    /// a luminance of about 0.184, so 1.05 / 0.234 gives 4.48, just under 4.5. The rows put the
    /// lighter colour first in one case and second in others, so argument order is covered too.
    /// </summary>
    [Theory]
    [InlineData(0xFF, 0xFF, 0xFF, 0x00, 0x00, 0x00, 21.0)]
    [InlineData(0x77, 0x77, 0x77, 0xFF, 0xFF, 0xFF, 4.48)]
    [InlineData(0x1E, 0x1B, 0x24, 0xD9, 0xA4, 0x41, 7.55)]
    public void Ratio_MatchesTheWcagFormula(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, double expected)
    {
        Assert.Equal(expected, Ratio(Color.FromBytes(r1, g1, b1), Color.FromBytes(r2, g2, b2)), 2);
    }

    private static Func<Palette, Color>? Edge(ButtonStyle style) => Theme.Look(style).Edge;

    // of a card's two outlines (its edge and its frame) the one that shows more
    private static Color Stronger(Color a, Color b, Color behind) =>
        Ratio(Over(a, behind), behind) >= Ratio(Over(b, behind), behind) ? a : b;

    /// <summary>
    /// Needs at least one layer, as an empty array throws on the first index.
    /// </summary>
    private static Color Flatten(Color[] layers)
    {
        // The bottom layer is taken as opaque whatever its alpha, because nothing is known to lie
        // beneath it.
        var color = layers[0] with { A = 1 };
        for (var i = 1; i < layers.Length; i++)
        {
            color = Over(layers[i], color);
        }

        return color;
    }

    /// <summary>
    /// Blends with straight alpha, channel by channel: white at alpha 0.25 over black gives 0.25.
    /// The alpha of the lower colour is ignored and the result is opaque, so stacks must be built
    /// from the bottom up.
    /// </summary>
    private static Color Over(Color top, Color below) => new(
        (top.R * top.A) + (below.R * (1 - top.A)),
        (top.G * top.A) + (below.G * (1 - top.A)),
        (top.B * top.A) + (below.B * (1 - top.A)),
        1);

    /// <summary>The WCAG 2 contrast ratio: (lighter + 0.05) / (darker + 0.05) of the relative luminances.</summary>
    private static double Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The weights add up to 1, so luminance runs from 0 for black to 1 for white.
    /// </summary>
    private static double Luminance(Color c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));

    /// <summary>
    /// Turns one gamma-encoded channel into linear light. Blending yields values between byte
    /// steps, so 0.5 becomes 127.5 and is rounded to 128 before conversion. Bytes 0 to 10 take the
    /// linear branch, since 10 / 255 is about 0.039 and 11 / 255 about 0.043.
    /// </summary>
    private static double Channel(float value)
    {
        // the colour is stored as bytes: round as a display would
        var v = Math.Round(value * 255) / 255;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}
