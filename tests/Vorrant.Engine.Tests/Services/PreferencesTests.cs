/*
 * Checks that preferences reach the disk only through Save, come back in a new instance, and
 * survive a damaged file by moving it aside and starting empty. Each test works in its own
 * temporary folder, made in the constructor and deleted in Dispose.
 */
using Vorrant.Engine.Services;

namespace Vorrant.Engine.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quendle-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void SavedValues_AreReadBackByANewInstance()
    {
        var path = Path.Combine(_folder, "prefs.json");
        var first = new Preferences(path);
        first.SetString("Datastore_Default", "QUJD");
        first.Save();

        // A second instance has only the file to read from, so the value cannot come from the
        // first one's memory.
        var second = new Preferences(path);

        Assert.Equal("QUJD", second.GetString("Datastore_Default"));
        Assert.Equal("fallback", second.GetString("missing", "fallback"));
    }

    [Fact]
    public void UnsavedValues_DoNotReachTheDisk()
    {
        var path = Path.Combine(_folder, "prefs.json");
        new Preferences(path).SetString("k", "v");

        Assert.False(File.Exists(path));
    }

    [Fact]
    public void DamagedFile_IsKeptAsideAndPreferencesStartEmpty()
    {
        var path = Path.Combine(_folder, "prefs.json");
        File.WriteAllText(path, "{ not json");
        var sink = new MemoryLogSink();

        // The constructor itself reads the file, so the renaming and the warning have happened by
        // the time it returns.
        var preferences = new Preferences(path, new Log(sink), new FixedTime(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero)));

        Assert.False(preferences.HasKey("k"));
        // the name's stamp is the host's wall-clock time, not the machine's
        var aside = Assert.Single(Directory.GetFiles(_folder, "prefs.json.damaged-*"));
        // The stamp is the date and time run together: 23 December 2026, 10:15:00 gives
        // 20261223-101500.
        Assert.Equal("prefs.json.damaged-20261223-101500", Path.GetFileName(aside));
        Assert.Equal("{ not json", File.ReadAllText(aside));
        Assert.Contains(sink.Messages(LogLevel.Warning), m => m.Contains(aside, StringComparison.Ordinal));
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// Local time is fixed to UTC, so the expected file name is the same on a machine in any
        /// time zone.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => now;
    }
}
