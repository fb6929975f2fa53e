/*
 * Measures the WCAG contrast of a palette's texts and focus ring against what lies beneath them.
 * Pairs and Marks describe the combinations as functions of a palette, so the same lists serve
 * whichever theme name the theories receive from Themes. For a text, Flatten first merges the
 * background layers into one opaque colour with Over, the text is laid on that, and Ratio compares
 * the two through Luminance and Channel. One test pins the thresholds the themes declare, and
 * another checks the arithmetic itself against known ratios.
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
        // The layers run from bottom to top. Flatten treats the first as opaque, so start with the
        // surface that lies lowest and put translucent colours after it.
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
        // Three layers: the selection tints the field, which itself lies on the window surface, so
        // changing any of the three can change this ratio.
        yield return ("field text on its selection", p => p.FieldText, p => [p.Surface, p.Field, p.FieldSelection]);
        yield return ("field placeholder", p => p.FieldPlaceholder, p => [p.Surface, p.Field]);
        yield return ("splash title", p => p.Accent, p => [p.Background]);
        yield return ("splash tagline and hint", p => p.MutedText, p => [p.Background]);
        yield return ("splash button", p => p.AccentText, p => [p.Background, p.Accent]);
        yield return ("delete glyph on its button", p => p.TrashGlyph, p => [p.TrashButton]);
        // Taking the types from the enum gives a newly added block type its two pairs with no edit
        // here. Each pass has its own type variable, so the lambdas still see the right one when
        // they run later.
        foreach (var type in Enum.GetValues<StoryController.BlockType>())
        {
            yield return ($"{type} card text", p => p.CardText, p => [p.Card(type)]);
            yield return ($"copy label on a {type} card", p => p.CardText, p => [p.Card(type), p.CopyButton]);
        }
    }

    // the focus ring and a field's outline are not text: they need 3:1 against what they sit on
    private static IEnumerable<(string Where, Func<Palette, Color> Mark, Func<Palette, Color> Behind)> Marks()
    {
        yield return ("focus ring on the background", p => p.FocusRing, p => p.Background);
        yield return ("focus ring on the command panel", p => p.FocusRing, p => p.Surface);
        yield return ("focus ring on the title bar", p => p.FocusRing, p => p.TitleBar);
    }

    /// <summary>
    /// Names rather than palettes are handed to the theories, which look the palette up again. A
    /// failing case is thereby labelled with its theme.
    /// </summary>
    public static TheoryData<string> Themes() => [.. Palette.All.Select(static p => p.Name)];

    [Theory]
    [MemberData(nameof(Themes))]
    public void EveryText_OnItsBackground_MeetsTheThemesContrast(string theme)
    {
        var palette = Palette.Named(theme)!;
        // The text is laid over the flattened background before measuring, because a translucent
        // text colour takes on some of what is behind it. Failures are collected instead of
        // asserted one by one, so a single run reports them together. The comparison uses the
        // unrounded ratio: 4.496 fails a limit of 4.5 although the message prints it as 4.50.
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
        // The limit is a fixed 3 for whichever theme is tested, not the palette's MinimumContrast,
        // which applies to text.
        Assert.All(Marks(), m => Assert.True(Ratio(m.Mark(palette), m.Behind(palette)) >= 3, $"{theme}: {m.Where}"));
    }

    /// <summary>
    /// The text test takes its limit from the palette, so lowering MinimumContrast would let weaker
    /// colours pass there. Pinning the numbers here makes such a change fail.
    /// </summary>
    [Fact]
    public void HighContrast_AsksSevenToOne_TheOthersFourAndAHalf()
    {
        Assert.Equal(7.0, Palette.HighContrast.MinimumContrast);
        Assert.Equal(4.5, Palette.Dark.MinimumContrast);
        Assert.Equal(4.5, Palette.Light.MinimumContrast);
    }

    /// <summary>
    /// White on black gives the upper end of the scale, (1 + 0.05) / (0 + 0.05) = 21. Grey 0x77 on
    /// white lands just under the 4.5 limit, where a small slip in the formula would show. The
    /// lighter colour comes first in one row and second in the others, so the order of the
    /// arguments is covered too.
    /// </summary>
    [Theory]
    [InlineData(0xFF, 0xFF, 0xFF, 0x00, 0x00, 0x00, 21.0)]
    [InlineData(0x77, 0x77, 0x77, 0xFF, 0xFF, 0xFF, 4.48)]
    [InlineData(0x1E, 0x1B, 0x24, 0xD9, 0xA4, 0x41, 7.55)]
    public void Ratio_MatchesTheWcagFormula(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, double expected)
    {
        Assert.Equal(expected, Ratio(Color.FromBytes(r1, g1, b1), Color.FromBytes(r2, g2, b2)), 2);
    }

    /// <summary>
    /// Merges the layers from the bottom up into one opaque colour. At least one layer is required,
    /// since an empty array fails on the first index; a single layer comes back unchanged except
    /// for its alpha, which becomes 1.
    /// </summary>
    private static Color Flatten(Color[] layers)
    {
        var color = layers[0] with { A = 1 };
        for (var i = 1; i < layers.Length; i++)
        {
            color = Over(layers[i], color);
        }

        return color;
    }

    /// <summary>
    /// Blends each channel by the top colour's alpha and returns an opaque result. The alpha of the
    /// lower colour is not read, so it has to be opaque already, as Flatten's result is. For
    /// example, a channel of 1 at alpha 0.25 over 0.2 gives 0.25 + 0.15 = 0.4.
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
        // Max and Min make the result independent of argument order, so it never falls below 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The weights add up to 1, which puts black at 0 and white at 1. Green counts for almost ten
    /// times as much as blue.
    /// </summary>
    private static double Luminance(Color c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));

    private static double Channel(float value)
    {
        // the colour is stored as bytes: round as a display would
        var v = Math.Round(value * 255) / 255;
        // Undoes the sRGB curve, which is linear near black: bytes 0 to 10 take the division and
        // 11 upwards the power. Byte 0x77 is 0.467 and becomes about 0.184, hence 1.05 / 0.234 =
        // 4.48 against white.
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}
