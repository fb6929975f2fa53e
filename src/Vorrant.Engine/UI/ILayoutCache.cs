namespace Vorrant.Engine.UI;

/// <summary>A layout that keeps measured sizes of its children and must hear when one of them changes.</summary>
public interface ILayoutCache
{
    /// <summary>Says that the content of <paramref name="child"/> (a direct child) changed and must be measured again.</summary>
    void InvalidateChild(GameObject child);
}
