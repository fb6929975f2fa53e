namespace Vorrant.Engine.Services;

/// <summary>The app's private data directory and its cache directory; both are created when asked for.</summary>
public sealed class AppPaths
{
    private readonly string _dataDirectory;
    private readonly string _cacheDirectory;

    public AppPaths(string dataDirectory, string cacheDirectory)
    {
        _dataDirectory = dataDirectory;
        _cacheDirectory = cacheDirectory;
    }

    /// <summary>The data directory, made on demand.</summary>
    public string DataDirectory => Ensure(_dataDirectory);

    /// <summary>The data directory's path, without making it.</summary>
    public string DataDirectoryPath => _dataDirectory;

    /// <summary>The same cache directory with another data directory (one the player chose).</summary>
    public AppPaths WithDataDirectory(string dataDirectory) => new(dataDirectory, _cacheDirectory);

    /// <summary>The cache directory, made on demand.</summary>
    public string CacheDirectory => Ensure(_cacheDirectory);

    /// <summary>The desktop defaults: XDG folders on Linux, the local application-data folder elsewhere.</summary>
    public static AppPaths ForApp(string appName)
    {
        string data;
        string cache;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            var xdgData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var xdgCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            data = Path.Combine(string.IsNullOrWhiteSpace(xdgData) ? Path.Combine(home, ".local", "share") : xdgData, appName);
            cache = string.IsNullOrWhiteSpace(xdgCache) ? Path.Combine(home, ".cache", appName) : Path.Combine(xdgCache, appName);
        }
        else
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            data = Path.Combine(local, appName);
            cache = Path.Combine(Path.GetTempPath(), appName);
        }

        return new AppPaths(data, cache);
    }

    private static string Ensure(string path)
    {
        Directory.CreateDirectory(path);
        return path;
    }
}
