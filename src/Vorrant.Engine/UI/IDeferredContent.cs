namespace Vorrant.Engine.UI;

/// <summary>
/// An object that starts as a cheap shell and builds its children only when they are needed: when a layout
/// first measures it, or when code asks for one of its parts.
/// </summary>
public interface IDeferredContent
{
    /// <summary>Builds the children if they are not built yet; does nothing afterwards.</summary>
    void EnsureContent();
}
