using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;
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

    /// <summary>Name and text of the button under Copy on an NPC card that offers its NPC to the characters.</summary>
    public const string AddToCharactersButtonName = "AddToCharactersButton";
    public const string AddToCharactersButtonText = "+";

    private const float CardButtonSize = Theme.CardButtonSize;
    private const float CardButtonMargin = 8;
    private const float CardButtonGap = 6;

    // room for the copy button: a one-line card is one line tall, with no empty line below its text
    private const float CardMinHeight = (2 * CardButtonMargin) + CardButtonSize;

    // while the delete button shows, room for it under the copy button
    private const float CardButtonsHeight = (2 * CardButtonMargin) + (2 * CardButtonSize) + CardButtonGap;
    private const float CardEstimatedHeight = 45;

    static partial void BuildStory(MainGameContext context)
    {
        var scrollObject = context.ChainArea.CreateChild(StoryScrollViewName);
        scrollObject.Transform.Stretch();
        var scrollView = scrollObject.AddComponent<ScrollView>();
        Themed.On(scrollObject).Bind(p =>
        {
            scrollView.ThumbColor = p.ScrollThumb;
            scrollView.TrackColor = p.ScrollTrack;
        });
        var container = scrollObject.CreateChild(StoryContainerName);
        container.Transform.Stretch();
        // the cards stack by their text's height; only those in view are laid out, drawn and hit
        var list = container.AddComponent<VerticalLayout>();
        list.Padding = new Padding(12, 12, 6, 12);
        list.Spacing = 10;

        // a card not yet near the view counts as a one-line one (a player's words, a roll) until it is measured
        list.EstimatedChildHeight = CardEstimatedHeight;
        scrollView.Content = container;

        var storyObject = context.MainObject.CreateChild("StoryController");
        var story = storyObject.AddComponent<StoryController>();
        story.StoryBlockTemplate = new Prefab("StoryBlock", BuildStoryCard);
        story.StoryContainer = container;
        story.StoryScrollView = scrollView;
        story.AnimationDuration = 0.5f;
        context.Main.StoryController = story;
    }

    // one card: background (tinted by its block's type), frame, message, and the copy and delete buttons at the right
    private static GameObject BuildStoryCard()
    {
        var card = new GameObject("StoryBlock");
        card.Transform.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, CardMinHeight));
        var background = card.AddComponent<Image>();
        background.CornerRadius = Theme.CornerRadius;
        card.AddComponent<ContentHeightFitter>().MinHeight = CardMinHeight;
        var display = card.AddComponent<StoryBlockDisplay>();
        card.AddComponent<CardKeys>();
        display.ContentBuilder = BuildStoryCardContent;
        return card;
    }

    // what a card shows inside its background, built when the card first comes near the view: a long chain
    // restored at start is mostly shells
    private static void BuildStoryCardContent(StoryBlockDisplay display)
    {
        var card = display.GameObject;

        // the display tints the card when it shows a block; a new palette tints it again. A shell is never
        // drawn, so it follows the palette from when it is built: each follower costs a step every frame
        var background = card.GetComponent<Image>()!;
        Themed.On(card).Bind(p =>
        {
            if (display.StoryBlock is not null)
            {
                background.Color = p.Card(display.BlockType);
            }
        });
        // every card, a player's too, whose fill alone may not stand out from the chain in a pale theme
        Widgets.Edge(card, static p => p.CardEdge, Theme.CornerRadius);
        var border = card.CreateChild("Border");
        border.Transform.Stretch();
        var frame = Widgets.Decoration(border, static p => p.CardFrame);
        frame.CornerRadius = Theme.CornerRadius;
        frame.OutlineThickness = Theme.CardFrameOutline;
        display.Border = frame;

        var label = Widgets.Label(card, "Message", "", LabelStyle.CardMessage);
        label.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(14, 12), new Vector2(-(CardButtonSize + (2 * CardButtonMargin)), -12));
        display.MessageField = label;

        var copy = Widgets.Button(card, CopyButtonName, "Copy", ButtonStyle.CardCopy, display.CopyToClipboard);
        var trash = Widgets.Button(card, TrashButtonName, "×", ButtonStyle.CardTrash, display.DeleteThisBlock);
        var cast = Widgets.Button(card, AddToCharactersButtonName, AddToCharactersButtonText, ButtonStyle.CardCopy, () => NpcCardAction.Offer(display));
        card.AddComponent<NpcCardAction>().Button = cast.GameObject;
        display.TrashButton = trash;
        AddCardEditing(card, display, label, trash);
        trash.GameObject.SetActive(false);

        // the card grows to hold the delete button only while it shows
        var room = card.CreateChild("ButtonRoom");
        room.Transform.Stretch();
        var roomFitter = room.AddComponent<ContentHeightFitter>();
        room.SetActive(false);
        display.ButtonRoom = room;

        // the buttons and the room kept for them grow with the text
        var fitter = card.GetComponent<ContentHeightFitter>()!;
        Themed.On(card).Scale(s =>
        {
            var size = CardButtonSize * s;
            PlaceCardButton(copy, new Vector2(1, 0), new Vector2(-CardButtonMargin, CardButtonMargin), size);
            PlaceCardButton(trash, new Vector2(1, 1), new Vector2(-CardButtonMargin, -CardButtonMargin), size);
            PlaceCardButton(cast, new Vector2(1, 0), new Vector2(-CardButtonMargin, CardButtonMargin + size + CardButtonGap), size);
            label.Transform.OffsetMax = new Vector2(-(size + (2 * CardButtonMargin)), -12);
            fitter.MinHeight = (2 * CardButtonMargin) + size;
            roomFitter.MinHeight = (2 * CardButtonMargin) + (2 * size) + CardButtonGap;
        });
    }

    private static void PlaceCardButton(Button button, Vector2 corner, Vector2 offset, float size) =>
        button.Transform.Place(corner, new Vector2(size, size), corner, offset);
}
