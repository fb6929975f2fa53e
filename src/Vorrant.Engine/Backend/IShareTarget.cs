namespace Vorrant.Engine.Backend;

/// <summary>Where an exported document goes: a share sheet on a phone, a folder on a desktop.</summary>
public interface IShareTarget
{
    /// <summary>Shares a text. Returns what happened, for a notice.</summary>
    ShareResult ShareText(string text, string title);

    /// <summary>
    /// Shares a text whose format is named by <paramref name="mimeType"/> ("text/markdown", "text/plain"), so a
    /// target that stores it can pick a fitting file type. Returns what happened, for a notice. A target that
    /// has no use for the format shares it as plain text.
    /// </summary>
    ShareResult ShareText(string text, string title, string mimeType) => ShareText(text, title);

    /// <summary>Shares one file. Returns what happened, for a notice.</summary>
    ShareResult ShareFile(string path, string mimeType, string message, string title);
}

/// <summary>The outcome of a share: where the document went, or why it could not go there.</summary>
public sealed record ShareResult(bool Succeeded, string Message, string? Path = null)
{
    public static ShareResult Done(string message, string? path = null) => new(true, message, path);

    public static ShareResult Failed(string message) => new(false, message);
}
