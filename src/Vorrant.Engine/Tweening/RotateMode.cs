namespace Vorrant.Engine.Tweening;

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way: each axis turns by at most half a turn.</summary>
    Fast,

    /// <summary>Exactly from the start angles to the end angles, however far that is.</summary>
    Exact,
}
