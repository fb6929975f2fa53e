namespace Vorrant.Engine.Tweening;

/// <summary>Easing curves. <see cref="Default"/> is quadratic ease-out.</summary>
public enum Ease
{
    Default,
    Linear,
    OutQuad,
    OutSine,
    OutElastic,
    InOutSine,
}

/// <summary>Maps linear progress (0 to 1) through an easing curve.</summary>
public static class Easing
{
    /// <summary>The eased value of progress <paramref name="t"/>; 0 maps to 0 and 1 to 1 for every curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.OutElastic:
                if (t == 0 || t == 1)
                {
                    return t;
                }

                const float period = 2 * MathF.PI / 3;
                return (MathF.Pow(2, -10 * t) * MathF.Sin(((t * 10) - 0.75f) * period)) + 1;
            case Ease.Default:
            case Ease.OutQuad:
            default:
                return 1 - ((1 - t) * (1 - t));
        }
    }
}
