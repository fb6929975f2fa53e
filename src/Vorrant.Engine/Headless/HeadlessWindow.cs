using Vorrant.Engine.Backend;

namespace Vorrant.Engine.Headless;

/// <summary>A window of a settable size that never asks to close unless told to.</summary>
public sealed class HeadlessWindow : IWindow
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 900;

    public bool CloseRequested { get; set; }

    public int X { get; set; }

    public int Y { get; set; }

    public bool Maximized { get; set; }

    /// <summary>The monitors the window pretends to see; one full-HD monitor at the origin unless told.</summary>
    public IReadOnlyList<Rect> Monitors { get; set; } = [new Rect(0, 0, 1920, 1080)];

    public WindowPlacement Placement => new(X, Y, Width, Height, Maximized);

    public void Restore(WindowPlacement placement)
    {
        (X, Y, Width, Height, Maximized) = (placement.X, placement.Y, placement.Width, placement.Height, placement.Maximized);
    }
}
