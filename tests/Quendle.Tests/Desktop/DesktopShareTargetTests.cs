/*
 * Checks how DesktopShareTarget saves shared text and files below a home folder and what it puts
 * on the clipboard. Each test gets its own temporary home, an in-memory clipboard and a clock that
 * stands still, then compares the returned result with what is on disk. Text goes to both the file
 * and the clipboard, while a shared file is copied to disk and leaves the clipboard as it was.
 * Failed saves come back as a result with a reason, not as an exception.
 */
using System.Text;
using Quendle.Desktop;
using Quendle.Tests.Support;
using Vorrant.Engine.Headless;

namespace Quendle.Tests.Desktop;

public sealed class DesktopShareTargetTests : IDisposable
{
    /// <summary>
    /// Two shares in one test get the same stamp, which is what makes the name clash in the
    /// twice-in-one-second test certain.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 12, 23, 10, 15, 0);

    private readonly TempHome _home = new();
    private readonly MemoryClipboard _clipboard = new();
    private readonly DesktopShareTarget _target;

    public DesktopShareTargetTests()
    {
        _target = new DesktopShareTarget(_clipboard, _home.Path, () => Stamp);
    }

    public void Dispose() => _home.Dispose();

    [Theory]
    [InlineData("text/markdown", "Story Chain 2026-12-23 101500.md")]
    [InlineData("text/plain", "Story Chain 2026-12-23 101500.txt")]
    public void ShareText_WritesTimeStampedFileWithExtensionOfFormat(string mimeType, string expectedName)
    {
        var result = _target.ShareText("# Chain\nDone – ü\n", "Quendle - Story Chain Export", mimeType);

        var expectedPath = Path.Combine(_home.ExportFolder, expectedName);
        Assert.True(result.Succeeded);
        Assert.Equal(expectedPath, result.Path);
        // Comparing the whole listing also shows that no temporary or partial file stays beside
        // the export.
        Assert.Equal(new[] { expectedPath }, Directory.GetFiles(_home.ExportFolder));
        // Bytes are compared rather than text, because reading as text would hide a byte order
        // mark. The dash and the ü also show that the encoding is UTF-8.
        Assert.Equal(Encoding.UTF8.GetBytes("# Chain\nDone – ü\n"), File.ReadAllBytes(expectedPath));
        Assert.Contains(expectedPath, result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ShareText_WithoutFormat_SavesPlainTextFile()
    {
        var result = _target.ShareText("text", "title");

        Assert.Equal(Path.Combine(_home.ExportFolder, "Story Chain 2026-12-23 101500.txt"), result.Path);
    }

    [Fact]
    public void ShareText_PutsTheTextOnTheClipboard()
    {
        _target.ShareText("line one\nline two\n", "title", "text/markdown");

        Assert.Equal("line one\nline two\n", _clipboard.Text);
    }

    [Fact]
    public void ShareFile_CopiesFileAsHtmlAndLeavesClipboardAlone()
    {
        var source = Path.Combine(_home.Path, "StoryChain.html");
        File.WriteAllText(source, "<style>\n</style>\n");
        // A known value goes in first, so an untouched clipboard can be told from one that was
        // cleared.
        _clipboard.Text = "before";

        var result = _target.ShareFile(source, "text/html", "Quendle - Story Chain Export", "Quendle - Story Chain Export");

        var expectedPath = Path.Combine(_home.ExportFolder, "Story Chain 2026-12-23 101500.html");
        Assert.True(result.Succeeded);
        Assert.Equal(expectedPath, result.Path);
        Assert.Equal("<style>\n</style>\n", File.ReadAllText(expectedPath));
        // The source must survive: sharing copies the file and does not move it.
        Assert.True(File.Exists(source));
        Assert.Equal("before", _clipboard.Text);
    }

    [Fact]
    public void Share_TwiceInOneSecond_KeepsBothFiles()
    {
        var first = _target.ShareText("first", "title", "text/plain");
        // Both names would be "Story Chain 2026-12-23 101500.txt", so the second save has to pick
        // a free one and adds " (2)" before the extension.
        var second = _target.ShareText("second", "title", "text/plain");

        Assert.Equal(Path.Combine(_home.ExportFolder, "Story Chain 2026-12-23 101500.txt"), first.Path);
        Assert.Equal(Path.Combine(_home.ExportFolder, "Story Chain 2026-12-23 101500 (2).txt"), second.Path);
        Assert.Equal("first", File.ReadAllText(first.Path!));
        Assert.Equal("second", File.ReadAllText(second.Path!));
    }

    [Fact]
    public void Share_FolderCreatedOnDemand()
    {
        // The constructor has already run, so this shows that building a target does not create
        // the folder; the first save does.
        Assert.False(Directory.Exists(_home.ExportFolder));

        _target.ShareText("text", "title", "text/plain");

        Assert.True(Directory.Exists(_home.ExportFolder));
    }

    [Fact]
    public void ShareText_FolderCannotBeMade_FailsWithReasonAndKeepsClipboard()
    {
        // a file where the folder should be stops the save even for root, whom permission bits do not stop
        Directory.CreateDirectory(Path.Combine(_home.Path, "Documents"));
        File.WriteAllText(_home.ExportFolder, "in the way");

        var result = _target.ShareText("the chain", "title", "text/markdown");

        Assert.False(result.Succeeded);
        // No path is given on failure, so callers have to look at Succeeded before they use it.
        Assert.Null(result.Path);
        Assert.StartsWith("Could not save the export: ", result.Message, StringComparison.Ordinal);
        // The text reaches the clipboard even though the save failed, and the message says so,
        // leaving the user a way to keep the export.
        Assert.EndsWith("The text is on the clipboard.", result.Message, StringComparison.Ordinal);
        Assert.Equal("the chain", _clipboard.Text);
        // The file in the way belongs to the user and must be neither replaced nor deleted.
        Assert.Equal("in the way", File.ReadAllText(_home.ExportFolder));
    }

    [Fact]
    public void ShareFile_FolderCannotBeMade_FailsWithReason()
    {
        var source = Path.Combine(_home.Path, "StoryChain.html");
        File.WriteAllText(source, "page");
        Directory.CreateDirectory(Path.Combine(_home.Path, "Documents"));
        File.WriteAllText(_home.ExportFolder, "in the way");

        var result = _target.ShareFile(source, "text/html", "message", "title");

        Assert.False(result.Succeeded);
        Assert.StartsWith("Could not save the export: ", result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ShareFile_MissingSource_FailsAndLeavesNoEmptyFile()
    {
        var result = _target.ShareFile(Path.Combine(_home.Path, "gone.html"), "text/html", "message", "title");

        Assert.False(result.Succeeded);
        // GetFiles throws when the directory is missing, so this line also relies on the folder
        // having been made before the copy failed.
        Assert.Empty(Directory.GetFiles(_home.ExportFolder));
    }

    [Fact]
    public void Constructor_WithoutHome_SavesBelowUserProfile()
    {
        // Only the Folder property is read here; nothing is shared, so the real user profile gets
        // no file.
        var target = new DesktopShareTarget(_clipboard);

        // DoNotVerify returns the profile path even when that directory does not exist, as can
        // happen on a build machine.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(home, "Documents", "Quendle"), target.Folder);
    }
}
