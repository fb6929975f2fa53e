namespace Vorrant.Engine.Backend;

/// <summary>Measures text in the font the renderer draws with.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of a run of text of one style, without wrapping.</summary>
    float MeasureWidth(string text, FontStyle style, float size);

    /// <summary>Distance from one line's top to the next line's top.</summary>
    float LineHeight(float size);
}
