namespace Vorrant.Services;

/// <summary>The app's private data directory and its cache directory; both are created when asked for.</summary>
public sealed class AppPaths
{
    private readonly string _dataDirectory;
    private readonly string _cacheDirectory;
    private readonly string _stateDirectory;

    /// <summary>The given folders; the state directory, when not given, is "state" beside the cache directory.</summary>
    public AppPaths(string dataDirectory, string cacheDirectory, string? stateDirectory = null)
    {
        _dataDirectory = dataDirectory;
        _cacheDirectory = cacheDirectory;
        _stateDirectory = stateDirectory ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(cacheDirectory)) ?? cacheDirectory, "state");
    }

    /// <summary>The data directory, made on demand.</summary>
    public string DataDirectory => Ensure(_dataDirectory);

    /// <summary>The data directory's path, without making it.</summary>
    public string DataDirectoryPath => _dataDirectory;

    /// <summary>The same cache directory with another data directory (one the player chose).</summary>
    public AppPaths WithDataDirectory(string dataDirectory) => new(dataDirectory, _cacheDirectory, _stateDirectory);

    /// <summary>The cache directory, made on demand.</summary>
    public string CacheDirectory => Ensure(_cacheDirectory);

    /// <summary>The state directory's path: what belongs to this machine alone, never to a folder a sync tool carries.</summary>
    public string StateDirectoryPath => _stateDirectory;

    /// <summary>
    /// This machine's own folder for the data folder <paramref name="dataFolder"/>, made on demand: inside the state
    /// directory, named after a hash of the data folder's full path, so each data folder has its own.
    /// </summary>
    public string StateFor(string dataFolder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        var key = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(full)).AsSpan(0, 8));
        return Ensure(Path.Combine(_stateDirectory, key));
    }

    /// <summary>The desktop defaults: XDG folders on Linux, the local application-data folder elsewhere.</summary>
    public static AppPaths ForApp(string appName)
    {
        string data;
        string cache;
        string state;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            var xdgData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var xdgCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            data = Path.Combine(string.IsNullOrWhiteSpace(xdgData) ? Path.Combine(home, ".local", "share") : xdgData, appName);
            cache = string.IsNullOrWhiteSpace(xdgCache) ? Path.Combine(home, ".cache", appName) : Path.Combine(xdgCache, appName);
            var xdgState = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            state = Path.Combine(string.IsNullOrWhiteSpace(xdgState) ? Path.Combine(home, ".local", "state") : xdgState, appName);
        }
        else
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            data = Path.Combine(local, appName);
            cache = Path.Combine(Path.GetTempPath(), appName);
            state = Path.Combine(local, appName, "State");
        }

        return new AppPaths(data, cache, state);
    }

    private static string Ensure(string path)
    {
        Directory.CreateDirectory(path);
        return path;
    }
}
