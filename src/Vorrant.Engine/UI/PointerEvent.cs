using System.Numerics;

namespace Vorrant.Engine.UI;

/// <summary>What a pointer handler is told: where the pointer is, and how far it moved this frame.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; init; }

    public Vector2 Delta { get; init; }

    /// <summary>Wheel movement in lines; positive means the player scrolled up.</summary>
    public float Wheel { get; init; }
}
