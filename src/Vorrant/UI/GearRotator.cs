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
    private MotionSettings? _motion;

    /// <summary>Whether the gear is turning now.</summary>
    public bool IsTurning => _turn is { IsActive: true };

    protected override void Start()
    {
        _motion = MotionSettings.Of(Host);
        _motion.Changed += OnMotionChanged;
        OnMotionChanged(_motion.ReduceMotion);
    }

    protected override void OnDestroy()
    {
        if (_motion is not null)
        {
            _motion.Changed -= OnMotionChanged;
        }

        _turn?.Kill();
    }

    private void OnMotionChanged(bool reduced)
    {
        _turn?.Kill();
        _turn = null;
        if (reduced)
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
