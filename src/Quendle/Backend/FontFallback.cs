using System.Globalization;

namespace Quendle.Backend;

/// <summary>
/// Where to draw a codepoint the interface font lacks: the fallback fonts shipped with the app in
/// their order, then the system's fonts. Nothing is opened until a codepoint needs it, so a start
/// with text the interface font covers reads no fallback at all. Answers are kept per codepoint,
/// the negative ones too, so a character nothing covers costs one search.
/// </summary>
internal sealed class FontFallback : IDisposable
{
    private readonly IReadOnlyList<string> _bundled;
    private readonly Func<int, IReadOnlyList<string>> _systemFonts;
    private readonly List<FontFace> _open = [];
    private readonly HashSet<string> _tried = new(StringComparer.Ordinal);
    private readonly Dictionary<int, FontFace?> _answers = [];
    private int _bundledTried;

    /// <param name="bundled">Font files shipped with the app, searched first, in this order.</param>
    /// <param name="systemFonts">Installed font files covering a codepoint, best first.</param>
    public FontFallback(IReadOnlyList<string> bundled, Func<int, IReadOnlyList<string>> systemFonts)
    {
        _bundled = bundled;
        _systemFonts = systemFonts;
    }

    /// <summary>The fallback faces opened so far, in search order.</summary>
    public IReadOnlyList<FontFace> Open => _open;

    /// <summary>Number of times the system was asked, for tests and diagnostics.</summary>
    public int SystemLookups { get; private set; }

    /// <summary>The face that draws the codepoint, or null when none does.</summary>
    public FontFace? FaceFor(int codepoint)
    {
        if (_answers.TryGetValue(codepoint, out var known))
            return known;
        var face = Search(codepoint);
        _answers[codepoint] = face;
        return face;
    }

    private FontFace? Search(int codepoint)
    {
        foreach (var face in _open)
        {
            if (face.Info.HasGlyph(codepoint))
                return face;
        }

        while (_bundledTried < _bundled.Count)
        {
            var face = OpenNew(_bundled[_bundledTried++]);
            if (face != null && face.Info.HasGlyph(codepoint))
                return face;
        }

        if (!WorthAskingTheSystem(codepoint))
            return null;
        SystemLookups++;
        foreach (var path in _systemFonts(codepoint))
        {
            var face = OpenNew(path);
            if (face != null && face.Info.HasGlyph(codepoint))
                return face;
        }

        return null;
    }

    // private-use and unassigned codepoints have no font to find
    private static bool WorthAskingTheSystem(int codepoint) =>
        CharUnicodeInfo.GetUnicodeCategory(codepoint) is not (UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.Surrogate or UnicodeCategory.Control or UnicodeCategory.Format);

    private FontFace? OpenNew(string path)
    {
        if (!_tried.Add(System.IO.Path.GetFullPath(path)))
            return null;
        var face = FontFace.TryOpen(path);
        if (face != null)
            _open.Add(face);
        return face;
    }

    public void Dispose()
    {
        foreach (var face in _open)
            face.Dispose();
        _open.Clear();
    }
}
