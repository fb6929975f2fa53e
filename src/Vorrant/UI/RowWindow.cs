using Vorrant.Engine;
using Vorrant.Engine.Backend;

namespace Vorrant.UI;

/// <summary>
/// The few rows a picker shows of a longer list of matches (the palette's commands, the link picker's items): the
/// selected match and the first one shown, which follows the selection so it stays in view, and the band drawn
/// behind the selected row.
/// </summary>
public sealed class RowWindow
{
    /// <summary>The place of the selected match; 0 when there is none.</summary>
    public int Selected { get; private set; }

    /// <summary>The place of the match shown in the top row.</summary>
    public int First { get; private set; }

    /// <summary>The step Down (1) or Up (-1) asks for this frame; 0 for none.</summary>
    public static int StepAsked(InputSnapshot input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.WasPressed(Key.Down) ? 1 : input.WasPressed(Key.Up) ? -1 : 0;
    }

    /// <summary>Starts again at the top of a new list of matches.</summary>
    public void Reset() => First = 0;

    /// <summary>Selects match <paramref name="index"/> of <paramref name="count"/>, kept within them, and moves the window of <paramref name="rows"/> rows to show it.</summary>
    public void Select(int index, int count, int rows)
    {
        Selected = count == 0 ? 0 : Math.Clamp(index, 0, count - 1);
        if (Selected < First)
        {
            First = Selected;
        }
        else if (Selected >= First + rows)
        {
            First = Selected - rows + 1;
        }
    }

    /// <summary>Shows <paramref name="band"/> behind the selected row, rows starting at <paramref name="top"/> and <paramref name="height"/> high; hides it when nothing matches.</summary>
    public void PlaceBand(GameObject band, bool any, float top, float height)
    {
        ArgumentNullException.ThrowIfNull(band);
        band.SetActive(any);
        if (any)
        {
            var y = top + ((Selected - First) * height);
            band.Transform.OffsetMin = band.Transform.OffsetMin with { Y = y };
            band.Transform.OffsetMax = band.Transform.OffsetMax with { Y = y + height };
        }
    }
}
