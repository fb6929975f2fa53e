namespace Vorrant.Tables;

/// <summary>
/// Tells when the tables folder changed on disk. The operating system's notices arrive on another thread
/// and only mark the folder as changed; <see cref="Poll"/>, called on the app's own frame with the engine
/// clock's time, runs the refresh once no notice has come for the quiet time, so an editor's burst of
/// writes is read once, and the tables are only ever touched on the frame's thread. Made by
/// <see cref="TableCatalog.Watch"/>.
/// </summary>
public sealed class TableFolderWatcher : IDisposable
{
    private readonly Func<bool> _refresh;
    private readonly double _quietSeconds;
    private FileSystemWatcher? _watcher;
    private int _notices;
    private int _noticesSeen;
    private double _lastNoticeTime = -1;

    /// <summary>Watches the folder at <paramref name="path"/> (made when missing) and runs <paramref name="refresh"/> from <see cref="Poll"/>; <paramref name="quietSeconds"/> is the debounce.</summary>
    public TableFolderWatcher(string path, Func<bool> refresh, double quietSeconds = 0.3)
    {
        _refresh = refresh;
        _quietSeconds = quietSeconds;
        try
        {
            Directory.CreateDirectory(path);
            _watcher = new FileSystemWatcher(path)
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
                IncludeSubdirectories = false,
            };
            foreach (var extension in Import.ForeignTables.Extensions)
            {
                _watcher.Filters.Add("*" + extension);
            }

            _watcher.Changed += OnNotice;
            _watcher.Created += OnNotice;
            _watcher.Deleted += OnNotice;
            _watcher.Renamed += OnNotice;
            // a lost notice (buffer overflow) still means something changed
            _watcher.Error += (_, _) => Interlocked.Increment(ref _notices);
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            // without notices the folder is still read at start and on every explicit refresh
            _watcher?.Dispose();
            _watcher = null;
        }
    }

    /// <summary>Whether the operating system's notices are arriving.</summary>
    public bool IsWatching => _watcher is not null;

    /// <summary>Marks the folder as changed, as a notice from the system does.</summary>
    public void NotifyChanged() => Interlocked.Increment(ref _notices);

    /// <summary>Runs the refresh when a change was noticed and <paramref name="now"/> (seconds, any origin) is the quiet time past the latest; true when tables changed.</summary>
    public bool Poll(double now)
    {
        var notices = Volatile.Read(ref _notices);
        if (notices != _noticesSeen)
        {
            _noticesSeen = notices;
            _lastNoticeTime = now;
            return false;
        }

        if (_lastNoticeTime < 0 || now - _lastNoticeTime < _quietSeconds)
        {
            return false;
        }

        _lastNoticeTime = -1;
        return _refresh();
    }

    public void Dispose()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    private void OnNotice(object sender, FileSystemEventArgs e) => Interlocked.Increment(ref _notices);
}
