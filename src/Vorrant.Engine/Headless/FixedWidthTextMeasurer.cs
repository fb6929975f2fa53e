using Vorrant.Engine.Backend;

namespace Vorrant.Engine.Headless;

/// <summary>Measures every character as half the font size wide (bold a little wider), so layouts are predictable in tests.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, FontStyle style, float size)
    {
        var perCharacter = size * ((style & FontStyle.Bold) != 0 ? 0.55f : 0.5f);
        return System.Globalization.StringInfo.ParseCombiningCharacters(text).Length * perCharacter;
    }

    public float LineHeight(float size) => size * 1.25f;
}
