using Vorrant.Engine.Backend;

namespace Vorrant.Engine.Headless;

/// <summary>A clipboard that lives in memory.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";

    public string GetText() => Text;

    public void SetText(string text) => Text = text;
}
