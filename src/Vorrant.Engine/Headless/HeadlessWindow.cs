using Vorrant.Engine.Backend;

namespace Vorrant.Engine.Headless;

/// <summary>A window of a settable size that never asks to close unless told to.</summary>
public sealed class HeadlessWindow : IWindow
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 900;

    public bool CloseRequested { get; set; }
}
