using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Vorrant.Engine.Backend;

namespace Quendle.Desktop;

/// <summary>
/// The desktop's stand-in for a share sheet: a shared file is copied, and a shared text is written, into
/// Documents/Quendle of the home folder (made on demand) under a time-stamped name such as
/// "Story Chain 2026-12-23 101500.html"; a shared text also goes on the clipboard. The result names the saved
/// file, or says why nothing could be saved; no share throws for a folder or file that cannot be written.
/// </summary>
public sealed class DesktopShareTarget : IShareTarget
{
    /// <summary>The start of every saved file's name.</summary>
    public const string BaseName = "Story Chain";

    private static readonly UTF8Encoding Utf8WithoutBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly IClipboard _clipboard;
    private readonly Func<DateTime> _now;

    /// <summary>
    /// Saves into <paramref name="homeFolder"/>/Documents/Quendle (the user's home folder when null), names the files
    /// by <paramref name="now"/> (the local time when null), and puts shared texts on <paramref name="clipboard"/>.
    /// </summary>
    public DesktopShareTarget(IClipboard clipboard, string? homeFolder = null, Func<DateTime>? now = null)
    {
        _clipboard = clipboard;
        _now = now ?? (static () => TimeProvider.System.GetLocalNow().DateTime);
        var home = homeFolder
            ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        Folder = Path.Combine(home, "Documents", "Quendle");
    }

    /// <summary>The folder the shared documents are saved in.</summary>
    public string Folder { get; }

    /// <summary>Saves the text as a .txt file and puts it on the clipboard.</summary>
    public ShareResult ShareText(string text, string title) => ShareText(text, title, "text/plain");

    /// <summary>Saves the text with the extension its format calls for (.md for Markdown, .txt otherwise) and puts it on the clipboard.</summary>
    public ShareResult ShareText(string text, string title, string mimeType)
    {
        // the clipboard comes first so that the text is at hand even when the folder cannot be written
        var copied = TryCopyToClipboard(text);
        var saved = Save(ExtensionFor(mimeType, ".txt"), stream =>
        {
            var bytes = Utf8WithoutBom.GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
        });
        if (saved.Path is null)
        {
            return ShareResult.Failed(
                "Could not save the export: " + saved.Error + (copied ? " The text is on the clipboard." : ""));
        }

        return ShareResult.Done(
            "Saved to " + saved.Path + (copied ? " and copied to the clipboard." : "."), saved.Path);
    }

    /// <summary>Copies the file into the folder under a time-stamped name with the extension of its type.</summary>
    public ShareResult ShareFile(string path, string mimeType, string message, string title)
    {
        var fallback = Path.GetExtension(path);
        var saved = Save(ExtensionFor(mimeType, string.IsNullOrEmpty(fallback) ? ".txt" : fallback), stream =>
        {
            using var source = File.OpenRead(path);
            source.CopyTo(stream);
        });
        return saved.Path is null
            ? ShareResult.Failed("Could not save the export: " + saved.Error)
            : ShareResult.Done("Saved to " + saved.Path + ".", saved.Path);
    }

    private static string ExtensionFor(string mimeType, string fallback) => mimeType switch
    {
        "text/html" => ".html",
        "text/markdown" => ".md",
        "text/plain" => ".txt",
        _ => fallback,
    };

    private (string? Path, string? Error) Save(string extension, Action<Stream> write)
    {
        string? target = null;
        try
        {
            Directory.CreateDirectory(Folder);
            var stamp = _now().ToString("yyyy-MM-dd HHmmss", CultureInfo.InvariantCulture);
            using var stream = CreateUnique(stamp, extension, out target);
            write(stream);
            return (target, null);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // a half-written file would pass for a finished export
            TryDelete(target);
            return (null, error.Message);
        }
    }

    // several exports within one second get " (2)", " (3)", ... rather than replacing each other
    private FileStream CreateUnique(string stamp, string extension, out string path)
    {
        for (var attempt = 1; ; attempt++)
        {
            var suffix = attempt == 1 ? "" : string.Create(CultureInfo.InvariantCulture, $" ({attempt})");
            var candidate = Path.Combine(Folder, BaseName + " " + stamp + suffix + extension);
            try
            {
                var stream = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write);
                path = candidate;
                return stream;
            }
            catch (IOException) when (File.Exists(candidate) || Directory.Exists(candidate))
            {
                if (attempt >= 1000)
                {
                    throw;
                }
            }
        }
    }

    private bool TryCopyToClipboard(string text)
    {
        try
        {
            _clipboard.SetText(text);
            return true;
        }
        catch (Exception error) when (error is InvalidOperationException or IOException or ExternalException)
        {
            return false;
        }
    }

    private static void TryDelete(string? path)
    {
        if (path is null)
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // nothing more can be done about a file that cannot be written or removed
        }
    }
}
