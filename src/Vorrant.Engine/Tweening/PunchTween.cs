using System.Numerics;

namespace Vorrant.Engine.Tweening;

/// <summary>
/// Pushes a vector away from where it is by <c>punch</c> and lets it spring back, oscillating
/// <c>vibrato</c> times with a linearly decaying swing; it always ends exactly at its start value.
/// Elasticity 1 makes each rebound swing as far past the start as the push went, 0 stops it at the start.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0, 1);
        SetEase(Ease.Linear);
    }

    public Vector3 StartValue => _start;

    /// <summary>How far the value is pushed from its start.</summary>
    public Vector3 PunchVector => _punch;

    /// <summary>The offset from the start at linear progress <paramref name="t"/>.</summary>
    public Vector3 OffsetAt(float t)
    {
        if (t <= 0 || t >= 1)
        {
            return Vector3.Zero;
        }

        var swing = MathF.Sin(t * _vibrato * MathF.PI) * (1 - t);
        if (swing < 0)
        {
            swing *= _elasticity;
        }

        return _punch * swing;
    }

    protected override void CaptureStart() => _start = _getter();

    protected override void Apply(float eased, int loop) => _setter(eased >= 1 ? _start : _start + OffsetAt(eased));
}
