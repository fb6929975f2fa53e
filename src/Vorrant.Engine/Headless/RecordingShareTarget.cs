using Vorrant.Engine.Backend;

namespace Vorrant.Engine.Headless;

/// <summary>A share target that records every share and reports success.</summary>
public sealed class RecordingShareTarget : IShareTarget
{
    private readonly List<(string Kind, string Content, string Title)> _shares = [];

    public IReadOnlyList<(string Kind, string Content, string Title)> Shares => _shares;

    public ShareResult ShareText(string text, string title)
    {
        _shares.Add(("text", text, title));
        return ShareResult.Done("Shared.");
    }

    public ShareResult ShareFile(string path, string mimeType, string message, string title)
    {
        _shares.Add(("file:" + mimeType, path, title));
        return ShareResult.Done("Shared.", path);
    }
}
