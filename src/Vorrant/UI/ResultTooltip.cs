using System.Numerics;
using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// Reads a die or card code for a newcomer: with the pointer over "[2H]" or "[5,1]" on a card, a small tip above
/// it says "Card: 2 of Hearts" or "Dice: 5 and 1". The code is found in the card's plain text at the character
/// under the pointer, through the label's laid-out runs.
/// </summary>
public sealed class ResultTooltip : Component
{
    /// <summary>The tip's object (a filled panel), shown while a code is under the pointer.</summary>
    public GameObject Tip = null!;

    public Label Text = null!;

    public Padding TextPadding = new(8, 4, 8, 4);

    private Label? _label;
    private LabelTextMap? _map;
    private string _plain = "";

    /// <summary>What the tip says now, or null while it is hidden.</summary>
    public string? CurrentText => Tip.ActiveSelf ? Text.Text : null;

    protected override void Awake() => Tip.SetActive(false);

    protected override void LateUpdate()
    {
        var ui = Platform.Host.Ui;
        var at = Vector2.Zero;
        var code = ui.Input.PointerInWindow ? CodeUnderPointer(ui, out at) : null;
        if (code is not { } found)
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

    // the code's top-left on screen comes back in at, so the tip can stand just above it
    private ResultCode? CodeUnderPointer(UiSystem ui, out Vector2 at)
    {
        at = default;
        var card = ui.Hovered?.GetComponentInParent<StoryBlockDisplay>();
        if (card?.MessageField is not { } label || !ui.WasLaidOut(label.GameObject))
        {
            return null;
        }

        var rect = label.GameObject.Transform.WorldRect;
        if (ui.ToLocal(label.GameObject, ui.Input.PointerPosition) is not { } local)
        {
            return null;
        }

        var layout = label.GetLayout(rect.Width);
        if (_map is null || !ReferenceEquals(_label, label) || !ReferenceEquals(_map.Layout, layout))
        {
            _plain = MessagePlainText.Of(card.Message);
            _map = LabelTextMap.Build(layout, _plain);
            _label = label;
        }

        var plain = _plain;

        var origin = LabelTextMap.Origin(label, layout, rect);
        var index = _map.IndexAt(local - origin, ui.TextMeasurer);
        if (index < 0 || ResultCodes.At(plain, index) is not { } code)
        {
            return null;
        }

        at = ui.ToScreen(label.GameObject, local);
        return code;
    }
}
