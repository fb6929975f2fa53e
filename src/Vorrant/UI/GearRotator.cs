using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Tweening;

namespace Vorrant.UI;

/// <summary>
/// Turns a decorative gear about its z axis for as long as the scene runs, at constant speed in one direction,
/// unless motion is reduced: then it rests where it is until motion is allowed again.
/// </summary>
public sealed class GearRotator : Component
{
    /// <summary>
    /// How many times a second the gear is turned on. A slow turn reads as smooth at this pace, and each step
    /// redraws only the gear's own square.
    /// </summary>
    public const float TurnsPerSecond = 12;

    /// <summary>Degrees reached at the end of the first loop and added again by every further loop.</summary>
    public float RotationTarget;

    /// <summary>Seconds per loop.</summary>
    public float RotationDuration;

    private Tween? _turn;
    private Settings.AppSettings? _settings;

    /// <summary>Whether the gear is turning now.</summary>
    public bool IsTurning => _turn is { IsActive: true };

    protected override void Start()
    {
        _settings = Settings.AppSettings.Of(Host);
        _settings.Changed += OnSettingChanged;
        Turn(!_settings.ReduceMotion);
    }

    protected override void OnDestroy()
    {
        if (_settings is not null)
        {
            _settings.Changed -= OnSettingChanged;
        }

        _turn?.Kill();
    }

    private void OnSettingChanged(Settings.AppSettings.Setting setting)
    {
        if (setting == Settings.AppSettings.Setting.ReduceMotion)
        {
            Turn(!_settings!.ReduceMotion);
        }
    }

    private void Turn(bool turning)
    {
        _turn?.Kill();
        _turn = null;
        if (!turning)
        {
            return;
        }

        var start = Transform.LocalEulerAngles;
        _turn = Host.Tweens.Rotate(Transform, start + new Vector3(0, 0, RotationTarget), RotationDuration, RotateMode.Fast)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental)
            .SetFrameRate(TurnsPerSecond);
    }
}
