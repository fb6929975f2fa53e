using BenchmarkDotNet.Attributes;
using Quendle.Backend;
using Vorrant.Engine.Backend;

namespace Quendle.Bench;

/// <summary>
/// What the interface font costs at start-up: the four faces read and their character maps parsed
/// (the baseline, all a start did before fallback fonts), against the fonts as the app makes them
/// now, with the fallbacks set up but not read. Goal: ratio within 1.10. The first use of the CJK
/// fallback, paid once when text first needs it, is measured on its own.
/// </summary>
[MemoryDiagnoser]
public class FontStartupBenchmarks
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    [Benchmark(Baseline = true)]
    public int InterfaceFacesOnly()
    {
        var count = 0;
        foreach (var file in new[] { RaylibFonts.RegularFile, RaylibFonts.BoldFile, RaylibFonts.ItalicFile, RaylibFonts.BoldItalicFile })
        {
            using var face = new FontFace(Path.Combine(Folder, file));
            count += face.Glyphs.Count;
        }

        return count;
    }

    [Benchmark]
    public int InterfaceFontWithFallbacks()
    {
        using var fonts = new RaylibFonts(Folder, _ => []);
        return fonts.Face(FontStyle.Regular).Glyphs.Count + fonts.Face(FontStyle.Bold).Glyphs.Count
            + fonts.Face(FontStyle.Italic).Glyphs.Count + fonts.Face(FontStyle.BoldItalic).Glyphs.Count
            + fonts.Fallback.Open.Count;
    }

    [Benchmark]
    public int FirstCjkCharacter()
    {
        using var fallback = new FontFallback([.. RaylibFonts.FallbackFiles.Select(f => Path.Combine(Folder, f))], _ => []);
        return fallback.FaceFor(0x65E5)!.Glyphs.Count;
    }
}
