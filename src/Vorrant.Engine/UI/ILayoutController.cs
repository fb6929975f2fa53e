namespace Vorrant.Engine.UI;

/// <summary>
/// A component that places its object's children itself (a list, a scroll view) instead of their anchors.
/// It calls <see cref="UiSystem.LayoutSubtree"/> for each child it wants laid out; children it skips (outside
/// <see cref="UiSystem.LayoutClip"/>, say) are neither laid out nor drawn this frame. A controller that lays
/// out only a range of its children also implements <see cref="IChildRange"/> so the rest are not even visited.
/// </summary>
public interface ILayoutController
{
    void LayoutChildren(UiSystem ui, Rect rect);
}

/// <summary>A component that limits drawing and hits of its object's children to a rectangle.</summary>
public interface IClipper
{
    /// <summary>The rectangle children are clipped to, given the object's own rectangle.</summary>
    Rect ClipRect(Rect rect);

    /// <summary>Whether <paramref name="child"/> is clipped; a clipper that pins some children (a header, say) answers false for them.</summary>
    bool Clips(GameObject child) => true;

    /// <summary>Whether some children may be left unclipped, so drawing and hits ask <see cref="Clips"/> child by child.</summary>
    bool PinsChildren => false;
}

/// <summary>Something that draws itself in its object's rectangle.</summary>
public interface IDrawable
{
    void Draw(UiSystem ui, Rect rect);
}
