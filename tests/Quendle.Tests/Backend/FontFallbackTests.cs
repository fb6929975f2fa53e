/*
 * Checks which font file supplies a codepoint, and how a line is cut into stretches by direction
 * and face. The order under test is the style's own face, the regular face, the shipped fallbacks,
 * then files the system names. The tests pass System as that last lookup; it notes each question
 * in _asked, so a test can show that the system was left alone or asked just once. None of them
 * uses the window.
 */
using Quendle.Backend;
using Quendle.Tests.Support;
using Vorrant.Engine.Backend;

namespace Quendle.Tests.Backend;

public sealed class FontFallbackTests : IDisposable
{
    /// <summary>
    /// A name of its own for each instance, so tests running at the same time don't share or delete
    /// each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quendle-fallback-" + Guid.NewGuid().ToString("N"));
    private readonly List<int> _asked = [];

    public FontFallbackTests()
    {
        Directory.CreateDirectory(_folder);
    }

    private static string Bundled(string file) => FontFiles.Path(file);

    /// <summary>
    /// Plays the part of the installed fonts: records the codepoint, then offers the given files in
    /// order. Called without files, it is a system that has nothing to offer.
    /// </summary>
    private IReadOnlyList<string> System(int codepoint, params string[] files)
    {
        _asked.Add(codepoint);
        return files;
    }

    [Theory]
    [InlineData(0x3042, "DroidSansFallbackFull.ttf")] // hiragana a
    [InlineData(0x65E5, "DroidSansFallbackFull.ttf")] // CJK sun
    [InlineData(0xAC00, "QuendleHangul-Regular.ttf")] // hangul ga, which the CJK face has too
    [InlineData(0xD55C, "QuendleHangul-Regular.ttf")] // hangul han, which it lacks
    [InlineData(0x3131, "QuendleHangul-Regular.ttf")] // compatibility jamo kiyeok
    [InlineData(0x1F44D, "NotoSansSymbols2-Regular.ttf")] // thumbs up
    [InlineData(0x1F5E1, "NotoSansSymbols2-Regular.ttf")] // dagger knife
    public void FaceFor_CodepointTheInterfaceFontLacks_IsFoundInAShippedFallback(int codepoint, string file)
    {
        using var primary = new FontFace(Bundled(RaylibFonts.RegularFile));
        using var fallback = new FontFallback([.. RaylibFonts.FallbackFiles.Select(Bundled)], c => System(c));

        var face = fallback.FaceFor(codepoint);

        // Guards the test data: a codepoint the interface font had would say nothing about the
        // fallbacks.
        Assert.False(primary.Info.HasGlyph(codepoint));
        Assert.NotNull(face);
        Assert.Equal(file, Path.GetFileName(face.Path));
        Assert.Empty(_asked);
    }

    [Fact]
    public void FaceFor_CodepointNoShippedFontHas_AsksTheSystemOnceAndTakesTheFirstFileThatHasIt()
    {
        var broken = Path.Combine(_folder, "broken.ttf");
        File.WriteAllBytes(broken, [1, 2, 3, 4, 5, 6, 7, 8]);
        const int dice = 0x1F3B2;
        // The offered files go from useless to useful: one that doesn't exist, one that is no
        // font, one that opens but lacks the codepoints asked for, and the symbols font.
        using var fallback = new FontFallback(
            [Bundled("DroidSansFallbackFull.ttf")],
            c => System(c, Path.Combine(_folder, "absent.ttf"), broken, Bundled(RaylibFonts.BoldFile), Bundled("NotoSansSymbols2-Regular.ttf")));

        // neither the shipped fallback nor DejaVu Bold has a die; the system's last file stands in for an installed emoji font
        Assert.Null(new FontFallback([Bundled("DroidSansFallbackFull.ttf"), Bundled(RaylibFonts.BoldFile)], _ => []).FaceFor(dice));
        // None of the offered files has the die either, so the answer is null. The second call
        // must remember that, as _asked holds the codepoint only once afterwards.
        Assert.Null(fallback.FaceFor(dice));
        Assert.Null(fallback.FaceFor(dice));
        Assert.Equal([dice], _asked);

        Assert.NotNull(fallback.FaceFor(0x1F44D));
        Assert.Equal("NotoSansSymbols2-Regular.ttf", Path.GetFileName(fallback.FaceFor(0x1F44D)!.Path));
        // Faces are listed in the order they were opened. The bold face stays open though it had
        // neither codepoint, while the absent and broken files leave no entry.
        Assert.Equal(["DroidSansFallbackFull.ttf", RaylibFonts.BoldFile, "NotoSansSymbols2-Regular.ttf"], fallback.Open.Select(f => Path.GetFileName(f.Path)));
    }

    [Theory]
    [InlineData(0xE123)] // private use
    [InlineData(0x0378)] // unassigned
    public void FaceFor_CodepointNoFontCanHave_DoesNotAskTheSystem(int codepoint)
    {
        // With no shipped fallbacks there is nothing to search first, so an empty _asked shows
        // that the codepoint itself rules the question out.
        using var fallback = new FontFallback([], c => System(c));

        Assert.Null(fallback.FaceFor(codepoint));
        Assert.Empty(_asked);
    }

    [Fact]
    public void FaceFor_ShippedFallbackMissingOrBroken_IsSkippedForTheNextOne()
    {
        var broken = Path.Combine(_folder, "broken.ttf");
        File.WriteAllText(broken, "not a font at all, though it has a font's name");
        using var fallback = new FontFallback([Path.Combine(_folder, "gone.ttf"), broken, Bundled("DroidSansFallbackFull.ttf")], c => System(c));

        Assert.Equal("DroidSansFallbackFull.ttf", Path.GetFileName(fallback.FaceFor(0x65E5)!.Path));
        // The two files that failed aren't kept among the open faces.
        Assert.Single(fallback.Open);
    }

    [Fact]
    public void NewFonts_OpenNoFallbackUntilTextNeedsOne()
    {
        using var fonts = new RaylibFonts(FontFiles.Folder, c => System(c));

        Assert.Same(fonts.Face(FontStyle.Bold), fonts.FaceFor(FontStyle.Bold, 'a'));
        Assert.Empty(fonts.Fallback.Open);

        // the Hangul face is searched first and is opened on the way
        Assert.Equal("DroidSansFallbackFull.ttf", Path.GetFileName(fonts.FaceFor(FontStyle.Bold, 0x65E5)!.Path));
        Assert.Equal(["QuendleHangul-Regular.ttf", "DroidSansFallbackFull.ttf"], fonts.Fallback.Open.Select(f => Path.GetFileName(f.Path)));
    }

    [Fact]
    public void FaceFor_LetterTheStyleLacksButTheRegularFaceHas_TakesTheRegularFace()
    {
        using var fonts = new RaylibFonts(FontFiles.Folder, c => System(c));
        // Searches U+0590 to U+258F for a letter that fits, so the test doesn't depend on a
        // particular gap in the italic font. First throws if there is none.
        var missingInItalic = Enumerable.Range(0x0590, 0x2000).First(c => !fonts.Face(FontStyle.Italic).Info.HasGlyph(c) && fonts.Face(FontStyle.Regular).Info.HasGlyph(c));

        Assert.Same(fonts.Face(FontStyle.Regular), fonts.FaceFor(FontStyle.Italic, missingInItalic));
        // The regular face is tried before the fallbacks, so none was opened on the way.
        Assert.Empty(fonts.Fallback.Open);
    }

    [Fact]
    public void VisualStretches_MixedLine_PutsTheRightToLeftStretchInItsPlaceAndKeepsLatinPlain()
    {
        using var fonts = new RaylibFonts(FontFiles.Folder, c => System(c));

        var stretches = fonts.VisualStretches("Go to שלום עולם now 日本", FontStyle.Regular);

        // Stretches come in the order they stand on the line, left to right, but the text inside
        // each stays in reading order. " now " and the Japanese run the same way and are still
        // separate, because they need different faces.
        Assert.Equal(
            [("Go to ", false), ("שלום עולם", true), (" now ", false), ("日本", false)],
            stretches.Select(s => (s.Text, s.RightToLeft)));
        Assert.Equal("DroidSansFallbackFull.ttf", Path.GetFileName(stretches[3].Face!.Path));
    }

    [Fact]
    public void VisualStretches_RightToLeftLineWithLatin_PutsTheFirstWordOnTheRight()
    {
        using var fonts = new RaylibFonts(FontFiles.Folder, c => System(c));

        var stretches = fonts.VisualStretches("مرحبا Quendle 3 شكرا", FontStyle.Regular);

        // The first word in reading order comes last here, as it stands furthest right. "Quendle
        // 3" stays one left-to-right stretch, and the spaces around it go with the Arabic words.
        Assert.Equal(
            [(" شكرا", true), ("Quendle 3", false), ("مرحبا ", true)],
            stretches.Select(s => (s.Text, s.RightToLeft)));
    }

    /// <summary>
    /// Each line of output is a path, a tab and a style. Regular and Book files move ahead of Bold,
    /// so Book.ttc passes Bold.otf; .pcf.gz and .pfb files are dropped, the extension is matched in
    /// either case, and a repeated path is kept once.
    /// </summary>
    [Theory]
    [InlineData("/a/Regular.ttf\tRegular\n/a/Bold.otf\tBold\n/b/Book.ttc\tBook\n", "/a/Regular.ttf|/b/Book.ttc|/a/Bold.otf")]
    [InlineData("/a/x.pcf.gz\tRegular\n/a/y.pfb\tRegular\n/a/z.TTF\tItalic\n", "/a/z.TTF")]
    [InlineData("/a/Same.ttf\tRegular\n/a/Same.ttf\tRegular\n", "/a/Same.ttf")]
    [InlineData("", "")]
    public void FontConfigParse_KeepsUsableFilesRegularStylesFirst(string output, string expected)
    {
        Assert.Equal(expected, string.Join('|', FontConfig.Parse(output)));
    }

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }
}
