using System.Globalization;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.Settings;

/// <summary>
/// The Settings window the gear opens: text size, theme, sound and volume, reduced motion, the data folder and the
/// keys. Every change is in force at once and stored in the preferences, so the next start opens as it was left.
/// </summary>
public sealed class SettingsWindow : Component
{
    /// <summary>The steps of the volume, quietest first.</summary>
    public static IReadOnlyList<float> VolumeSteps { get; } = [0.1f, 0.25f, 0.5f, 0.75f, 1f];

    /// <summary>The popup that shows and hides the settings.</summary>
    public UI.PopupWindow Window = null!;

    public Label TextSizeCaption = null!;

    public Label ThemeCaption = null!;

    public Label SoundCaption = null!;

    public Label SoundToggleLabel = null!;

    public Label MotionCaption = null!;

    public Label MotionToggleLabel = null!;

    public Label DataFolderText = null!;

    /// <summary>The settings in force, which this window shows and sets.</summary>
    public AppSettings Current { get; private set; } = null!;

    protected override void Awake()
    {
        if (GameObject?.Scene?.Host is { } host)
        {
            Current = AppSettings.Of(host);
        }
    }

    protected override void Start()
    {
        // the keys (Ctrl+=, F8) change settings without this window: what it shows follows
        Current.Changed += OnSettingChanged;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Current is not null)
        {
            Current.Changed -= OnSettingChanged;
        }
    }

    private void OnSettingChanged(AppSettings.Setting setting) => Refresh();

    /// <summary>Shows the window with the settings as they are.</summary>
    public void Show()
    {
        Refresh();
        Window.Show(true);
    }

    public void SetTextScale(float scale) => Current.TextScale = scale;

    /// <summary>One step larger (1) or smaller (-1).</summary>
    public void StepTextScale(int direction) => SetTextScale(Theme.StepTextScale(Current.TextScale, direction));

    public void SetTheme(Palette palette) => Current.Theme = palette.Name;

    public void ToggleSound() => Current.Sound = !Current.Sound;

    /// <summary>One step louder (1) or quieter (-1); a step louder also turns the sound on.</summary>
    public void StepVolume(int direction)
    {
        var steps = VolumeSteps;
        var volume = direction > 0
            ? steps.FirstOrDefault(v => v > Current.Volume + 0.001f, steps[^1])
            : steps.LastOrDefault(v => v < Current.Volume - 0.001f, steps[0]);
        Current.Volume = volume;
        Current.Sound = Current.Sound || direction > 0;
    }

    public void ToggleReduceMotion() => Current.ToggleReduceMotion();

    private void Refresh()
    {
        var settings = Current;
        TextSizeCaption.Text = "Text size: " + Percent(settings.TextScale);
        ThemeCaption.Text = "Theme: " + settings.Theme;
        SoundCaption.Text = (settings.Sound ? "Sound: on, volume " + Percent(settings.Volume) : "Sound: off")
            + (GameObject?.Scene?.Host is { Backend.Audio.HasDevice: false } ? NoDeviceNote : "");
        SoundToggleLabel.Text = settings.Sound ? "Sound off" : "Sound on";
        MotionCaption.Text = settings.ReduceMotion ? "Reduce motion: on" : "Reduce motion: off";
        MotionToggleLabel.Text = settings.ReduceMotion ? "Turn off" : "Turn on";
        if (settings.DataFolder is { } folder)
        {
            DataFolderText.Text = DataFolderNote(folder);
        }
    }

    /// <summary>What the sound line adds when no sound device could be opened: the setting is kept, nothing is heard.</summary>
    public const string NoDeviceNote = " (no sound device found: nothing can be heard)";

    /// <summary>What the window says of the data folder: where it is and how to move it.</summary>
    public static string DataFolderNote(string folder) =>
        "Your journals and settings are kept in " + folder + ". To keep them elsewhere (a folder a sync tool carries), choose it in the "
        + "Journals window, or start Quendle with " + Journals.DataFolderResolver.EnvironmentVariable + " set to that folder.";

    private static string Percent(float value) => ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + " %";
}
