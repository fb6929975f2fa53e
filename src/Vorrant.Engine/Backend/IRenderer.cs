using System.Numerics;

namespace Vorrant.Engine.Backend;

/// <summary>What the engine draws with. Coordinates are window pixels, y down.</summary>
public interface IRenderer
{
    /// <summary>Starts a frame and clears it to <paramref name="background"/>.</summary>
    void BeginFrame(Color background);

    void EndFrame();

    /// <summary>
    /// Whether the screen keeps the last frame between frames, so that a frame may draw only a part of it
    /// (<see cref="BeginFrame(Color, Rect)"/>).
    /// </summary>
    bool KeepsFrame => false;

    /// <summary>Whether the next frame must draw the whole screen even if nothing changed (a screenshot waits for it).</summary>
    bool WantsFullFrame => false;

    /// <summary>Starts a frame that draws only <paramref name="area"/> again, cleared to <paramref name="background"/>; the rest of the screen keeps the last frame.</summary>
    void BeginFrame(Color background, Rect area) => BeginFrame(background);

    /// <summary>Restricts drawing to the rectangle (intersected with any clip already pushed).</summary>
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>Applies a transform (scale and rotation about a pivot) to everything drawn until the matching pop.</summary>
    void PushTransform(Matrix3x2 transform);

    void PopTransform();

    /// <summary>Fills a rectangle; a positive radius rounds its corners.</summary>
    void FillRect(Rect rect, Color color, float cornerRadius);

    /// <summary>Draws a rectangle's outline of the given thickness.</summary>
    void StrokeRect(Rect rect, Color color, float cornerRadius, float thickness);

    /// <summary>Draws a texture stretched over the rectangle, tinted.</summary>
    void DrawTexture(ITexture texture, Rect rect, Color tint);

    /// <summary>Draws one run of text of a single style with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, FontStyle style, float size, Color color);
}

/// <summary>A texture owned by the backend.</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
}
