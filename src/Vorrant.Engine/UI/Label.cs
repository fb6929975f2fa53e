using System.Numerics;
using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>A text label. Plain text for now: one style, word-wrapped to the label's width, lines broken at line feeds.</summary>
public class Label : Graphic
{
    private string _text = "";

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 18;

    public FontStyle Style { get; set; } = FontStyle.Regular;

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    /// <summary>Whether the lines are centred vertically in the rectangle (otherwise they start at its top).</summary>
    public bool CenterVertically { get; set; }

    public override void Draw(UiSystem ui, Rect rect)
    {
        var measurer = ui.TextMeasurer;
        var lines = Wrap(measurer, rect.Width);
        var lineHeight = measurer.LineHeight(FontSize);
        var y = rect.Y;
        if (CenterVertically)
        {
            y += (rect.Height - (lines.Count * lineHeight)) / 2;
        }

        foreach (var line in lines)
        {
            var width = measurer.MeasureWidth(line, Style, FontSize);
            var x = Alignment switch
            {
                TextAlignment.Center => rect.X + ((rect.Width - width) / 2),
                TextAlignment.Right => rect.Right - width,
                _ => rect.X,
            };
            ui.Renderer.DrawText(line, new Vector2(x, y), Style, FontSize, Color);
            y += lineHeight;
        }
    }

    private List<string> Wrap(ITextMeasurer measurer, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in _text.Split('\n'))
        {
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measurer.MeasureWidth(candidate, Style, FontSize) > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            lines.Add(current);
        }

        return lines;
    }
}
