/*
 * Runs the story export from the main controller down to files on disk, with a headless host, a
 * temporary home and an in-memory clipboard. The constructor gives the host a real
 * DesktopShareTarget, loads the main scene and adds one oracle card; each test then calls an
 * export method and looks at the saved file, the clipboard and the notice shown to the user.
 */
using Quendle.Desktop;
using Quendle.Tests.Support;
using Vorrant.Engine.Headless;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;

namespace Quendle.Tests.Desktop;

public sealed class DesktopExportTests : IDisposable
{
    private readonly TempHome _home = new();
    private readonly MemoryClipboard _clipboard = new();
    private readonly HeadlessHost _host;
    private readonly MainController _main;

    public DesktopExportTests()
    {
        // The fixed clock makes file names predictable: 10:15:00 on that day becomes "2026-12-23
        // 101500".
        var target = new DesktopShareTarget(_clipboard, _home.Path, () => new DateTime(2026, 12, 23, 10, 15, 0));
        _host = new HeadlessHost(share: target);
        QuendleScenes.Register(_host.Host);
        _host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        _host.Frame();
        _main = _host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
        // The card carries rich-text tags, so the text exports show that bold and size tags are
        // dropped and the break becomes a new line.
        _main.StoryController.AddStoryBlock("<b><size=110%>Likely</size></b><br>[6] Yes", StoryController.BlockType.Oracle);
    }

    public void Dispose()
    {
        // The host goes first, so the home folder is not deleted under a host that is still alive.
        _host.Dispose();
        _home.Dispose();
    }

    [Fact]
    public void ExportAsHtml_SavesPageInDocumentsAndNoticeNamesIt()
    {
        _main.ExportController.ExportAsHtml();

        var saved = Path.Combine(_home.ExportFolder, "Story Chain 2026-12-23 101500.html");
        // The HTML export leaves its page in the cache directory, and the copy in the export
        // folder must match it.
        Assert.Equal(File.ReadAllText(Path.Combine(_host.Host.Paths.CacheDirectory, "StoryChain.html")), File.ReadAllText(saved));
        Assert.Equal("Saved to " + saved + ".", _main.ExportController.LastNotice);
        Assert.Equal("", _clipboard.Text);
    }

    [Fact]
    public void ExportAsMarkdown_SavesMdFileAndCopiesTheText()
    {
        _main.ExportController.ExportAsMarkdown();

        var saved = Path.Combine(_home.ExportFolder, "Story Chain 2026-12-23 101500.md");
        Assert.Equal("```\nLikely\n[6] Yes\n```\n\n", File.ReadAllText(saved));
        Assert.Equal("```\nLikely\n[6] Yes\n```\n\n", _clipboard.Text);
        Assert.Equal("Saved to " + saved + " and copied to the clipboard.", _main.ExportController.LastNotice);
    }

    [Fact]
    public void ExportAsPlainText_SavesTxtFile()
    {
        _main.ExportController.ExportAsPlainText();

        Assert.True(File.Exists(Path.Combine(_home.ExportFolder, "Story Chain 2026-12-23 101500.txt")));
    }

    [Fact]
    public void Export_DocumentsFolderBlocked_NoticeSaysWhyAndAppGoesOn()
    {
        // A plain file at the export folder's path keeps the directory from being created.
        Directory.CreateDirectory(Path.Combine(_home.Path, "Documents"));
        File.WriteAllText(_home.ExportFolder, "in the way");
        var errorsBefore = _host.Host.ReportedErrors.Count;

        _main.ExportController.ExportAsHtml();
        _host.Frame();

        Assert.StartsWith("Could not save the export: ", _main.ExportController.LastNotice, StringComparison.Ordinal);
        // The failure reaches the user as a notice and must not count as an error of the host as
        // well.
        Assert.Equal(errorsBefore, _host.Host.ReportedErrors.Count);
        Assert.Single(_main.StoryController.StoryChain);
    }
}
