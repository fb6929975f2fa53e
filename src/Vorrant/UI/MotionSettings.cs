using System.Runtime.CompilerServices;
using Vorrant.Engine;

namespace Vorrant.UI;

/// <summary>
/// The player's "Reduce motion" choice, kept with the preferences under <see cref="PreferenceKey"/> (the settings'
/// own key, "on" or "off"): while it is on, the title bar's gear rests, buttons do not swell or jolt and new cards
/// do not punch in. One per host; what moves listens to <see cref="Changed"/> and stops or starts at once. The
/// Settings window and the F8 key both set it here.
/// </summary>
public sealed class MotionSettings
{
    /// <summary>The preference that holds the choice ("on" or "off").</summary>
    public const string PreferenceKey = Settings.AppSettings.ReduceMotionKey;

    private static readonly ConditionalWeakTable<GameHost, MotionSettings> ByHost = new();

    private readonly GameHost _host;

    private MotionSettings(GameHost host)
    {
        _host = host;
    }

    /// <summary>Raised with the new value whenever <see cref="ReduceMotion"/> changes.</summary>
    public event Action<bool>? Changed;

    /// <summary>Whether motion is reduced; setting it stores the preference at once.</summary>
    public bool ReduceMotion
    {
        get => _host.Preferences.GetString(PreferenceKey, "off") == "on";
        set
        {
            if (value == ReduceMotion)
            {
                return;
            }

            _host.Preferences.SetString(PreferenceKey, value ? "on" : "off");
            try
            {
                _host.Preferences.Save();
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // the choice holds for this run; the log says why it was not kept
                _host.Log.Warning($"The motion preference could not be saved: {error.Message}");
            }

            _host.RequestRedraw();
            Changed?.Invoke(value);
        }
    }

    /// <summary>The settings of the host that runs <paramref name="host"/>'s scenes.</summary>
    public static MotionSettings Of(GameHost host) => ByHost.GetValue(host, static h => new MotionSettings(h));

    /// <summary>Turns the choice over and returns the new value.</summary>
    public bool Toggle() => ReduceMotion = !ReduceMotion;
}
