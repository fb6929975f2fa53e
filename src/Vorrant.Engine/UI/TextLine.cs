namespace Vorrant.Engine.UI;

/// <summary>One laid-out line: its runs from left to right, its width, height and top relative to the layout.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width, float Height, float Y)
{
    /// <summary>The line's characters without styling.</summary>
    public string Text => string.Concat(Runs.Select(r => r.Text));
}
