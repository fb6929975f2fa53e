using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Story;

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

    private const float CardHeight = 120;
    private const float CardButtonSize = 32;

    // pastel cards on the dark background: dark text stays readable on them in the app and in an exported page
    private static readonly Color PlayerCardColor = Color.FromBytes(0xEC, 0xE6, 0xDA);
    private static readonly Color OracleCardColor = Color.FromBytes(0xC2, 0xD9, 0xEE);
    private static readonly Color GeneratorCardColor = Color.FromBytes(0xC9, 0xE6, 0xC4);
    private static readonly Color GMCardColor = Color.FromBytes(0xF0, 0xC6, 0xC1);
    private static readonly Color MechanicsCardColor = Color.FromBytes(0xEE, 0xDD, 0xA9);
    private static readonly Color CardText = Color.FromBytes(0x1E, 0x1B, 0x24);
    private static readonly Color CardFrame = Color.FromBytes(0x6B, 0x5E, 0x80);

    static partial void BuildStory(MainGameContext context)
    {
        var scrollObject = context.ChainArea.CreateChild(StoryScrollViewName);
        scrollObject.Transform.Stretch();
        var scrollView = scrollObject.AddComponent<ScrollView>();
        var container = scrollObject.CreateChild(StoryContainerName);
        container.Transform.Stretch();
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

    // one card: background (tinted by the display), frame, message, and the delete and copy buttons on the right
    private static GameObject BuildStoryCard()
    {
        var card = new GameObject("StoryBlock");
        card.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(8, 0), new Vector2(-8, CardHeight));
        var background = card.AddComponent<Image>();
        background.CornerRadius = Theme.CornerRadius;
        var display = card.AddComponent<StoryBlockDisplay>();

        var border = card.CreateChild("Border");
        border.Transform.Stretch();
        var frame = border.AddComponent<Image>();
        frame.Color = CardFrame;
        frame.CornerRadius = Theme.CornerRadius;
        frame.OutlineThickness = 2;
        frame.RaycastTarget = false;
        display.Border = frame;

        var message = card.CreateChild("Message");
        message.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(12, 8), new Vector2(-(CardButtonSize + 16), -8));
        var label = message.AddComponent<Label>();
        label.Color = CardText;
        label.FontSize = 18;
        display.MessageField = label;

        var trash = BuildCardButton(card, TrashButtonName, "×", new Vector2(1, 0), new Vector2(-8, 8));
        trash.GetComponent<Button>()!.AddListener(display.DeleteThisBlock);
        display.TrashButton = trash.GetComponent<Button>()!;
        trash.SetActive(false);

        var copy = BuildCardButton(card, CopyButtonName, "Copy", new Vector2(1, 1), new Vector2(-8, -8));
        copy.GetComponent<Button>()!.AddListener(display.CopyToClipboard);
        return card;
    }

    private static GameObject BuildCardButton(GameObject card, string name, string glyph, Vector2 corner, Vector2 offset)
    {
        var button = card.CreateChild(name);
        button.Transform.Place(corner, new Vector2(CardButtonSize, CardButtonSize), corner, offset);
        var image = button.AddComponent<Image>();
        image.Color = Theme.Surface;
        image.CornerRadius = CardButtonSize / 4;
        button.AddComponent<Button>();
        var text = button.CreateChild("Label");
        text.Transform.Stretch();
        var label = text.AddComponent<Label>();
        label.Text = glyph;
        label.FontSize = glyph.Length > 1 ? 11 : 20;
        label.Color = Theme.Text;
        label.Alignment = TextAlignment.Center;
        label.CenterVertically = true;
        return button;
    }
}
