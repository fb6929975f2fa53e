namespace Vorrant.Engine.UI;

/// <summary>A layout that scrolls its children: it can bring a part of one into its view.</summary>
public interface IScrollReveal
{
    /// <summary>
    /// Scrolls the least that shows <paramref name="rect"/> (in the coordinates of the last layout) whole, its top
    /// first when it is taller than the view; nothing moves when it shows already or nothing scrolls.
    /// </summary>
    void Reveal(Rect rect);

    /// <summary>
    /// The scroll offset (pixels scrolled down from the top) that shows <paramref name="rect"/> whole in
    /// <paramref name="view"/>, both as laid out at <paramref name="offset"/>, kept within 0..<paramref name="range"/>.
    /// </summary>
    static float OffsetShowing(Rect rect, Rect view, float offset, float range)
    {
        var delta = rect.Bottom > view.Bottom ? rect.Bottom - view.Bottom : 0;
        if (rect.Y - delta < view.Y)
        {
            delta = rect.Y - view.Y;
        }

        return Math.Clamp(offset + delta, 0, MathF.Max(0, range));
    }
}
