namespace Vorrant.Engine.UI;

/// <summary>Horizontal placement of text lines in a label.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
