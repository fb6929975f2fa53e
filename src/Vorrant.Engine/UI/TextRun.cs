using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>
/// A piece of one laid-out line drawn in a single style; X and Y are relative to the line's top-left. A line's
/// runs are listed in reading order and placed in visual order: in text that mixes directions X need not grow
/// run after run. <paramref name="RightToLeft"/> is null for text with no right-to-left script, else whether the
/// run reads right to left as its paragraph resolved it.
/// </summary>
public sealed record TextRun(string Text, float X, float Y, float Width, FontStyle Style, float Size, bool Underline, bool? RightToLeft = null)
{
    // a run cut out of a paragraph can no longer tell its direction from its own letters (a full stop
    // alone, digits in Arabic), so it is drawn behind a direction mark, which takes no room
    private const string LeftToRightMark = "\u200E";
    private const string RightToLeftMark = "\u200F";

    /// <summary>The text handed to the renderer: <see cref="Text"/>, behind a direction mark when the run has a direction.</summary>
    public string DrawnText { get; } = RightToLeft switch
    {
        null => Text,
        true => RightToLeftMark + Text,
        false => LeftToRightMark + Text,
    };
}
