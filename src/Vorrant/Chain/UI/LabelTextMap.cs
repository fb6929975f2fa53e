using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>
/// Where the characters of a message's plain text stand in a label's laid-out lines. The label drops the markup
/// and, at a wrap, the spaces; a run holds consecutive characters, so each run is placed by where its text starts
/// in the plain text, skipping only the line breaks and spaces the layout left out. A run that cannot be placed
/// (text the plain conversion reads otherwise) ends the map there, and what follows is simply not found.
/// </summary>
public sealed class LabelTextMap
{
    private readonly TextLayout _layout;
    private readonly int[][] _starts;

    private LabelTextMap(TextLayout layout, int[][] starts)
    {
        _layout = layout;
        _starts = starts;
    }

    /// <summary>The layout the map was made for.</summary>
    public TextLayout Layout => _layout;

    /// <summary>Places every run of <paramref name="layout"/> in <paramref name="plain"/>.</summary>
    public static LabelTextMap Build(TextLayout layout, string plain)
    {
        var lines = layout.Lines;
        var starts = new int[lines.Count][];
        var position = 0;
        var lost = false;
        for (var l = 0; l < lines.Count; l++)
        {
            var runs = lines[l].Runs;
            var line = new int[runs.Count];
            for (var r = 0; r < runs.Count; r++)
            {
                var text = runs[r].Text;
                while (!lost && !plain.AsSpan(position).StartsWith(text, StringComparison.Ordinal))
                {
                    if (position < plain.Length && plain[position] is ' ' or '\n' or '\r')
                    {
                        position++;
                    }
                    else
                    {
                        lost = true;
                    }
                }

                line[r] = lost ? -1 : position;
                if (!lost)
                {
                    position += text.Length;
                }
            }

            starts[l] = line;
        }

        return new LabelTextMap(layout, starts);
    }

    /// <summary>
    /// The rectangles, relative to the layout's top-left, behind the plain-text range from <paramref name="start"/>
    /// of <paramref name="length"/> characters: one per run it touches.
    /// </summary>
    public void RangeRects(int start, int length, ITextMeasurer measurer, List<Rect> into)
    {
        var end = start + length;
        var lines = _layout.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            for (var r = 0; r < line.Runs.Count; r++)
            {
                var runStart = _starts[l][r];
                var run = line.Runs[r];
                if (runStart < 0)
                {
                    return;
                }

                var from = Math.Max(start, runStart) - runStart;
                var to = Math.Min(end, runStart + run.Text.Length) - runStart;
                if (to <= from)
                {
                    continue;
                }

                var x = from == 0 ? 0 : measurer.MeasureWidth(run.Text[..from], run.Style, run.Size);
                var width = to == run.Text.Length && from == 0 ? run.Width : measurer.MeasureWidth(run.Text[..to], run.Style, run.Size) - x;
                into.Add(new Rect(run.X + x, line.Y, width, line.Height));
            }
        }
    }

    /// <summary>The top of the line that holds plain-text position <paramref name="index"/>, relative to the layout; null when it is not shown.</summary>
    public float? LineTopOf(int index)
    {
        var lines = _layout.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            for (var r = 0; r < lines[l].Runs.Count; r++)
            {
                var runStart = _starts[l][r];
                if (runStart >= 0 && index >= runStart && index < runStart + lines[l].Runs[r].Text.Length)
                {
                    return lines[l].Y;
                }
            }
        }

        return null;
    }

    /// <summary>The plain-text position of the character under <paramref name="point"/> (relative to the layout's top-left), or -1.</summary>
    public int IndexAt(Vector2 point, ITextMeasurer measurer)
    {
        var lines = _layout.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (point.Y < line.Y || point.Y >= line.Y + line.Height)
            {
                continue;
            }

            for (var r = 0; r < line.Runs.Count; r++)
            {
                var run = line.Runs[r];
                var runStart = _starts[l][r];
                if (runStart < 0 || point.X < run.X || point.X >= run.X + run.Width)
                {
                    continue;
                }

                // the first character whose right edge lies past the point
                for (var k = 1; k <= run.Text.Length; k++)
                {
                    if (run.X + measurer.MeasureWidth(run.Text[..k], run.Style, run.Size) > point.X)
                    {
                        return runStart + k - 1;
                    }
                }

                return runStart + run.Text.Length - 1;
            }
        }

        return -1;
    }

    /// <summary>Where a label draws the top-left of its layout inside <paramref name="rect"/> (left-aligned lines).</summary>
    public static Vector2 Origin(Label label, TextLayout layout, Rect rect) =>
        new(rect.X, label.CenterVertically ? rect.Y + ((rect.Height - layout.Height) / 2) : rect.Y);
}
