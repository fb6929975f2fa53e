using Vorrant.Engine.Backend;

namespace Vorrant.Engine.Headless;

/// <summary>The device services of a test: a settable window, a recording renderer, scripted input and silent audio.</summary>
public sealed class HeadlessBackend
{
    public HeadlessBackend(IShareTarget? share = null, string[]? sounds = null)
    {
        Audio = new SilentAudio(sounds ?? ["mouse_over", "button_click"]);
        Share = share ?? new RecordingShareTarget();
        Bundle = new HostBackend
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

    /// <summary>Knows "mouse_over" and "button_click" unless other sounds were named.</summary>
    public SilentAudio Audio { get; }

    public MemoryClipboard Clipboard { get; } = new();

    public IShareTarget Share { get; }

    public HostBackend Bundle { get; }
}
