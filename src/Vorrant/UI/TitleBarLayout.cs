using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// Arranges the title bar at the text size in force: the gear at the left, the mode chip at the right (never more
/// than <see cref="ChipShare"/> of the width, taller when its label wraps) and the app's name between them; a name
/// the space between cannot hold whole is left out rather than broken. Other children keep their anchors.
/// </summary>
public sealed class TitleBarLayout : Component, ILayoutController
{
    public GameObject Gear = null!;

    public Label Title = null!;

    public GameObject Chip = null!;

    public Label ChipLabel = null!;

    public Image ChipImage = null!;

    /// <summary>The chip's edge, rounded as the chip is; none when the chip has none.</summary>
    public Image? ChipEdge;

    /// <summary>
    /// A label left of the chip (the journal's name), as wide as its text up to <see cref="BesideWidth"/>; the app's
    /// name gets what is left. Like the app's name it is left out when the bar cannot hold it whole.
    /// </summary>
    public Label? Beside;

    /// <summary>
    /// The whole text of <see cref="Beside"/>; the label shows it, or as much of it as the bar has room for, ended by
    /// "…". Null leaves the label's text as it is.
    /// </summary>
    public string? BesideText { get; set; }

    private string? _fittedText;
    private float _fittedWidth = -1;
    private float _fittedSize;
    private string? _fitted;

    /// <summary>The room left each side of <see cref="Beside"/>'s text, at the usual text size.</summary>
    public float BesidePadding { get; set; } = 8;

    /// <summary>The most width <see cref="Beside"/> takes, at the usual text size.</summary>
    public float BesideWidth { get; set; } = 170;

    public float GearSize { get; set; } = 34;

    public float ChipWidth { get; set; } = 132;

    public float ChipHeight { get; set; } = 34;

    /// <summary>The most of the bar's width the chip takes.</summary>
    public float ChipShare { get; set; } = 0.45f;

    /// <summary>Whether the last layout had room for <see cref="Beside"/>.</summary>
    public bool BesideShown { get; private set; }

    /// <summary>Whether the last layout had room for the app's name.</summary>
    public bool TitleShown { get; private set; }

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        var s = Theme.TextScale;
        var gear = MathF.Min(GearSize * s, rect.Height - 8);
        var centre = rect.Y + (rect.Height / 2);
        ui.LayoutSubtree(Gear, new Rect(rect.X + 16, centre - (gear / 2), gear, gear));

        var chipWidth = MathF.Min(ChipWidth * s, rect.Width * ChipShare);
        var chipHeight = MathF.Min(rect.Height - 4, MathF.Max(ChipHeight * s, ChipLabel.PreferredHeight(chipWidth) + (6 * s)));
        ChipImage.CornerRadius = MathF.Min(chipHeight, ChipHeight * s) / 2;
        if (ChipEdge is not null)
        {
            ChipEdge.CornerRadius = ChipImage.CornerRadius;
        }
        var chip = new Rect(rect.Right - 12 - chipWidth, centre - (chipHeight / 2), chipWidth, chipHeight);
        ui.LayoutSubtree(Chip, chip);

        var left = rect.X + 16 + gear + 12;
        var right = chip.X - 8;
        if (Beside is { GameObject.ActiveSelf: true } beside)
        {
            // room each side of the text, so the focus ring's rounded corners pass clear of its first and last letters;
            // a bar too narrow for the whole name shows as much of it as fits, so the way to the journals stays
            var padding = 2 * BesidePadding * s;
            var room = right - left;
            FitBeside(ui, beside, MathF.Min(BesideWidth * s, room - padding) - 2);
            var wanted = MathF.Min(BesideWidth * s, beside.GetLayout(0).Width + 2) + padding;
            var height = MathF.Max(chip.Height, beside.PreferredHeight(wanted));
            BesideShown = beside.Text.Length > 0 && wanted <= room && height <= rect.Height;
            if (BesideShown)
            {
                ui.LayoutSubtree(beside.GameObject, new Rect(right - wanted, centre - (height / 2), wanted, height));
                right -= wanted + 8;
            }
        }

        var title = new Rect(left, rect.Y, MathF.Max(0, right - left), rect.Height);
        TitleShown = Title.GetLayout(0).Width <= title.Width && Title.PreferredHeight(title.Width) <= title.Height;
        if (TitleShown)
        {
            ui.LayoutSubtree(Title.GameObject, title);
        }

        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && child != Gear && child != Chip && child != Title.GameObject && child != Beside?.GameObject)
            {
                ui.LayoutSubtree(child, child.Transform.Resolve(rect));
            }
        }
    }

    // the longest start of the text that fits the width, ended by "…"; the empty text when not even a letter does
    private void FitBeside(UiSystem ui, Label beside, float width)
    {
        if (BesideText is not { } text
            || (ReferenceEquals(text, _fittedText) && Math.Abs(width - _fittedWidth) < 0.5f && beside.FontSize == _fittedSize && ReferenceEquals(beside.Text, _fitted)))
        {
            return;
        }

        _fittedText = text;
        _fittedWidth = width;
        _fittedSize = beside.FontSize;
        var fitted = "";
        if (ui.TextMeasurer.MeasureWidth(text, beside.Style, beside.FontSize) <= width)
        {
            fitted = text;
        }
        else
        {
            for (var length = text.Length - 1; length >= 1; length--)
            {
                var candidate = text[..length].TrimEnd() + "…";
                if (ui.TextMeasurer.MeasureWidth(candidate, beside.Style, beside.FontSize) <= width)
                {
                    fitted = candidate;
                    break;
                }
            }
        }

        if (!string.Equals(beside.Text, fitted, StringComparison.Ordinal))
        {
            beside.Text = fitted;
        }

        _fitted = beside.Text;
    }
}
