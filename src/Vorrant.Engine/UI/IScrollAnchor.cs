namespace Vorrant.Engine.UI;

/// <summary>
/// Content whose layout can find, while laying out, that what lies above the view is taller or shorter than it
/// thought (a child measured for the first time); the scroll view takes the shift back so the view stays put.
/// </summary>
public interface IScrollAnchor
{
    /// <summary>How far the content in view moved down through corrections since the last call; resets to zero.</summary>
    float TakeAnchorShift();
}
