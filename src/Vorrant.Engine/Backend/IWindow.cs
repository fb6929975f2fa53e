namespace Vorrant.Engine.Backend;

/// <summary>The surface the app draws into.</summary>
public interface IWindow
{
    /// <summary>Current drawable width in pixels.</summary>
    int Width { get; }

    /// <summary>Current drawable height in pixels.</summary>
    int Height { get; }

    /// <summary>Whether the player asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window's place on the desktop now; a window that cannot tell answers its size at the origin.</summary>
    WindowPlacement Placement => new(0, 0, Width, Height, false);

    /// <summary>The monitors' areas in desktop pixels; empty when the window cannot tell.</summary>
    IReadOnlyList<Rect> Monitors => [];

    /// <summary>Moves and sizes the window (and maximises it when asked); a window that cannot move ignores it.</summary>
    void Restore(WindowPlacement placement)
    {
    }
}
