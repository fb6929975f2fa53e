namespace Vorrant.Engine.UI;

/// <summary>
/// A component that places its object's children itself (a list, a scroll view) instead of their anchors.
/// It calls <see cref="UiSystem.LayoutSubtree"/> for each child it wants laid out; children it skips (outside
/// a viewport, say) are neither laid out nor drawn this frame.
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
}

/// <summary>Something that draws itself in its object's rectangle.</summary>
public interface IDrawable
{
    void Draw(UiSystem ui, Rect rect);
}
