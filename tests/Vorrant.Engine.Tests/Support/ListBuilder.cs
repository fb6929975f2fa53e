using System.Numerics;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.Support;

/// <summary>Builds scroll views over lists of cards, the shape of the story chain.</summary>
internal static class ListBuilder
{
    /// <summary>A scroll view at <paramref name="viewport"/> whose content is a vertical list with no padding or spacing.</summary>
    public static ScrollView ScrollList(Scene scene, Rect viewport, out VerticalLayout list)
    {
        var view = UiScene.Box(scene, "Scroll", viewport);
        view.AddComponent<Image>().Color = new Color(0, 0, 0, 1);
        var scroll = view.AddComponent<ScrollView>();
        var content = view.CreateChild("Content");
        list = content.AddComponent<VerticalLayout>();
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A card of a fixed height with a background image and a button.</summary>
    public static GameObject FixedCard(GameObject parent, string name, float height, Action? onClick = null)
    {
        var card = parent.CreateChild(name);
        card.Transform.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, height));
        card.AddComponent<Image>();
        var button = card.AddComponent<Button>();
        if (onClick is not null)
        {
            button.AddListener(onClick);
        }

        return card;
    }

    /// <summary>A card whose height follows its wrapped message: a label inset by 10 px on every side.</summary>
    public static Label TextCard(GameObject parent, string name, string message, float fontSize = 10)
    {
        var card = parent.CreateChild(name);
        card.AddComponent<Image>();
        card.AddComponent<ContentHeightFitter>();
        var text = card.CreateChild("Message");
        text.Transform.Stretch(10);
        var label = text.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Text = message;
        return label;
    }
}
