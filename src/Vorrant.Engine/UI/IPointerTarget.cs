using System.Numerics;

namespace Vorrant.Engine.UI;

/// <summary>A component that can catch the pointer over its object; the topmost object that catches it is hit.</summary>
public interface IPointerTarget
{
    /// <summary>Whether <paramref name="point"/> (in the object's own, untransformed coordinates) is caught, given the object's rectangle.</summary>
    bool CatchesPointer(Rect rect, Vector2 point);
}
