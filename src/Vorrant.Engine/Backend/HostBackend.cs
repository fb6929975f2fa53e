namespace Vorrant.Engine.Backend;

/// <summary>The bundle of device services a host runs on: a real window, or the headless stand-in of the tests.</summary>
public sealed class HostBackend
{
    public required IWindow Window { get; init; }
    public required IRenderer Renderer { get; init; }
    public required ITextMeasurer TextMeasurer { get; init; }
    public required IInputSource Input { get; init; }
    public required IAudioDevice Audio { get; init; }
    public required IClipboard Clipboard { get; init; }
    public required IShareTarget Share { get; init; }
}
