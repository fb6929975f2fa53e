/*
 * Checks how Preferences keeps texts in a JSON file: what Save writes, how a file in an old place
 * is taken in, and what happens when the file cannot be read. Each test case gets a new instance
 * of this class and so a temporary folder of its own, made in the constructor and deleted in
 * Dispose. Most tests write a file or save one instance, then open a second instance on the same
 * path, so that a value can only have come through the disk. FixedTime makes the name of a damaged
 * file predictable.
 */
using Vorrant.Engine.Tests.Support;
using Vorrant.Services;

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

        // The two instances share nothing but the path, so the value must come from the saved
        // file.
        var second = new Preferences(path);

        Assert.Equal("QUJD", second.GetString("Datastore_Default"));
        Assert.Equal("fallback", second.GetString("missing", "fallback"));
    }

    // a file an earlier version kept in the data folder is taken in once, where there is none of this machine's yet,
    // and goes either way; a fresh start writes only the new place
    [Theory]
    [InlineData("old", null, "old")]
    [InlineData("old", "own", "own")]
    [InlineData(null, "own", "own")]
    [InlineData(null, null, "")]
    public void AFileInTheOldPlace_IsTakenInOnce_AndGoes(string? old, string? own, string expected)
    {
        var oldPath = Path.Combine(_folder, "data", Preferences.FileName);
        var path = Path.Combine(_folder, "state", "abc", Preferences.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(oldPath)!);
        // Each value given is saved by an instance of its own at its place, and a null leaves no
        // file there. Only the old file's folder is made beforehand; when own is null, the folder
        // of the new path does not exist until Preferences makes it.
        foreach (var (value, at) in new[] { (old, oldPath), (own, path) })
        {
            if (value is not null)
            {
                var written = new Preferences(at);
                written.SetString("Theme", value);
                written.Save();
            }
        }

        var preferences = new Preferences(path, oldPath: oldPath);
        preferences.SetString("Volume", "0.5");
        // The expected outcome includes a value set after the taking in, so one Save must write
        // both the old Theme and the new Volume to the new path.
        preferences.Save();

        Assert.Equal(expected, preferences.GetString("Theme"));
        Assert.False(File.Exists(oldPath));
        // Both texts are read by fresh instances. The second is not told of the old path, so
        // Volume must stand in the new file itself.
        Assert.Equal((expected, "0.5"), (new Preferences(path, oldPath: oldPath).GetString("Theme"), new Preferences(path).GetString("Volume")));
        // The new folder holds the preferences file alone, so a save may leave no temporary file
        // beside it.
        Assert.Equal([Preferences.FileName], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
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

        // The fixed clock reads 23 December 2026, 10:15:00 UTC, which gives the stamp
        // 20261223-101500 expected below.
        var preferences = new Preferences(path, new Log(sink), new FixedTime(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero)));

        Assert.False(preferences.HasKey("k"));
        // the name's stamp is the host's wall-clock time, not the machine's
        var aside = Assert.Single(Directory.GetFiles(_folder, "prefs.json.damaged-*"));
        Assert.Equal("prefs.json.damaged-20261223-101500", Path.GetFileName(aside));
        Assert.Equal("{ not json", File.ReadAllText(aside));
        Assert.Contains(sink.Messages(LogLevel.Warning), m => m.Contains(aside, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case pairs a kind of damage with the text to write. Where NonRegularFiles.Make knows
    /// the kind, as with "a folder" or "too large", the text goes unused; "empty" is not among
    /// those and really is written as an empty file.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "cut", "{\"Theme\": \"dark\", \"Pinned" },
        { "noise", "\u0001\u00ff\u0003 ~~~ binary junk" },
        { "empty", "" },
        { "a list", "[\"Theme\", \"dark\"]" },
        { "a number for a text", "{\"Theme\": \"dark\", \"TextSize\": 3}" },
        { "deep nesting", "{\"Theme\": \"dark\", \"x\": " + new string('[', 10_000) + new string(']', 10_000) + "}" },
        { "a folder", "" },
        { "a fifo", "" },
        { "a link to /dev/zero", "" },
        { "too large", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_IsKeptAsideNamedInTheProblemAndNeverThrows(string damage, string text)
    {
        var path = Path.Combine(_folder, "prefs.json");
        if (!NonRegularFiles.Make(path, damage, Preferences.MaxFileBytes))
        {
            File.WriteAllText(path, text);
        }

        // Opening a FIFO or reading an endless device could block for good, so the constructor
        // runs under a time limit and a hang becomes a failed test.
        var preferences = NonRegularFiles.Within(() => new Preferences(path, null, new FixedTime(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero))));

        var aside = path + ".damaged-20261223-101500";
        Assert.NotNull(preferences.Problem);
        Assert.Contains(aside, preferences.Problem, StringComparison.Ordinal);
        // What was moved may be a file, a folder or a link, and no single check covers all three,
        // so any one of them will do.
        Assert.True(File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null);
        Assert.False(File.Exists(path) || Directory.Exists(path));
        // the texts beside a damaged value are still taken
        Assert.Equal(damage is "a number for a text" ? "dark" : "", preferences.GetString("Theme"));
        // With the damaged entry out of the way, the same path must take a normal save again.
        preferences.SetString("Theme", "light");
        preferences.Save();
        Assert.Equal("light", new Preferences(path).GetString("Theme"));
    }

    [Fact]
    public void LoneSurrogates_AreReadAsReplacementCharacters()
    {
        var path = Path.Combine(_folder, "prefs.json");
        File.WriteAllText(path, "{\"Na\\ud800me\": \"a\\udc00b\"}");

        var preferences = new Preferences(path);

        Assert.Null(preferences.Problem);
        Assert.Equal("a\uFFFDb", preferences.GetString("Na\uFFFDme"));
        Assert.True(File.Exists(path));
    }
}
