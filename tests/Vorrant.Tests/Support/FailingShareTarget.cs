using Vorrant.Engine.Backend;

namespace Vorrant.Tests.Support;

/// <summary>A share target that knows no formats and refuses every share with a fixed reason.</summary>
public sealed class FailingShareTarget : IShareTarget
{
    public const string Reason = "The share sheet is not available.";

    public int Calls { get; private set; }

    public ShareResult ShareText(string text, string title)
    {
        Calls++;
        return ShareResult.Failed(Reason);
    }

    public ShareResult ShareFile(string path, string mimeType, string message, string title)
    {
        Calls++;
        return ShareResult.Failed(Reason);
    }
}
