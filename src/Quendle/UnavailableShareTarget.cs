using Vorrant.Engine.Backend;

namespace Quendle;

/// <summary>Stands in until the desktop share target is wired: every share fails with a notice and nothing is lost.</summary>
internal sealed class UnavailableShareTarget : IShareTarget
{
    public ShareResult ShareText(string text, string title) => ShareResult.Failed("Sharing is not available in this build.");

    public ShareResult ShareFile(string path, string mimeType, string message, string title) =>
        ShareResult.Failed("Sharing is not available in this build.");
}
