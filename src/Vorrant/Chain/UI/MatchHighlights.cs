using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// Draws the find bar's matches behind a card's text: it sits on the card itself, so it is drawn after the card's
/// background and before its label, and it places the matches in the label's own rectangle, with the current
/// match in a stronger colour. Nothing is drawn while find is closed. The colours are read from
/// the palette as it draws, so a card needs no follower of the theme for them.
/// </summary>
public sealed class MatchHighlights : Component, IDrawable
{
    /// <summary>The label whose laid-out lines the matches are found in.</summary>
    public Label Message = null!;

    /// <summary>The find bar that holds the matches; set when the card is built.</summary>
    public FindBar? Find;

    private readonly List<Rect> _rects = [];
    private LabelTextMap? _map;
    private string? _mappedText;

    public void Draw(UiSystem ui, Rect rect)
    {
        var card = GameObject;
        Find ??= Common.Helpers.FindMainController().ChainEditing.Find;
        if (Find is null || !ui.WasLaidOut(Message.GameObject))
        {
            return;
        }

        var matches = Find.MatchesFor(card, out var current);
        if (matches.IsEmpty)
        {
            return;
        }

        var area = Message.GameObject.Transform.WorldRect;
        var layout = Message.GetLayout(area.Width);
        var plain = Find.PlainTextOf(matches[0].BlockIndex);
        if (_map is null || !ReferenceEquals(_map.Layout, layout) || !ReferenceEquals(_mappedText, plain))
        {
            _map = LabelTextMap.Build(layout, plain);
            _mappedText = plain;
        }

        var origin = LabelTextMap.Origin(Message, layout, area);
        var palette = Theme.Current;
        for (var m = 0; m < matches.Length; m++)
        {
            _rects.Clear();
            _map.RangeRects(matches[m].Start, matches[m].Length, ui.TextMeasurer, _rects);
            var color = m == current ? palette.SearchCurrent : palette.SearchMatch;
            foreach (var r in _rects)
            {
                ui.Renderer.FillRect(new Rect(origin.X + r.X - 1, origin.Y + r.Y, r.Width + 2, r.Height), color, 3);
            }
        }
    }
}
