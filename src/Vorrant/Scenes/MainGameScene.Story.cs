using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Engine.Backend;
using Vorrant.Story;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the story chain's scroll view object.</summary>
    public const string StoryScrollViewName = "StoryScrollView";

    /// <summary>Name of the node the story cards hang under.</summary>
    public const string StoryContainerName = "StoryContainer";

    /// <summary>Name of a story card's delete button object.</summary>
    public const string TrashButtonName = "TrashButton";

    /// <summary>Name of a story card's copy button object.</summary>
    public const string CopyButtonName = "CopyButton";

    private const float CardButtonSize = 28;
    private const float CardButtonMargin = 8;
    private const float CardButtonGap = 6;

    // room for both card buttons, so a one-line card still holds its delete button
    private const float CardMinHeight = (2 * CardButtonMargin) + (2 * CardButtonSize) + CardButtonGap;
    private const float CardEstimatedHeight = 96;

    // pastel cards on the dark background: dark text stays readable on them in the app and in an exported page
    private static readonly Color PlayerCardColor = Color.FromBytes(0xEC, 0xE6, 0xDA);
    private static readonly Color OracleCardColor = Color.FromBytes(0xC2, 0xD9, 0xEE);
    private static readonly Color GeneratorCardColor = Color.FromBytes(0xC9, 0xE6, 0xC4);
    private static readonly Color GMCardColor = Color.FromBytes(0xF0, 0xC6, 0xC1);
    private static readonly Color MechanicsCardColor = Color.FromBytes(0xEE, 0xDD, 0xA9);
    private static readonly Color CardText = Color.FromBytes(0x1E, 0x1B, 0x24);
    private static readonly Color CardFrame = Color.FromBytes(0x6B, 0x5E, 0x80);
    private static readonly Color CopyButtonColor = Color.FromBytes(0x1E, 0x1B, 0x24, 0x24);
    private static readonly Color TrashButtonColor = Color.FromBytes(0xB8, 0x4A, 0x4A);

    static partial void BuildStory(MainGameContext context)
    {
        var scrollObject = context.ChainArea.CreateChild(StoryScrollViewName);
        scrollObject.Transform.Stretch();
        var scrollView = scrollObject.AddComponent<ScrollView>();
        scrollView.ThumbColor = new Color(1, 1, 1, 0.3f);
        var container = scrollObject.CreateChild(StoryContainerName);
        container.Transform.Stretch();
        // the cards stack by their text's height; only those in view are laid out, drawn and hit
        var list = container.AddComponent<VerticalLayout>();
        list.Padding = new Padding(12, 12, 6, 12);
        list.Spacing = 10;

        // a card not yet near the view counts as a typical two-line one until it is measured
        list.EstimatedChildHeight = CardEstimatedHeight;
        scrollView.Content = container;

        var storyObject = context.MainObject.CreateChild("StoryController");
        var story = storyObject.AddComponent<StoryController>();
        story.StoryBlockTemplate = new Prefab("StoryBlock", BuildStoryCard);
        story.StoryContainer = container;
        story.StoryScrollView = scrollView;
        story.AnimationDuration = 0.5f;
        story.PlayerColor = PlayerCardColor;
        story.OracleColor = OracleCardColor;
        story.GeneratorColor = GeneratorCardColor;
        story.GMColor = GMCardColor;
        story.MechanicsColor = MechanicsCardColor;
        context.Main.StoryController = story;
    }

    // one card: background (tinted by the display), frame, message, and the copy and delete buttons at the right
    private static GameObject BuildStoryCard()
    {
        var card = new GameObject("StoryBlock");
        card.Transform.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, CardMinHeight));
        var background = card.AddComponent<Image>();
        background.CornerRadius = Theme.CornerRadius;
        card.AddComponent<ContentHeightFitter>().MinHeight = CardMinHeight;
        var display = card.AddComponent<StoryBlockDisplay>();
        display.ContentBuilder = BuildStoryCardContent;
        return card;
    }

    // what a card shows inside its background, built when the card first comes near the view: a long chain
    // restored at start is mostly shells
    private static void BuildStoryCardContent(StoryBlockDisplay display)
    {
        var card = display.GameObject;
        var border = card.CreateChild("Border");
        border.Transform.Stretch();
        var frame = border.AddComponent<Image>();
        frame.Color = CardFrame;
        frame.CornerRadius = Theme.CornerRadius;
        frame.OutlineThickness = 2;
        frame.RaycastTarget = false;
        display.Border = frame;

        var message = card.CreateChild("Message");
        message.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(14, 12), new Vector2(-(CardButtonSize + (2 * CardButtonMargin)), -12));
        var label = message.AddComponent<Label>();
        label.Color = CardText;
        label.FontSize = 17;
        display.MessageField = label;

        var copy = BuildCardButton(card, CopyButtonName, "Copy", CopyButtonColor, CardText, new Vector2(1, 0), new Vector2(-CardButtonMargin, CardButtonMargin));
        copy.GetComponent<Button>()!.AddListener(display.CopyToClipboard);

        var trash = BuildCardButton(card, TrashButtonName, "×", TrashButtonColor, Color.White, new Vector2(1, 1), new Vector2(-CardButtonMargin, -CardButtonMargin));
        trash.GetComponent<Button>()!.AddListener(display.DeleteThisBlock);
        display.TrashButton = trash.GetComponent<Button>()!;
        trash.SetActive(false);
    }

    private static GameObject BuildCardButton(GameObject card, string name, string glyph, Color color, Color textColor, Vector2 corner, Vector2 offset)
    {
        var button = card.CreateChild(name);
        button.Transform.Place(corner, new Vector2(CardButtonSize, CardButtonSize), corner, offset);
        var image = button.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = CardButtonSize / 2;
        button.AddComponent<Button>();
        button.AddComponent<ButtonEffect>();
        var text = button.CreateChild("Label");
        text.Transform.Stretch();
        var label = text.AddComponent<Label>();
        label.Text = glyph;
        label.FontSize = glyph.Length > 1 ? 10 : 20;
        label.Style = FontStyle.Bold;
        label.Color = textColor;
        label.Alignment = TextAlignment.Center;
        label.CenterVertically = true;
        label.WordWrap = false;
        return button;
    }
}
