/*
 * Builds every popup of the main scene once, up front, and leaves them hidden for a
 * PopupController to hand out. BuildPopups makes one text prompt and a row of choice windows. Both
 * kinds start from BuildPopupFrame, which returns the PopupWindow to show or hide and the panel to
 * fill. The builders then stack controls downwards with a running top offset, and their height sum
 * has to match that stacking. Clicks come back through closures that hide the window and then run
 * a command on one of the main object's controllers.
 */
using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of a popup's window panel (the object that carries its <see cref="PopupWindow"/>).</summary>
    public const string PopupPanelName = "Window";

    /// <summary>Name of a popup's dimming background.</summary>
    public const string ModalBackgroundName = "ModalBackground";

    /// <summary>Name of every popup's close control.</summary>
    public const string CloseButtonName = "CloseButton";

    /// <summary>Name of the text prompt's OK button.</summary>
    public const string OkButtonName = "OkButton";

    /// <summary>Name of the text prompt's input field.</summary>
    public const string InputFieldName = "InputField";

    private const float PopupAnimationTime = 0.25f;
    private const float PopupModalAlpha = 0.8f;
    /// <summary>
    /// Used at both sides of the controls and again below the last one, so a change here alters the
    /// panel's height as well as the controls' width.
    /// </summary>
    private const float PopupPadding = 20;
    /// <summary>
    /// The strip that the title fills and the close control sits in (8 to 48 from the top). The
    /// first control of each popup starts right below it.
    /// </summary>
    private const float PopupHeaderHeight = 56;
    private const float PopupButtonHeight = 52;
    private const float PopupButtonGap = 10;

    /// <summary>
    /// Zero alpha, so a background whose window has not been shown yet dims nothing.
    /// PopupModalAlpha is handed to the PopupWindow separately.
    /// </summary>
    private static readonly Color ModalColor = new(0, 0, 0, 0);
    private static readonly Color FieldColor = Color.FromBytes(0x1E, 0x1B, 0x24);
    private static readonly Color SecondaryButtonColor = Color.FromBytes(0x4A, 0x43, 0x5A);

    /// <summary>
    /// The markup is for the label that shows it. Nothing measures this text: its height is the 480
    /// passed with it in BuildPopups, so a longer text needs a larger number there.
    /// </summary>
    private const string TutorialText =
        "Quendle keeps your solo game as a story chain: every answer and everything you write is added at the "
        + "bottom and kept on this device."
        + "<br><br><b>Story mode and roll mode</b><br>"
        + "The label at the top right shows the mode; click it to switch. In <b>story mode</b> a command first asks "
        + "your question, then rolls, then asks what the result means to you, and the block keeps all three. In "
        + "<b>roll mode</b> it only rolls."
        + "<br><br><b>The commands</b><br>"
        + "<b>Player Action</b>: what your character does, or the checks you make with your game's rules.<br>"
        + "<b>Yes / No</b>: a question that is unlikely, even or likely. <b>How</b>: how much, how good.<br>"
        + "<b>Action, Detail, Topic</b>: card-driven focus tables.<br>"
        + "<b>Set the Scene</b>: a complication, and whether the scene you expected changes.<br>"
        + "<b>Pacing and Failure Moves</b>: the game master acts when play stalls or you fail.<br>"
        + "<b>Random Event</b>: something unexpected happens.<br>"
        + "<b>Generic, NPC, Plot Hook</b>: things, people and adventures.<br>"
        + "<b>Dungeon, Hex</b>: rooms, entrances, terrain and events to explore.<br>"
        + "<b>Export</b> shares the story as a web page, Markdown or plain text; <b>Clear</b> deletes it all.";

    /// <summary>
    /// Needs the context's Main, MainObject and PopupLayer to be set already. The commands look up
    /// their controller through main when clicked, not while this runs, so GeneratorController,
    /// ExportController and StoryController may be assigned later, but must be there before a
    /// button is pressed.
    /// </summary>
    static partial void BuildPopups(MainGameContext context)
    {
        var main = context.Main;
        var popups = context.MainObject.CreateChild("PopupController").AddComponent<PopupController>();
        var layer = context.PopupLayer;

        popups.SimpleInput = BuildPrompt(layer);

        popups.YesNoChoice = BuildChoiceWindow(layer, "YesNoChoice", "Yes / No", null,
        [
            ("YesNoUnlikelyButton", "Unlikely", () => main.GeneratorController.YesNoUnlikely()),
            ("YesNoEvenButton", "Even", () => main.GeneratorController.YesNoEven()),
            ("YesNoLikelyButton", "Likely", () => main.GeneratorController.YesNoLikely()),
        ]);

        popups.PlayerActionChoice = BuildChoiceWindow(layer, "PlayerActionChoice", "Player Action", null,
        [
            ("PlayerActionStoryButton", "Story Action", () => main.GeneratorController.PlayerActionStory()),
            ("PlayerActionMechanicsButton", "Mechanics Action", () => main.GeneratorController.PlayerActionMechanics()),
        ]);

        popups.DungeonChoice = BuildChoiceWindow(layer, "DungeonChoice", "Dungeon", null,
        [
            ("DungeonCrawlerButton", "Dungeon Room", () => main.GeneratorController.DungeonCrawler()),
            ("DungeonEntranceButton", "Dungeon Entrance", () => main.GeneratorController.DungeonEntrance()),
        ]);

        popups.HexChoice = BuildChoiceWindow(layer, "HexChoice", "Hex Crawl", null,
        [
            ("HexTerrainButton", "Hex Terrain", () => main.GeneratorController.HexTerrain()),
            ("HexEventButton", "Hex Event", () => main.GeneratorController.HexEvent()),
        ]);

        popups.Tutorial = BuildChoiceWindow(layer, "Tutorial", "How to Play", (TutorialText, 480),
        [
            ("TutorialDoneButton", "Let's play", null),
        ]);

        popups.ExportChoice = BuildChoiceWindow(layer, "ExportChoice", "Export the Story", null,
        [
            ("ExportHtmlButton", "Web Page (HTML)", () => main.ExportController.ExportAsHtml()),
            ("ExportMarkdownButton", "Markdown", () => main.ExportController.ExportAsMarkdown()),
            ("ExportPlainTextButton", "Plain Text", () => main.ExportController.ExportAsPlainText()),
        ]);

        // The only button here that reaches ClearStoryChain is the first. "Keep It" has no
        // command, so it does just what the X does and closes the window.
        popups.ClearConfirmation = BuildChoiceWindow(layer, "ClearConfirmation", "Clear the Story?",
            ("Every block of the story chain will be deleted. This cannot be undone.", 60),
        [
            ("ClearConfirmButton", "Clear the Story", () => main.StoryController.ClearStoryChain()),
            ("ClearCancelButton", "Keep It", null),
        ]);

        // Assigned last, so whoever reads it from main finds a controller with all its windows
        // filled in.
        main.PopupController = popups;
    }

    /// <summary>
    /// Builds the one popup that takes typed text. The PlayerInputWindow on the panel receives the
    /// title, description and field, and its OnOkClicked handles the answer. The X only hides the
    /// window and never calls it, so closing that way confirms nothing.
    /// </summary>
    private static PopupWindow BuildPrompt(GameObject layer)
    {
        const float descriptionHeight = 150;
        const float fieldHeight = 48;
        // Adds up the same steps that y takes below: 56 + 150 + 10 + 48 + 10 + 52 + 20 = 346. A
        // control added to the prompt has to go into both.
        var height = PopupHeaderHeight + descriptionHeight + PopupButtonGap + fieldHeight + PopupButtonGap + PopupButtonHeight + PopupPadding;
        var (window, panel) = BuildPopupFrame(layer, "SimpleInput", height);
        var input = panel.AddComponent<PlayerInputWindow>();
        // Left blank, with its label kept on the input component, because this one prompt serves
        // different questions; a choice window's title is fixed when it is built.
        input.Title = BuildPopupTitle(panel, "");

        var y = PopupHeaderHeight;
        var description = panel.CreateChild("Description");
        PlaceInPopup(description, y, descriptionHeight);
        input.Description = description.AddComponent<Label>();
        input.Description.Color = Theme.Text;
        input.Description.FontSize = 18;
        y += descriptionHeight + PopupButtonGap;

        var field = panel.CreateChild(InputFieldName);
        PlaceInPopup(field, y, fieldHeight);
        var fieldImage = field.AddComponent<Image>();
        fieldImage.Color = FieldColor;
        fieldImage.CornerRadius = 6;
        input.InputField = field.AddComponent<TextField>();
        y += fieldHeight + PopupButtonGap;

        // hiding first lets an answer handler open the prompt again without being closed by this click
        void Confirm()
        {
            window.Show(false);
            input.OnOkClicked();
        }

        // By now y is 274, so the button ends at 326 and the padding of 20 fills the rest of the
        // 346.
        BuildPopupButton(panel, OkButtonName, "OK", y, Theme.Accent, Theme.AccentText, Confirm);
        // Enter in the field confirms as OK does, but only while the prompt is up
        input.InputField.Submitted += _ =>
        {
            if (window.IsVisible)
            {
                Confirm();
            }
        };
        return window;
    }

    /// <summary>
    /// Builds a title, an optional text and one full-width button per entry, from top to bottom in
    /// array order. A null body leaves no space for text, and a null command makes a button that
    /// only closes.
    /// </summary>
    private static PopupWindow BuildChoiceWindow(
        GameObject layer,
        string name,
        string title,
        (string Text, float Height)? body,
        (string Name, string Text, Action? Command)[] buttons)
    {
        // Includes the gap below the text, so adding it to y later lands on the first button.
        var bodyHeight = body is { } b ? b.Height + PopupButtonGap : 0;
        // Each button counts with a gap, and the one after the last is taken off again. Three
        // buttons without a body give 56 + 0 + 3 * 62 - 10 + 20 = 252: they start at 56, 118 and
        // 180, the last ends at 232, and 20 remain.
        var height = PopupHeaderHeight + bodyHeight + (buttons.Length * (PopupButtonHeight + PopupButtonGap)) - PopupButtonGap + PopupPadding;
        var (window, panel) = BuildPopupFrame(layer, name, height);
        BuildPopupTitle(panel, title);

        var y = PopupHeaderHeight;
        if (body is { } content)
        {
            var bodyObject = panel.CreateChild("Body");
            PlaceInPopup(bodyObject, y, content.Height);
            var bodyLabel = bodyObject.AddComponent<Label>();
            bodyLabel.Text = content.Text;
            bodyLabel.FontSize = 16;
            bodyLabel.Color = Theme.Text;
            y += bodyHeight;
        }

        for (var i = 0; i < buttons.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own command rather than
            // sharing the last one.
            var (buttonName, text, command) = buttons[i];
            // a button without a command only closes; it is drawn quieter when it stands beside one that acts
            var primary = command is not null || buttons.Length == 1;
            // The tutorial's "Let's play" has no command but stands alone, so it gets the accent
            // colour; "Keep It" stands beside "Clear the Story" and gets the quieter one.
            BuildPopupButton(panel, buttonName, text, y, primary ? Theme.Accent : SecondaryButtonColor,
                primary ? Theme.AccentText : Theme.Text, () =>
                {
                    // Hidden before the command runs, so a command that opens a popup, even this
                    // one, is not undone by the hiding.
                    window.Show(false);
                    command?.Invoke();
                });
            y += PopupButtonHeight + PopupButtonGap;
        }

        return window;
    }

    // The dimming background is the panel's sibling, not its child: the panel scales from nothing, the background does not.
    private static (PopupWindow Window, GameObject Panel) BuildPopupFrame(GameObject layer, string name, float height)
    {
        // A stretched root per popup lets the background cover the whole layer while the panel
        // keeps its own size.
        var root = layer.CreateChild(name);
        root.Transform.Stretch();

        var background = root.CreateChild(ModalBackgroundName);
        background.Transform.Stretch();
        var backgroundImage = background.AddComponent<Image>();
        backgroundImage.Color = ModalColor;
        // The background spans the layer even while its popup is hidden, so as a raycast target
        // from the start it would take clicks meant for what lies beneath.
        backgroundImage.RaycastTarget = false;

        var panel = root.CreateChild(PopupPanelName);
        // Spans 88% of the layer's width and is centred on its middle line: a height of 252
        // reaches from 126 above to 126 below. The height is fixed here, so content added later
        // does not enlarge the panel.
        panel.Transform.Set(new Vector2(0.06f, 0.5f), new Vector2(0.94f, 0.5f), new Vector2(0, -height / 2), new Vector2(0, height / 2));
        panel.Transform.LocalScale = Vector3.Zero;
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = Theme.Surface;
        panelImage.CornerRadius = Theme.CornerRadius;

        var window = panel.AddComponent<PopupWindow>();
        window.ModalBackground = backgroundImage;
        window.AnimationTime = PopupAnimationTime;
        window.ModalAlpha = PopupModalAlpha;

        var close = panel.CreateChild(CloseButtonName);
        close.Transform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-48, 8), new Vector2(-8, 48));
        var closeImage = close.AddComponent<Image>();
        closeImage.Color = SecondaryButtonColor;
        // Half of the control's 40 by 40 size, which makes it a circle.
        closeImage.CornerRadius = 20;
        close.AddComponent<Button>().AddListener(() => window.Show(false));
        var closeText = close.CreateChild("Label");
        closeText.Transform.Stretch();
        var closeLabel = closeText.AddComponent<Label>();
        closeLabel.Text = "X";
        closeLabel.FontSize = 18;
        closeLabel.Style = FontStyle.Bold;
        closeLabel.Color = Theme.Text;
        closeLabel.Alignment = TextAlignment.Center;
        closeLabel.CenterVertically = true;

        return (window, panel);
    }

    /// <summary>
    /// Ends 56 short of the right edge, 8 clear of the close control, which begins at 48. The label
    /// is returned for the prompt, which keeps it; choice windows ignore it.
    /// </summary>
    private static Label BuildPopupTitle(GameObject panel, string text)
    {
        var title = panel.CreateChild("Title");
        title.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding, 0), new Vector2(-56, PopupHeaderHeight));
        var label = title.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 22;
        label.Style = FontStyle.Bold;
        label.Color = Theme.Accent;
        label.CenterVertically = true;
        return label;
    }

    /// <summary>
    /// Takes its top edge from the caller and adds no gap, so callers advance their offset by the
    /// button height plus the gap themselves.
    /// </summary>
    private static void BuildPopupButton(GameObject panel, string name, string text, float top, Color color, Color textColor, Action onClick)
    {
        var button = panel.CreateChild(name);
        PlaceInPopup(button, top, PopupButtonHeight);
        var image = button.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 8;
        button.AddComponent<Button>().AddListener(onClick);
        var labelObject = button.CreateChild("Label");
        labelObject.Transform.Stretch();
        var label = labelObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 20;
        label.Style = FontStyle.Bold;
        label.Color = textColor;
        label.Alignment = TextAlignment.Center;
        label.CenterVertically = true;
    }

    /// <summary>
    /// Offsets count down from the panel's top edge and in from both sides. A top of 56 and a
    /// height of 52 give (20, 56) to (-20, 108), so the control follows the panel's width but keeps
    /// its height.
    /// </summary>
    private static void PlaceInPopup(GameObject child, float top, float height) =>
        child.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(PopupPadding, top), new Vector2(-PopupPadding, top + height));
}
