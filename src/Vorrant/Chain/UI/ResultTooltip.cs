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
/// the chain scrolls under a still pointer and comes back when the pointer moves. With the focus ring on a card
/// (Tab), the tip reads that card's codes beside it, until the focus leaves.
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
    private ResultCode? _hovered;
    private Vector2 _hoveredAt;
    private StoryBlockDisplay? _focusCard;
    private string? _focusMessage;
    private string? _focusText;
    private string? _shownText;
    private Vector2 _shownAt;

    // a card of many rolls lists the first few, so the tip stays one short line
    private const int FocusedCodesShown = 3;
    private const string CodeSeparator = "  ·  ";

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
            _hovered = null;
        }
        else if (moved)
        {
            _hovered = CodeUnderPointer(ui, pointer, out _hoveredAt);
        }

        // the pointer's code comes first; without one, the card the focus ring is on reads its codes
        if (_hovered is { } found)
        {
            Show(ui, found.Description, _hoveredAt, centred: true);
        }
        else if (FocusedCardTip(ui, out var at) is { } text)
        {
            Show(ui, text, at, centred: false);
        }
        else
        {
            Tip.SetActive(false);
        }
    }

    // stands above the point given, or left-aligned on it, kept inside the chain's area
    private void Show(UiSystem ui, string text, Vector2 at, bool centred)
    {
        // the same tip in the same place is left alone, so a still screen stays idle
        if (Tip.ActiveSelf && ReferenceEquals(text, _shownText) && at == _shownAt)
        {
            return;
        }

        _shownText = text;
        _shownAt = at;
        Text.Text = text;
        var width = ui.TextMeasurer.MeasureWidth(text, Text.Style, Text.FontSize) + TextPadding.Horizontal;
        var height = ui.TextMeasurer.LineHeight(Text.FontSize) + TextPadding.Vertical;
        var area = GameObject.Transform.WorldRect;

        // a tip wider than the chain wraps inside it rather than running past the window's edge
        Text.WordWrap = width > area.Width;
        if (Text.WordWrap)
        {
            width = area.Width;
            height = Text.GetLayout(MathF.Max(1, width - TextPadding.Horizontal)).Height + TextPadding.Vertical;
        }

        var x = Math.Clamp(at.X - area.X - (centred ? width / 2 : 0), 0, MathF.Max(0, area.Width - width));
        var y = at.Y - area.Y - height - 4;
        if (y < 0)
        {
            // no room above: just inside the top edge instead
            y = centred ? 0 : at.Y - area.Y + 4;
        }

        // a card scrolled partly out of the chain's view keeps its tip inside it, never over the title bar
        y = Math.Clamp(y, 0, MathF.Max(0, area.Height - height));

        Tip.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + width, y + height));
        Tip.SetActive(true);
    }

    // what the codes of the card under the focus ring were, as one line, and the card's top-left corner on screen;
    // null while the ring is on no card or the card holds no code
    private string? FocusedCardTip(UiSystem ui, out Vector2 at)
    {
        at = default;
        if (!ui.FocusRingVisible || ui.Focused is not CardKeys { IsActiveAndEnabled: true } keys
            || keys.GetComponent<StoryBlockDisplay>() is not { } card || !ui.WasLaidOut(card.GameObject))
        {
            return null;
        }

        var message = card.Message;
        if (!ReferenceEquals(card, _focusCard) || !ReferenceEquals(message, _focusMessage))
        {
            _focusCard = card;
            _focusMessage = message;
            var descriptions = ResultCodes.Find(CardRenderer.PlainText(message)).Select(static c => c.Description).Distinct().ToList();
            _focusText = descriptions.Count switch
            {
                0 => null,
                <= FocusedCodesShown => string.Join(CodeSeparator, descriptions),
                _ => string.Join(CodeSeparator, descriptions.Take(FocusedCodesShown)) + CodeSeparator + "…",
            };
        }

        var rect = card.GameObject.Transform.WorldRect;
        at = ui.ToScreen(card.GameObject, new Vector2(rect.X + 12, rect.Y));
        return _focusText;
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
        var plain = CardRenderer.PlainText(card.Message);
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
