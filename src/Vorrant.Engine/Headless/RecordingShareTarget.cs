using Vorrant.Engine.Backend;

namespace Vorrant.Engine.Headless;

/// <summary>A share target that records every share and reports success.</summary>
public sealed class RecordingShareTarget : IShareTarget
{
    private readonly List<(string Kind, string Content, string Title)> _shares = [];
    private readonly List<string> _mimeTypes = [];

    /// <summary>Every share in order: kind "text" or "file:" and the file's type, the text or the file's path, and the title.</summary>
    public IReadOnlyList<(string Kind, string Content, string Title)> Shares => _shares;

    /// <summary>The format of each share, aligned with <see cref="Shares"/> ("text/plain" for a text shared without one).</summary>
    public IReadOnlyList<string> MimeTypes => _mimeTypes;

    public ShareResult ShareText(string text, string title) => ShareText(text, title, "text/plain");

    public ShareResult ShareText(string text, string title, string mimeType)
    {
        _shares.Add(("text", text, title));
        _mimeTypes.Add(mimeType);
        return ShareResult.Done("Shared.");
    }

    public ShareResult ShareFile(string path, string mimeType, string message, string title)
    {
        _shares.Add(("file:" + mimeType, path, title));
        _mimeTypes.Add(mimeType);
        return ShareResult.Done("Shared.", path);
    }
}
