namespace Vorrant.Engine.UI;

/// <summary>
/// An object that starts as a cheap shell and builds its children only when they are needed: when a layout
/// first measures it, or when code asks for one of its parts. Far from the view again, a layout may let the
/// children go, so a long list holds built content only around what is shown.
/// </summary>
public interface IDeferredContent
{
    /// <summary>Builds the children if they are not built yet; does nothing afterwards.</summary>
    void EnsureContent();

    /// <summary>
    /// Lets the built children go, back to the shell, which keeps the size it was measured at; true when they
    /// went. An object whose content is in use (focused, being edited) keeps it; this default always does.
    /// </summary>
    bool ReleaseContent() => false;
}
