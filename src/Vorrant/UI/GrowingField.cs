using Vorrant.Engine;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>
/// Lets a window's multi-line field grow with its lines: the field is given the height it asks for (never less
/// than <see cref="BaseHeight"/>), upwards from its place at the bottom, and the window's text above it and the
/// window itself make room, so the window grows with the answer until the field scrolls.
/// </summary>
public sealed class GrowingField : Component
{
    private float _extra;

    /// <summary>The field that grows.</summary>
    public TextField Field = null!;

    /// <summary>The element above the field that gives up its room (the window's description), or null.</summary>
    public RectTransform? Above;

    /// <summary>The window's panel height rule, whose least height grows with the field, or null.</summary>
    public ContentHeightFitter? Fitter;

    /// <summary>The field's height with one line.</summary>
    public float BaseHeight;

    /// <summary>How much taller than its one-line height the field is now.</summary>
    public float Extra => _extra;

    protected override void LateUpdate()
    {
        var width = Field.Transform.WorldRect.Width;
        if (width <= 0)
        {
            return;
        }

        var extra = MathF.Max(0, Field.PreferredHeight(width) - BaseHeight);
        if (MathF.Abs(extra - _extra) < 0.5f)
        {
            return;
        }

        var change = extra - _extra;
        _extra = extra;
        var field = Field.Transform;
        field.OffsetMin = field.OffsetMin with { Y = field.OffsetMin.Y - change };
        if (Above is { } above)
        {
            above.OffsetMax = above.OffsetMax with { Y = above.OffsetMax.Y - change };
        }

        if (Fitter is { } fitter)
        {
            fitter.MinHeight += change;
        }
    }
}
