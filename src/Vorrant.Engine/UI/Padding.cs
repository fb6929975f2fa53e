namespace Vorrant.Engine.UI;

/// <summary>Space kept free inside a rectangle on each side, in pixels.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same space on every side.</summary>
    public static Padding All(float amount) => new(amount, amount, amount, amount);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    /// <summary>The rectangle that remains inside <paramref name="rect"/>.</summary>
    public Rect Apply(Rect rect) => new(
        rect.X + Left,
        rect.Y + Top,
        MathF.Max(0, rect.Width - Horizontal),
        MathF.Max(0, rect.Height - Vertical));
}
