using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Tweening;

namespace Vorrant.UI;

/// <summary>Turns a decorative gear about its z axis for as long as the scene runs, at constant speed in one direction.</summary>
public sealed class GearRotator : Component
{
    /// <summary>Degrees reached at the end of the first loop and added again by every further loop.</summary>
    public float RotationTarget;

    /// <summary>Seconds per loop.</summary>
    public float RotationDuration;

    protected override void Start() =>
        Platform.Tweens.Rotate(Transform, new Vector3(0, 0, RotationTarget), RotationDuration, RotateMode.Fast)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
}
