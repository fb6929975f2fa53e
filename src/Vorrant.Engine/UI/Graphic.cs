using System.Numerics;

namespace Vorrant.Engine.UI;

/// <summary>A component that draws in its object's rectangle and may catch pointer input there.</summary>
public abstract class Graphic : Component, IDrawable, IPointerTarget
{
    private Color _color = Color.White;

    /// <summary>Tint of what is drawn.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }

            _color = value;
            HostOrNull?.RequestRedraw();
        }
    }

    /// <summary>Whether the pointer can hit this graphic; a hit goes to the topmost graphic that catches input.</summary>
    public bool RaycastTarget { get; set; } = true;

    public abstract void Draw(UiSystem ui, Rect rect);

    /// <summary>Catches the pointer anywhere in the rectangle while <see cref="RaycastTarget"/> is on.</summary>
    public virtual bool CatchesPointer(Rect rect, Vector2 point) => RaycastTarget && rect.Contains(point);
}
