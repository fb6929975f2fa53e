using Vorrant.Engine.Backend;

namespace Vorrant.Engine.Headless;

/// <summary>The device services of a test: a settable window, a recording renderer, scripted input and silent audio.</summary>
public sealed class HeadlessBackend
{
    public HeadlessBackend(IShareTarget? share = null)
    {
        Share = share ?? new RecordingShareTarget();
        Bundle = new Backend.Backend
        {
            Window = Window,
            Renderer = Renderer,
            TextMeasurer = TextMeasurer,
            Input = Input,
            Audio = Audio,
            Clipboard = Clipboard,
            Share = Share,
        };
    }

    public HeadlessWindow Window { get; } = new();

    public RecordingRenderer Renderer { get; } = new();

    public FixedWidthTextMeasurer TextMeasurer { get; } = new();

    public ScriptedInput Input { get; } = new();

    public SilentAudio Audio { get; } = new("mouse_over", "button_click");

    public MemoryClipboard Clipboard { get; } = new();

    public IShareTarget Share { get; }

    public Backend.Backend Bundle { get; }
}
