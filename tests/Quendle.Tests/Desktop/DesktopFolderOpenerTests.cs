/*
 * Checks that opening a folder gives its outcome as a value: null once the handler was started,
 * otherwise a sentence that says what went wrong. The handler's path goes in through the
 * constructor, and /bin/true exits at once without opening a window.
 */
using Quendle.Desktop;

namespace Quendle.Tests.Desktop;

public sealed class DesktopFolderOpenerTests
{
    [Fact]
    public void Open_StartsTheHandlerWithTheFolder()
    {
        var folder = Directory.CreateTempSubdirectory("quendle-open-").FullName;
        try
        {
            Assert.Null(new DesktopFolderOpener("/bin/true").Open(folder));
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    [Fact]
    public void Open_WithoutAHandler_SaysSoInsteadOfThrowing()
    {
        var problem = new DesktopFolderOpener("/nonexistent/xdg-open").Open(Path.GetTempPath());

        Assert.NotNull(problem);
        Assert.Contains("this desktop has no /nonexistent/xdg-open", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Open_OfAMissingFolder_SaysSo()
    {
        // The handler exists here, so the message can only concern the folder.
        Assert.Equal("The folder /nonexistent/quendle is not there.", new DesktopFolderOpener("/bin/true").Open("/nonexistent/quendle"));
    }
}
