using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// The one way the scenes build their labels, buttons and panels: each is made in its final place, in a named
/// style from <see cref="Theme"/>, with its colours bound to the palette in force. A button brings its
/// <see cref="ButtonEffect"/>.
/// </summary>
public static class Widgets
{
    /// <summary>A new child of <paramref name="parent"/> with a label in <paramref name="style"/>.</summary>
    public static Label Label(GameObject parent, string name, string text, LabelStyle style) =>
        AddLabel(parent.CreateChild(name), text, Theme.Look(style));

    /// <summary>A label in <paramref name="style"/> whose colour its owner sets (one that fades it, say); the palette's colour is its start.</summary>
    public static Label UnboundLabel(GameObject parent, string name, string text, LabelStyle style)
    {
        var look = Theme.Look(style);
        var node = parent.CreateChild(name);
        var label = Style(node.AddComponent<Label>(), text, look);
        label.Color = look.Color(Theme.Current);
        Themed.On(node).Scale(s => label.FontSize = look.SizeAt(s));
        return label;
    }

    /// <summary>
    /// A new child of <paramref name="parent"/> that is a button in <paramref name="style"/>: a filled shape, a
    /// "Label" child stretched over it and the effect that makes it swell and click.
    /// </summary>
    public static Button Button(GameObject parent, string name, string text, ButtonStyle style, Action? onClick = null)
    {
        var look = Theme.Look(style);
        var node = parent.CreateChild(name);
        Fill(node, look.Fill).CornerRadius = look.CornerRadius;
        var button = node.AddComponent<Button>();
        if (onClick is not null)
        {
            button.AddListener(onClick);
        }

        node.AddComponent<ButtonEffect>();
        var labelObject = node.CreateChild("Label");
        var inset = look.LabelInset;
        labelObject.Transform.Stretch();
        Themed.On(labelObject).Scale(s =>
        {
            labelObject.Transform.OffsetMin = new System.Numerics.Vector2(inset * s, 0);
            labelObject.Transform.OffsetMax = new System.Numerics.Vector2(-inset * s, 0);
        });
        AddLabel(labelObject, text, look.Label);

        // after the label: the layouts take a button's first child for its label
        if (look.Edge is { } edgeColor)
        {
            Edge(node, edgeColor, look.CornerRadius);
        }

        return button;
    }

    /// <summary>Underlines the character at <paramref name="index"/> of a button's label: its Alt+letter.</summary>
    public static void UnderlineMnemonic(Button button, int index)
    {
        if (button.GameObject.FindChild("Label")?.GetComponent<Label>() is { } label)
        {
            label.UnderlinedCharacter = index;
        }
    }

    /// <summary>
    /// Shows the key that presses a window's button ("1") in a small cap at the button's left, in the colour of
    /// the button's label, so the player sees which digit runs which choice.
    /// </summary>
    public static Label KeyCap(Button button, string key, ButtonStyle style)
    {
        var look = Theme.Look(style).Label;
        var cap = button.GameObject.CreateChild("KeyCap");
        var frame = cap.AddComponent<Image>();
        frame.RaycastTarget = false;
        frame.CornerRadius = Theme.FieldCornerRadius;
        frame.OutlineThickness = Theme.FrameOutline;
        var color = look.Color;
        Themed.On(cap).Bind(p => frame.Color = color(p));
        var label = AddLabel(cap, key, Theme.Look(LabelStyle.KeyCap) with { Color = color });

        // the cap grows with the text it holds
        Themed.On(cap).Scale(s => cap.Transform.Place(
            new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(Theme.KeyCapSize * s, Theme.KeyCapSize * s),
            new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(Theme.KeyCapInset * s, 0)));
        return label;
    }

    /// <summary>A label in <paramref name="style"/> that is itself a button: it catches clicks through an invisible fill.</summary>
    public static Button TextButton(GameObject parent, string name, string text, LabelStyle style, Action? onClick = null)
    {
        var node = parent.CreateChild(name);
        AddLabel(node, text, Theme.Look(style));
        Fill(node, static p => p.Invisible);
        var button = node.AddComponent<Button>();
        if (onClick is not null)
        {
            button.AddListener(onClick);
        }

        node.AddComponent<ButtonEffect>();
        return button;
    }

    /// <summary>A filled shape on <paramref name="node"/> whose colour follows the palette.</summary>
    public static Image Fill(GameObject node, Func<Palette, Color> color)
    {
        var image = node.AddComponent<Image>();
        Themed.On(node).Bind(p => image.Color = color(p));
        return image;
    }

    /// <summary>A thin outline over the whole of <paramref name="node"/>, marking where a pale shape ends on a pale ground.</summary>
    public static Image Edge(GameObject node, Func<Palette, Color> color, float cornerRadius)
    {
        var edge = node.CreateChild("Edge");
        edge.Transform.Stretch();
        var image = Decoration(edge, color);
        image.CornerRadius = cornerRadius;
        image.OutlineThickness = Theme.EdgeOutline;
        return image;
    }

    /// <summary>A shape that only decorates: drawn, but never catching the pointer.</summary>
    public static Image Decoration(GameObject node, Func<Palette, Color> color)
    {
        var image = Fill(node, color);
        image.RaycastTarget = false;
        return image;
    }

    private static Label AddLabel(GameObject node, string text, LabelLook look)
    {
        var label = Style(node.AddComponent<Label>(), text, look);
        var color = look.Color;
        Themed.On(node).Bind(p => label.Color = color(p)).Scale(s => label.FontSize = look.SizeAt(s));
        return label;
    }

    private static Label Style(Label label, string text, LabelLook look)
    {
        label.Text = text;
        label.FontSize = look.FontSize;
        label.Style = look.Style;
        label.Alignment = look.Alignment;
        label.CenterVertically = look.CenterVertically;
        label.WordWrap = look.WordWrap;
        return label;
    }
}
