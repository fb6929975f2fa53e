namespace Vorrant.Engine.UI;

/// <summary>Text broken into lines for one width: the lines top to bottom, the widest line's width and the total height.</summary>
public sealed class TextLayout
{
    internal TextLayout(IReadOnlyList<TextLine> lines, float width, float height)
    {
        Lines = lines;
        Width = width;
        Height = height;
    }

    public static TextLayout Empty { get; } = new([], 0, 0);

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    /// <summary>Sum of the line heights.</summary>
    public float Height { get; }
}
