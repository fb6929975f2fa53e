namespace Vorrant.Engine.Backend;

/// <summary>Where a desktop window is and how big, in screen pixels, and whether it fills its monitor as maximised.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximized);
