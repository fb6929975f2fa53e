using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>A filled rectangle, optionally rounded, outlined or textured.</summary>
public sealed class Image : Graphic
{
    /// <summary>Corner radius in pixels.</summary>
    public float CornerRadius { get; set; }

    /// <summary>When above zero, only an outline of this thickness is drawn.</summary>
    public float OutlineThickness { get; set; }

    /// <summary>A texture stretched over the rectangle instead of a plain fill.</summary>
    public ITexture? Texture { get; set; }

    public override void Draw(UiSystem ui, Rect rect)
    {
        if (Color.A <= 0)
        {
            return;
        }

        var renderer = ui.Renderer;
        if (Texture is not null)
        {
            renderer.DrawTexture(Texture, rect, Color);
        }
        else if (OutlineThickness > 0)
        {
            renderer.StrokeRect(rect, Color, CornerRadius, OutlineThickness);
        }
        else
        {
            renderer.FillRect(rect, Color, CornerRadius);
        }
    }
}
