using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Services;
using Vorrant.Scenes;

namespace Vorrant.Settings;

/// <summary>
/// Every setting the player makes, with one owner per host: text size, theme, sound and volume, reduced motion, the
/// window's size and place and the pinned tables, each under its own key of the engine's preferences, and the data
/// folder in use. A value that cannot be read falls back to its default without touching the others; a value set
/// is checked (clamped or refused), written at once, put in force and told through <see cref="Changed"/>.
/// </summary>
public sealed class AppSettings
{
    public const string TextScaleKey = "Settings.TextScale";
    public const string ThemeKey = "Settings.Theme";
    public const string SoundKey = "Settings.Sound";
    public const string VolumeKey = "Settings.Volume";
    public const string ReduceMotionKey = "Settings.ReduceMotion";

    /// <summary>The key of the window's placement: "x,y,width,height,max" or "…,normal".</summary>
    public const string WindowKey = "Window";

    /// <summary>The key of the pinned tables' names, a JSON array.</summary>
    public const string PinnedTablesKey = "PinnedTables";

    private static readonly ConditionalWeakTable<GameHost, AppSettings> ByHost = new();

    private readonly Preferences _preferences;
    private readonly Log? _log;
    private readonly GameHost? _host;
    private float _textScale = 1;
    private string _theme = Palette.Dark.Name;
    private bool _sound = true;
    private float _volume = 1;
    private bool _reduceMotion;
    private WindowPlacement? _window;
    private IReadOnlyList<string> _pinnedTables = [];

    private AppSettings(Preferences preferences, Log? log, GameHost? host)
    {
        _preferences = preferences;
        _log = log;
        _host = host;
        _textScale = Math.Clamp(ReadFloat(TextScaleKey, _textScale), Scenes.Theme.MinTextScale, Scenes.Theme.MaxTextScale);
        _theme = Palette.Named(preferences.GetString(ThemeKey, _theme))?.Name ?? _theme;
        _sound = ReadBool(SoundKey, _sound);
        _volume = Math.Clamp(ReadFloat(VolumeKey, _volume), 0, 1);
        _reduceMotion = ReadBool(ReduceMotionKey, _reduceMotion);
        _window = ReadWindow(preferences.GetString(WindowKey, ""));
        _pinnedTables = ReadPins(preferences.GetString(PinnedTablesKey, ""));
    }

    /// <summary>The settings, each by its name.</summary>
    public enum Setting
    {
        TextScale,
        Theme,
        Sound,
        Volume,
        ReduceMotion,
        Window,
        PinnedTables,
    }

    /// <summary>Raised after a setting took a new value: which one.</summary>
    public event Action<Setting>? Changed;

    /// <summary>The settings of <paramref name="host"/>, read from its preferences the first time they are asked for.</summary>
    public static AppSettings Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return ByHost.GetValue(host, static h => new AppSettings(h.Preferences, h.Log, h));
    }

    /// <summary>The settings stored in <paramref name="preferences"/>, for reading them apart from any host; setting one writes it there.</summary>
    public static AppSettings Load(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        return new AppSettings(preferences, null, null);
    }

    /// <summary>The text size, <see cref="Scenes.Theme.MinTextScale"/> to <see cref="Scenes.Theme.MaxTextScale"/>; a value past either is taken as that end.</summary>
    public float TextScale
    {
        get => _textScale;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The text size must be a number.");
            }

            SetComfort(Setting.TextScale, ref _textScale, Math.Clamp(value, Scenes.Theme.MinTextScale, Scenes.Theme.MaxTextScale));
        }
    }

    /// <summary>The name of the theme, one of <see cref="Palette.All"/>.</summary>
    /// <exception cref="ArgumentException">No theme has that name.</exception>
    public string Theme
    {
        get => _theme;
        set => SetComfort(Setting.Theme, ref _theme, Palette.Named(value)?.Name ?? throw new ArgumentException($"No theme is named \"{value}\".", nameof(value)));
    }

    public bool Sound
    {
        get => _sound;
        set => SetComfort(Setting.Sound, ref _sound, value);
    }

    /// <summary>The volume of every sound, 0 to 1; a value past either is taken as that end.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The volume must be a number.");
            }

            SetComfort(Setting.Volume, ref _volume, Math.Clamp(value, 0, 1));
        }
    }

    /// <summary>Whether the app keeps its movements to the least (no turning gear, no swelling buttons, no punching cards).</summary>
    public bool ReduceMotion
    {
        get => _reduceMotion;
        set => SetComfort(Setting.ReduceMotion, ref _reduceMotion, value);
    }

    /// <summary>Turns <see cref="ReduceMotion"/> over and returns the new value.</summary>
    public bool ToggleReduceMotion() => ReduceMotion = !ReduceMotion;

    /// <summary>The window's last size and place while not maximised, and whether it was maximised; null when none is stored or it cannot be read.</summary>
    /// <exception cref="ArgumentException">A placement without a width or a height.</exception>
    public WindowPlacement? Window
    {
        get => _window;
        set
        {
            if (value is { } placement && (placement.Width <= 0 || placement.Height <= 0))
            {
                throw new ArgumentException("A window's placement needs a width and a height.", nameof(value));
            }

            if (_window == value)
            {
                return;
            }

            _window = value;
            if (value is { } kept)
            {
                _preferences.SetString(WindowKey, string.Create(CultureInfo.InvariantCulture,
                    $"{kept.X},{kept.Y},{kept.Width},{kept.Height},{(kept.Maximized ? "max" : "normal")}"));
            }
            else
            {
                _preferences.DeleteKey(WindowKey);
            }

            Save("The window's size and place could not be saved ({0}).");
            Changed?.Invoke(Setting.Window);
        }
    }

    /// <summary>The names of the pinned tables, in the order pinned; setting them drops blank names and repeats (in any case).</summary>
    public IReadOnlyList<string> PinnedTables
    {
        get => _pinnedTables;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var pins = Distinct(value);
            if (pins.SequenceEqual(_pinnedTables, StringComparer.Ordinal))
            {
                return;
            }

            _pinnedTables = pins;
            _preferences.SetString(PinnedTablesKey, JsonSerializer.Serialize(pins));
            Save("The pinned tables could not be saved ({0}).");
            Changed?.Invoke(Setting.PinnedTables);
        }
    }

    /// <summary>The data folder in use, where the journals and these preferences are kept; null apart from a host.</summary>
    public string? DataFolder => _host?.Paths.DataDirectory;

    /// <summary>Why the last write of a setting did not reach the disk (the setting holds until the app closes); null when it did.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Puts the settings in force on the host: the palette and text size of every screen, the volume of every sound.</summary>
    public void Apply()
    {
        foreach (var setting in (ReadOnlySpan<Setting>)[Setting.TextScale, Setting.Theme, Setting.Volume, Setting.ReduceMotion])
        {
            Apply(setting);
        }
    }

    private void Apply(Setting setting)
    {
        switch (setting)
        {
            case Setting.TextScale:
                Scenes.Theme.TextScale = _textScale;
                break;
            case Setting.Theme:
                Scenes.Theme.Current = Palette.Named(_theme) ?? Palette.Dark;
                break;
            case Setting.Sound or Setting.Volume when _host is not null:
                _host.SoundVolume = _sound ? _volume : 0;
                break;
            default:
                break;
        }

        // what keeps still or starts to move shows it at the next frame, which an idle window must be asked for
        _host?.RequestRedraw();
    }

    // the comfort settings are written together, as the Settings window shows them together
    private void SetComfort<T>(Setting setting, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        _preferences.SetString(TextScaleKey, _textScale.ToString("0.###", CultureInfo.InvariantCulture));
        _preferences.SetString(ThemeKey, _theme);
        _preferences.SetString(SoundKey, _sound ? "on" : "off");
        _preferences.SetString(VolumeKey, _volume.ToString("0.###", CultureInfo.InvariantCulture));
        _preferences.SetString(ReduceMotionKey, _reduceMotion ? "on" : "off");
        Save("The settings could not be saved ({0}); they apply until the app closes.");
        Apply(setting);
        Changed?.Invoke(setting);
    }

    private void Save(string warning)
    {
        try
        {
            _preferences.Save();
            SaveProblem = null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SaveProblem = error.Message;
            _log?.Warning(string.Format(CultureInfo.InvariantCulture, warning, error.Message.TrimEnd('.')));
        }
    }

    private float ReadFloat(string key, float fallback) =>
        float.TryParse(_preferences.GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : fallback;

    private bool ReadBool(string key, bool fallback) => _preferences.GetString(key, "") switch
    {
        "on" => true,
        "off" => false,
        _ => fallback,
    };

    /// <summary>The placement in <paramref name="stored"/> ("x,y,width,height,max" or "…,normal"), or null when it cannot be read.</summary>
    public static WindowPlacement? ReadWindow(string stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        var parts = stored.Split(',');
        if (parts.Length != 5)
        {
            return null;
        }

        var numbers = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return null;
            }
        }

        return numbers[2] > 0 && numbers[3] > 0 && parts[4] is "max" or "normal"
            ? new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3], parts[4] == "max")
            : null;
    }

    // a list that cannot be read pins nothing: the log says so, and the next pin writes a good one
    private IReadOnlyList<string> ReadPins(string stored)
    {
        if (stored.Length == 0)
        {
            return [];
        }

        try
        {
            return Distinct(JsonSerializer.Deserialize<List<string?>>(stored) ?? []);
        }
        catch (JsonException)
        {
            _log?.Warning("The pinned tables in the preferences could not be read; none are pinned.");
            return [];
        }
    }

    private static List<string> Distinct(IEnumerable<string?> names)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var kept = new List<string>();
        foreach (var name in names)
        {
            if (!string.IsNullOrWhiteSpace(name) && seen.Add(name))
            {
                kept.Add(name);
            }
        }

        return kept;
    }
}
