using System.Numerics;

namespace Vorrant.Engine.UI;

/// <summary>
/// A viewport over taller content. The normalised position is (horizontal, vertical), each 0 to 1; a vertical
/// 0 shows the bottom of the content and 1 its top. (Behaviour is filled in with the UI widgets.)
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>The object whose children are scrolled.</summary>
    public GameObject? Content { get; set; }

    public Vector2 NormalizedPosition { get; set; } = new(0, 1);
}
