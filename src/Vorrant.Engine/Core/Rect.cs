/*
 * Stores a corner and a size and derives the far edges from them; the right and bottom edges count
 * as outside, so neighbours can share an edge without both containing a point on it.
 */
using System.Numerics;

namespace Vorrant.Engine;

/// <summary>An axis-aligned rectangle in window pixels; y grows downwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));
    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    public bool Overlaps(Rect other) => other.X < Right && other.Right > X && other.Y < Bottom && other.Bottom > Y;

    /// <summary>Returns the overlap of two rectangles, empty when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var x = MathF.Max(X, other.X);
        var y = MathF.Max(Y, other.Y);
        var right = MathF.Min(Right, other.Right);
        var bottom = MathF.Min(Bottom, other.Bottom);
        // A gap makes the difference negative, so it is clamped: spans 0 to 10 and 15 to 20 give x
        // 15 and width 0.
        return new Rect(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }

    /// <summary>The smallest rectangle holding both.</summary>
    public Rect Union(Rect other)
    {
        var x = MathF.Min(X, other.X);
        var y = MathF.Min(Y, other.Y);
        return new Rect(x, y, MathF.Max(Right, other.Right) - x, MathF.Max(Bottom, other.Bottom) - y);
    }

    /// <summary>
    /// The corner moves by the full amount even when the size runs out: width 10 with amount 8
    /// gives X + 8 and width 0.
    /// </summary>
    public Rect Inset(float amount) => new(X + amount, Y + amount, MathF.Max(0, Width - (2 * amount)), MathF.Max(0, Height - (2 * amount)));
}
