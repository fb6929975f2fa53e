using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Quendle.Backend;

/// <summary>
/// Asks the system's fontconfig, through its <c>fc-list</c> tool, which installed fonts have a
/// glyph for a codepoint. A child process rather than binding libfontconfig: it ties the app to
/// no library version or memory-ownership rules, and where fontconfig is missing the start simply
/// fails and the answer is "none". A lookup costs a few milliseconds and is made only for a
/// codepoint that no font already open covers.
/// </summary>
internal static class FontConfig
{
    private const int TimeoutMilliseconds = 2000;
    private const int MaxCandidates = 8;

    /// <summary>Font files with outlines covering the codepoint, regular styles first; empty when fontconfig is absent.</summary>
    public static IReadOnlyList<string> FilesFor(int codepoint) =>
        Query(string.Create(CultureInfo.InvariantCulture, $":charset={codepoint:x}:outline=True:scalable=True"));

    /// <summary>Colour font files that draw emoji (a grinning face among them), regular styles first; empty when fontconfig is absent.</summary>
    public static IReadOnlyList<string> ColorEmojiFiles() => Query(":charset=1f600:color=True");

    private static IReadOnlyList<string> Query(string pattern)
    {
        var start = new ProcessStartInfo("fc-list")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--format=%{file}\t%{style[0]}\n");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process == null)
                return [];
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(TimeoutMilliseconds))
            {
                process.Kill();
                return [];
            }

            return Parse(output.Result);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            return [];
        }
    }

    /// <summary>Reads fc-list's lines of file and style: usable formats only, regular styles first.</summary>
    internal static IReadOnlyList<string> Parse(string output)
    {
        var regular = new List<string>();
        var other = new List<string>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var tab = line.IndexOf('\t', StringComparison.Ordinal);
            var file = tab < 0 ? line : line[..tab];
            var style = tab < 0 ? "" : line[(tab + 1)..];
            var extension = Path.GetExtension(file).ToLowerInvariant();
            if (extension is not (".ttf" or ".otf" or ".ttc" or ".otc"))
                continue;
            (style is "Regular" or "Book" or "Normal" or "Medium" or "" ? regular : other).Add(file);
        }

        return [.. regular.Concat(other).Distinct(StringComparer.Ordinal).Take(MaxCandidates)];
    }
}
