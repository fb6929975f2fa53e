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
}
