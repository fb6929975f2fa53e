/*
 * Checks that AppPaths has its data and cache folders on disk by the time they are asked for, and
 * that on Linux ForApp puts the app's name under the two XDG variables. The first test works in a
 * temporary folder of its own, while the second changes variables of the whole process and so has
 * to put them back.
 */
using Vorrant.Services;

namespace Vorrant.Engine.Tests.Services;

public sealed class AppPathsTests
{
    [Fact]
    public void Directories_AreCreatedWhenAskedFor()
    {
        var root = Path.Combine(Path.GetTempPath(), "quendle-paths-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Not even the root exists yet, so the folders found below can only have been made by
            // AppPaths.
            var paths = new AppPaths(Path.Combine(root, "data"), Path.Combine(root, "cache"));

            Assert.True(Directory.Exists(paths.DataDirectory));
            Assert.True(Directory.Exists(paths.CacheDirectory));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void ForApp_OnLinux_FollowsTheXdgFolders()
    {
        // On any other system the test returns here and counts as passed, having checked nothing.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var oldData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-data");
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "/tmp/xdg-cache");

            var paths = AppPaths.ForApp("Quendle");

            Assert.Equal("/tmp/xdg-data/Quendle", paths.DataDirectory);
            Assert.Equal("/tmp/xdg-cache/Quendle", paths.CacheDirectory);
        }
        finally
        {
            // A variable that was not set was read as null, and setting null removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldData);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", oldCache);
        }
    }
}
