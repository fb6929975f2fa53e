using System.Numerics;
using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// Reads a die or card code for a newcomer: with the pointer over "[2H]" or "[5,1]" on a card, a small tip above
/// it says "Card: 2 of Hearts" or "Dice: 5 and 1". The codes are found once per card in its plain text and placed
/// on the label's laid-out runs; the pointer is then only tested against their rectangles. The tip waits while
/// the chain scrolls under a still pointer and comes back when the pointer moves.
/// </summary>
public sealed class ResultTooltip : Component
{
    /// <summary>The tip's object (a filled panel), shown while a code is under the pointer.</summary>
    public GameObject Tip = null!;

    public Label Text = null!;

    public Padding TextPadding = new(8, 4, 8, 4);

    private readonly List<(Rect Rect, ResultCode Code)> _codes = [];
    private readonly List<Rect> _scratch = [];
    private Label? _label;
    private TextLayout? _layout;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    /// <summary>What the tip says now, or null while it is hidden.</summary>
    public string? CurrentText => Tip.ActiveSelf ? Text.Text : null;

    protected override void Awake() => Tip.SetActive(false);

    protected override void LateUpdate()
    {
        var ui = Platform.Host.Ui;
        var input = ui.Input;
        var pointer = input.PointerPosition;
        var moved = pointer != _lastPointer;
        _lastPointer = pointer;
        if (!input.PointerInWindow || input.Wheel != 0)
        {
            Tip.SetActive(false);
            return;
        }

        if (!moved)
        {
            return;
        }

        if (CodeUnderPointer(ui, pointer, out var at) is not { } found)
        {
            Tip.SetActive(false);
            return;
        }

        Text.Text = found.Description;
        var width = ui.TextMeasurer.MeasureWidth(found.Description, Text.Style, Text.FontSize) + TextPadding.Horizontal;
        var height = ui.TextMeasurer.LineHeight(Text.FontSize) + TextPadding.Vertical;
        var area = GameObject.Transform.WorldRect;
        var x = Math.Clamp(at.X - area.X - (width / 2), 0, MathF.Max(0, area.Width - width));
        var y = MathF.Max(0, at.Y - area.Y - height - 4);
        Tip.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + width, y + height));
        Tip.SetActive(true);
    }

    // the point on screen above the code's middle comes back in at, so the tip can stand just above it
    private ResultCode? CodeUnderPointer(UiSystem ui, Vector2 pointer, out Vector2 at)
    {
        at = default;
        var card = ui.Hovered?.GetComponentInParent<StoryBlockDisplay>();
        if (card?.MessageField is not { } label || !ui.WasLaidOut(label.GameObject)
            || ui.ToLocal(label.GameObject, pointer) is not { } local)
        {
            return null;
        }

        var rect = label.GameObject.Transform.WorldRect;
        var layout = label.GetLayout(rect.Width);
        if (!ReferenceEquals(_label, label) || !ReferenceEquals(_layout, layout))
        {
            PlaceCodes(ui, card, layout);
            _label = label;
            _layout = layout;
        }

        var origin = LabelTextMap.Origin(label, layout, rect);
        var point = local - origin;
        foreach (var (place, code) in _codes)
        {
            if (place.Contains(point))
            {
                at = ui.ToScreen(label.GameObject, origin + new Vector2(place.X + (place.Width / 2), place.Y));
                return code;
            }
        }

        return null;
    }

    private void PlaceCodes(UiSystem ui, StoryBlockDisplay card, TextLayout layout)
    {
        _codes.Clear();
        var plain = MessagePlainText.Of(card.Message);
        var codes = ResultCodes.Find(plain);
        if (codes.Count == 0)
        {
            return;
        }

        var map = LabelTextMap.Build(layout, plain);
        foreach (var code in codes)
        {
            _scratch.Clear();
            map.RangeRects(code.Start, code.Length, ui.TextMeasurer, _scratch);
            foreach (var place in _scratch)
            {
                _codes.Add((place, code));
            }
        }
    }
}
