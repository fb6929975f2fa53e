using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>
/// A flat cog drawn in its rectangle: teeth around a round body with a hole in the middle. The teeth are bars
/// through the centre, each turned about it, so the gear needs nothing but rectangles from the renderer.
/// </summary>
public sealed class GearGraphic : Graphic
{
    public GearGraphic()
    {
        RaycastTarget = false;
    }

    /// <summary>Number of teeth; bars through the centre give two each, so an odd number is rounded up.</summary>
    public int Teeth { get; set; } = 8;

    /// <summary>Colour of the hole in the middle, usually whatever lies behind the gear.</summary>
    public Color HoleColor { get; set; } = Color.Black;

    public override void Draw(UiSystem ui, Rect rect)
    {
        var size = MathF.Min(rect.Width, rect.Height);
        if (size <= 0 || Color.A <= 0)
        {
            return;
        }

        var renderer = ui.Renderer;
        var center = rect.Center;
        var radius = size / 2;
        var toothWidth = radius * 0.42f;
        var bar = new Rect(center.X - (toothWidth / 2), center.Y - radius, toothWidth, size);
        var bars = Math.Max(1, (Teeth + 1) / 2);
        for (var i = 0; i < bars; i++)
        {
            var turn = Matrix3x2.CreateRotation(MathF.PI * i / bars, center);
            renderer.PushTransform(turn);
            renderer.FillRect(bar, Color, toothWidth * 0.2f);
            renderer.PopTransform();
        }

        var body = radius * 0.76f;
        renderer.FillRect(Square(center, body), Color, body);
        var hole = radius * 0.3f;
        renderer.FillRect(Square(center, hole), HoleColor, hole);
    }

    private static Rect Square(Vector2 center, float halfSide) =>
        new(center.X - halfSide, center.Y - halfSide, halfSide * 2, halfSide * 2);
}
