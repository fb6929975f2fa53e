using System.Globalization;
using Vorrant.Engine;
using Vorrant.Engine.Services;
using Vorrant.Scenes;

namespace Vorrant.Settings;

/// <summary>
/// The player's comfort settings: text size, theme, sound and volume, reduced motion. They live in the engine's
/// preferences (one key each), take effect the moment they are applied, and a value that cannot be read falls back
/// to its default without touching the others.
/// </summary>
public sealed record AppSettings
{
    public const string TextScaleKey = "Settings.TextScale";
    public const string ThemeKey = "Settings.Theme";
    public const string SoundKey = "Settings.Sound";
    public const string VolumeKey = "Settings.Volume";
    public const string ReduceMotionKey = "Settings.ReduceMotion";

    /// <summary>The text size, 0.75 to 2.</summary>
    public float TextScale { get; init; } = 1;

    /// <summary>The name of the theme (<see cref="Palette.Name"/>).</summary>
    public string Theme { get; init; } = Palette.Dark.Name;

    public bool Sound { get; init; } = true;

    /// <summary>The volume of every sound, 0 to 1.</summary>
    public float Volume { get; init; } = 1;

    /// <summary>Whether the app keeps its movements to the least (no turning gear, no swelling buttons).</summary>
    public bool ReduceMotion { get; init; }

    /// <summary>The settings stored in <paramref name="preferences"/>; the default for each one missing or unreadable.</summary>
    public static AppSettings Load(Preferences preferences)
    {
        var defaults = new AppSettings();
        return new AppSettings
        {
            TextScale = Math.Clamp(ReadFloat(preferences, TextScaleKey, defaults.TextScale), Scenes.Theme.MinTextScale, Scenes.Theme.MaxTextScale),
            Theme = Palette.Named(preferences.GetString(ThemeKey, defaults.Theme))?.Name ?? defaults.Theme,
            Sound = ReadBool(preferences, SoundKey, defaults.Sound),
            Volume = Math.Clamp(ReadFloat(preferences, VolumeKey, defaults.Volume), 0, 1),
            ReduceMotion = ReadBool(preferences, ReduceMotionKey, defaults.ReduceMotion),
        };
    }

    /// <summary>Writes the settings to <paramref name="preferences"/> and saves them; a failed save is logged and the settings stay in force.</summary>
    public void Save(Preferences preferences, Log? log = null)
    {
        preferences.SetString(TextScaleKey, TextScale.ToString("0.###", CultureInfo.InvariantCulture));
        preferences.SetString(ThemeKey, Theme);
        preferences.SetString(SoundKey, Sound ? "on" : "off");
        preferences.SetString(VolumeKey, Volume.ToString("0.###", CultureInfo.InvariantCulture));
        preferences.SetString(ReduceMotionKey, ReduceMotion ? "on" : "off");
        try
        {
            preferences.Save();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"The settings could not be saved ({error.Message.TrimEnd('.')}); they apply until the app closes.");
        }
    }

    /// <summary>Puts the settings in force: the palette and text size of every screen, the volume of every sound.</summary>
    public void Apply(GameHost host)
    {
        Scenes.Theme.Current = Palette.Named(Theme) ?? Palette.Dark;
        Scenes.Theme.TextScale = TextScale;
        host.SoundVolume = Sound ? Volume : 0;
        ApplyReduceMotion(host, ReduceMotion);
    }

    // the gear, the buttons and the cards listen to the motion settings and keep still at once
    private static void ApplyReduceMotion(GameHost host, bool reduce) => UI.MotionSettings.Of(host).ReduceMotion = reduce;

    private static float ReadFloat(Preferences preferences, string key, float fallback) =>
        float.TryParse(preferences.GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : fallback;

    private static bool ReadBool(Preferences preferences, string key, bool fallback) => preferences.GetString(key, "") switch
    {
        "on" => true,
        "off" => false,
        _ => fallback,
    };
}
