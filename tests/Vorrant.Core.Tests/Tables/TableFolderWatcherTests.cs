using Vorrant.Tables;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Tables;

public sealed class TableFolderWatcherTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Poll_RefreshesOnlyOnceTheNoticesHaveBeenQuietForTheDebounce()
    {
        var catalog = new TableCatalog(_temp.Path);
        // the watcher looks at a folder nobody writes to, so no system notice of the table's write can land
        // among the scripted ones
        using var watcher = new TableFolderWatcher(_temp.File("quiet"), catalog.Refresh, quietSeconds: 0.3);
        File.WriteAllText(_temp.File("w.md"), "# Weather\n\n- Rain\n");

        Assert.False(watcher.Poll(0.0));
        watcher.NotifyChanged();
        Assert.False(watcher.Poll(1.0));
        watcher.NotifyChanged();
        Assert.False(watcher.Poll(1.2));
        Assert.False(watcher.Poll(1.4));
        Assert.Empty(catalog.OwnTables);

        Assert.True(watcher.Poll(1.5));
        Assert.Equal("Weather", Assert.Single(catalog.OwnTables).Name);
        Assert.Equal("Weather", catalog.Find("weather")?.Name);
        Assert.False(watcher.Poll(5.0));
    }

    [Fact]
    public void SystemNotices_OfAFileWrittenOnDisk_LeadToARefresh()
    {
        var catalog = new TableCatalog(_temp.Path);
        using var watcher = catalog.Watch(quietSeconds: 0);
        Assert.True(watcher.IsWatching);

        File.WriteAllText(_temp.File("w.md"), "# Weather\n\n- Rain\n");

        // notices come on their own thread; the engine's frames would poll, here a bounded wait does
        var now = 0.0;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!catalog.OwnTables.Any() && DateTime.UtcNow < deadline)
        {
            watcher.Poll(now += 1);
            Thread.Sleep(20);
        }

        Assert.Equal("Weather", Assert.Single(catalog.OwnTables).Name);
    }
}
