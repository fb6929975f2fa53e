/*
 * Checks AppSettings against a real preferences file in a temporary folder. Stored writes raw
 * strings through one Preferences object and loads the settings through a second, so the values
 * pass through the disk on their way in, while FileValues reads the same file as plain JSON to see
 * what a setter left there. Setting the theme or the text scale also changes the static Theme,
 * which outlives a test, so Dispose puts the dark palette and a scale of 1 back.
 */
using System.Text.Json;
using Vorrant.Engine.Backend;
using Vorrant.Services;
using Vorrant.Scenes;
using Vorrant.Settings;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Settings;

/// <summary>The one owner of the settings: what it reads from the preferences, what it accepts, what it writes and tells.</summary>
public sealed class AppSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
        Theme.Current = Palette.Dark;
        Theme.TextScale = 1;
    }

    private string PreferencesFile => _folder.File(Preferences.FileName);

    private AppSettings Stored(params (string Key, string Value)[] values)
    {
        var preferences = new Preferences(PreferencesFile);
        foreach (var (key, value) in values)
        {
            preferences.SetString(key, value);
        }

        // Saved even when no value was given: FileValues would throw on a missing file, and the
        // refusal test needs an empty one to read.
        preferences.Save();
        return AppSettings.Load(new Preferences(PreferencesFile));
    }

    private Dictionary<string, string> FileValues() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(PreferencesFile))!;

    /// <summary>
    /// Numbers outside 0.75 to 2 land on the nearer bound, so 5 gives 2; text that is no finite
    /// number gives 1. The comma makes "1,5" unreadable, so it becomes neither 1.5 nor 15.
    /// </summary>
    [Theory]
    [InlineData("1.25", 1.25f)]
    [InlineData("5", 2f)]
    [InlineData("0.1", 0.75f)]
    [InlineData("NaN", 1f)]
    [InlineData("Infinity", 1f)]
    [InlineData("1,5", 1f)]
    public void StoredTextScale_IsReadClampedOrFallsBack(string stored, float expected) =>
        Assert.Equal(expected, Stored((AppSettings.TextScaleKey, stored)).TextScale);

    /// <summary>
    /// The range is 0 to 1. Both "3" and "loud" end at 1, the first by clamping and the second by
    /// falling back.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("3", 1f)]
    [InlineData("-1", 0f)]
    [InlineData("loud", 1f)]
    public void StoredVolume_IsReadClampedOrFallsBack(string stored, float expected) =>
        Assert.Equal(expected, Stored((AppSettings.VolumeKey, stored)).Volume);

    [Fact]
    public void AnOlderPreferencesFile_IsReadWhole()
    {
        var settings = Stored(
            (AppSettings.TextScaleKey, "1.5"), (AppSettings.ThemeKey, "High contrast"), (AppSettings.SoundKey, "off"),
            (AppSettings.VolumeKey, "0.25"), (AppSettings.ReduceMotionKey, "on"), (AppSettings.WindowKey, "40,30,700,800,max"),
            (AppSettings.PinnedTablesKey, "[\"Weather\",\"Loot\"]"), ("Datastore_Default", "kept as it is"));

        Assert.Equal(
            (1.5f, Palette.HighContrast.Name, false, 0.25f, true, new WindowPlacement(40, 30, 700, 800, true)),
            (settings.TextScale, settings.Theme, settings.Sound, settings.Volume, settings.ReduceMotion, settings.Window));
        Assert.Equal(["Weather", "Loot"], settings.PinnedTables);
    }

    [Fact]
    public void ASetting_IsWrittenUnderItsKeyInTheFormatOfBefore_AndLeavesTheOtherKeys()
    {
        var settings = Stored(("Datastore_Default", "image"));

        settings.TextScale = 1.25f;
        settings.Window = new WindowPlacement(-10, 20, 640, 480, false);
        settings.PinnedTables = ["Weather"];

        // One set value writes the whole group of settings: theme, sound, volume and reduced
        // motion appear with their defaults although nothing here set them.
        Assert.Equal(new Dictionary<string, string>
        {
            ["Datastore_Default"] = "image",
            [AppSettings.TextScaleKey] = "1.25",
            [AppSettings.ThemeKey] = "Dark",
            [AppSettings.SoundKey] = "on",
            [AppSettings.VolumeKey] = "1",
            [AppSettings.ReduceMotionKey] = "off",
            [AppSettings.WindowKey] = "-10,20,640,480,normal",
            [AppSettings.PinnedTablesKey] = "[\"Weather\"]",
        }, FileValues());
    }

    [Theory]
    [InlineData(3f, 2f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1.1f, 1.1f)]
    public void TextScale_IsClampedToItsRange_AndPutInForce(float set, float expected)
    {
        var settings = Stored();

        settings.TextScale = set;

        Assert.Equal((expected, expected), (settings.TextScale, Theme.TextScale));
        // A fresh load shows that the setter saved at once, that it saved the clamped value, and
        // that 1.1 comes back from its text as the same float.
        Assert.Equal(expected, AppSettings.Load(new Preferences(PreferencesFile)).TextScale);
    }

    [Fact]
    public void ValuesThatAreNoSetting_AreRefused_AndNothingIsWritten()
    {
        var settings = Stored();

        Assert.Throws<ArgumentException>(() => settings.Theme = "Neon");
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.TextScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.Volume = float.PositiveInfinity);
        Assert.Throws<ArgumentException>(() => settings.Window = new WindowPlacement(0, 0, 0, 480, false));

        // A single accepted assignment would have written the full group of keys, so an empty file
        // proves that each refusal came before the save.
        Assert.Empty(FileValues());
        Assert.Equal((Palette.Dark.Name, 1f, 1f, (WindowPlacement?)null), (settings.Theme, settings.TextScale, settings.Volume, settings.Window));
    }

    [Fact]
    public void Changed_TellsEachNewValueOnce_AndNothingForTheSameValue()
    {
        var settings = Stored();
        var told = new List<AppSettings.Setting>();
        settings.Changed += told.Add;

        settings.Theme = Palette.Light.Name;
        settings.Theme = Palette.Light.Name;
        settings.ReduceMotion = true;
        settings.ToggleReduceMotion();
        // The volume is 1 by default, so this sets the same value and tells nothing.
        settings.Volume = 1;
        // Blank names and repeats that differ only in case are dropped, which leaves "Weather"
        // alone; the next assignment is therefore no change.
        settings.PinnedTables = ["Weather", "weather", " "];
        settings.PinnedTables = ["Weather"];

        Assert.Equal([AppSettings.Setting.Theme, AppSettings.Setting.ReduceMotion, AppSettings.Setting.ReduceMotion, AppSettings.Setting.PinnedTables], told);
        Assert.Same(Palette.Light, Theme.Current);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Weather\":1}")]
    [InlineData("[\"\", null, \"Loot\", \"LOOT\", \"Weather\"]")]
    public void StoredPins_ThatCannotBeReadWhole_KeepWhatIsGood(string stored)
    {
        var pins = Stored((AppSettings.PinnedTablesKey, stored)).PinnedTables;

        // Only the third input is a list. Its empty and null entries go, "LOOT" repeats "Loot",
        // and the first spelling and the order stay; the other two inputs give no pins.
        Assert.Equal(stored.StartsWith('[') ? ["Loot", "Weather"] : [], pins);
    }

    [Fact]
    public void AFailedWrite_KeepsTheSettingInForce_AndSaysWhy()
    {
        // the preferences' folder is a file: nothing can be written below it
        var blocked = _folder.File("blocked");
        File.WriteAllText(blocked, "");
        var settings = AppSettings.Load(new Preferences(Path.Combine(blocked, Preferences.FileName)));

        settings.Sound = false;

        Assert.False(settings.Sound);
        Assert.NotNull(settings.SaveProblem);

        settings.Sound = true;
        // Going back to the first value is a write of its own, and it fails too, so the problem is
        // still there.
        Assert.NotNull(settings.SaveProblem);
    }
}
