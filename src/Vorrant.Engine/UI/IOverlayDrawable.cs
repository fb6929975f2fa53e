using System.Numerics;

namespace Vorrant.Engine.UI;

/// <summary>
/// A component that draws over its object's children (a scroll bar) and, where it draws, catches the
/// pointer before them.
/// </summary>
public interface IOverlayDrawable
{
    void DrawOverlay(UiSystem ui, Rect rect);

    /// <summary>Whether the overlay takes the pointer at <paramref name="point"/> (object coordinates) ahead of the children.</summary>
    bool OverlayCatchesPointer(Rect rect, Vector2 point);
}
