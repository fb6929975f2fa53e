using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Story;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the object that carries undo and redo, find and the chain's keys.</summary>
    public const string ChainEditingName = "ChainEditing";

    /// <summary>Name of the card editor's window root.</summary>
    public const string CardEditorName = "CardEditor";

    /// <summary>Name of the card editor's Save button.</summary>
    public const string EditorSaveButtonName = "SaveButton";

    /// <summary>Name of the card editor's question field.</summary>
    public const string EditorQuestionFieldName = "QuestionField";

    /// <summary>Name of the card editor's interpretation (or text) field.</summary>
    public const string EditorInterpretationFieldName = "InterpretationField";

    /// <summary>Name of a story card's edit button, shown with its delete button.</summary>
    public const string EditButtonName = "EditButton";

    /// <summary>Name of the find bar over the chain.</summary>
    public const string FindBarName = "FindBar";

    /// <summary>Name of the find bar's query field.</summary>
    public const string FindFieldName = "FindField";

    /// <summary>Names of the find bar's buttons.</summary>
    public const string FindPreviousName = "FindPrevious";

    public const string FindNextName = "FindNext";

    public const string FindCloseName = "FindClose";

    /// <summary>Name of the "New card" pill.</summary>
    public const string NewCardPillName = "NewCardPill";

    /// <summary>Name of the notice's action button.</summary>
    public const string NoticeActionName = "NoticeAction";

    /// <summary>Name of the tip that reads a die or card code.</summary>
    public const string ResultTipName = "ResultTip";

    private const float FindButtonWidth = 40;

    // undo and redo, the card editor, find, moving through the chain and the readings of result codes; its
    // commands (undo, redo, find) keep their places among the screen's in the list
    private static SceneWindow EditingWindowPart() => new(BuildEditing, []) { Step = WindowStep.Chain };

    private static void BuildEditing(MainGameContext context)
    {
        var main = context.Main;
        var editingObject = context.MainObject.CreateChild(ChainEditingName);
        var editing = editingObject.AddComponent<ChainEditing>();
        main.ChainEditing = editing;
        editing.Editor = BuildCardEditor(context);
        editing.Windows = context.Windows;

        var scroll = main.StoryController.StoryScrollView;
        scroll.ScrollbarWidth = Theme.ChainScrollbarWidth;
        scroll.WheelStep = Theme.ChainWheelStep;

        editing.Find = BuildFindBar(context, editingObject, editing);

        var navigation = editingObject.AddComponent<ChainNavigation>();
        navigation.Scroll = scroll;
        navigation.Editing = editing;
        editing.Navigation = navigation;
        var pill = Widgets.Button(context.ChainArea, NewCardPillName, ChainNavigation.PillText, ButtonStyle.Pill, navigation.JumpToBottom);
        pill.Transform.Place(new Vector2(0.5f, 1), new Vector2(124, Theme.PillHeight), new Vector2(0.5f, 1), new Vector2(0, -84));
        navigation.Pill = pill.GameObject;

        var tipArea = context.ChainArea.CreateChild("ResultTooltip");
        tipArea.Transform.Stretch();
        var tooltip = tipArea.AddComponent<ResultTooltip>();
        var tip = tipArea.CreateChild(ResultTipName);
        Widgets.Decoration(tip, static p => p.Tooltip).CornerRadius = Theme.FieldCornerRadius;
        var tipText = Widgets.Label(tip, "Text", "", LabelStyle.Tooltip);
        tipText.Transform.Stretch();
        tooltip.Tip = tip;
        tooltip.Text = tipText;
    }

    // the window of the prompt's style: the generator's part as rolled above, the player's words in fields below
    private static CardEditorWindow BuildCardEditor(MainGameContext context)
    {
        var (window, panel) = BuildPopupFrame(context.PopupLayer, CardEditorName, 0);
        var layout = panel.GetComponent<PopupLayout>()!;
        BuildPopupTitle(panel, CardEditorWindow.TitleText);
        var editor = panel.AddComponent<CardEditorWindow>();
        editor.Window = window;

        editor.Generated = Widgets.Label(panel, "Generated", "", LabelStyle.PromptDescription);
        layout.AddBody(editor.Generated.GameObject);
        editor.QuestionLabel = Widgets.Label(panel, "QuestionCaption", CardEditorWindow.QuestionCaption, LabelStyle.FieldCaption);
        layout.AddFooter(editor.QuestionLabel.GameObject);
        editor.QuestionField = BuildEditorField(panel, EditorQuestionFieldName, "Your question, if you asked one");
        layout.AddFooter(editor.QuestionField.GameObject, PopupFieldHeight);
        editor.InterpretationLabel = Widgets.Label(panel, "InterpretationCaption", CardEditorWindow.InterpretationCaption, LabelStyle.FieldCaption);
        layout.AddFooter(editor.InterpretationLabel.GameObject);
        editor.InterpretationField = BuildEditorField(panel, EditorInterpretationFieldName, "What it means to you, then press Enter");
        layout.AddFooter(editor.InterpretationField.GameObject, PopupFieldHeight);
        layout.KeepVisible = editor.InterpretationField.GameObject;

        // the player's words may run over lines, as in the prompt: Shift+Enter breaks one, Enter saves
        editor.QuestionField.Multiline = true;
        editor.InterpretationField.Multiline = true;
        editor.QuestionField.MaxVisibleLines = PromptVisibleLines;
        editor.InterpretationField.MaxVisibleLines = PromptVisibleLines;

        BuildEditorLinks(panel, layout, editor);
        var save = Widgets.Button(panel, EditorSaveButtonName, "Save", ButtonStyle.PopupPrimary, editor.Save);
        layout.AddFooter(save.GameObject, PopupButtonHeight);

        context.Windows.Add((window, []));
        return editor;
    }

    private static TextField BuildEditorField(GameObject panel, string name, string placeholder)
    {
        var node = panel.CreateChild(name);
        Widgets.Fill(node, static p => p.Field).CornerRadius = Theme.FieldCornerRadius;
        var field = node.AddComponent<TextField>();
        field.Placeholder = placeholder;
        field.MaxLength = PlayerInputWindow.MaxAnswerLength;
        Themed.On(node).Bind(p =>
        {
            field.Color = p.FieldText;
            field.CaretColor = p.Accent;
            field.PlaceholderColor = p.FieldPlaceholder;
            field.SelectionColor = p.FieldSelection;
        }).Scale(s => field.FontSize = 18 * s);
        var frame = node.CreateChild("Frame");
        frame.Transform.Stretch();
        var outline = Widgets.Decoration(frame, static p => p.FieldFrame);
        outline.CornerRadius = Theme.FieldCornerRadius;
        outline.OutlineThickness = 1;
        return field;
    }

    private static FindBar BuildFindBar(MainGameContext context, GameObject owner, ChainEditing editing)
    {
        var find = owner.AddComponent<FindBar>();
        var main = context.Main;
        find.Scroll = main.StoryController.StoryScrollView;
        find.Cards = main.StoryController.StoryContainer.GetComponent<VerticalLayout>()!;
        find.Editing = editing;

        var bar = context.ChainArea.CreateChild(FindBarName);
        bar.Transform.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, Theme.FindBarHeight));
        Widgets.Fill(bar, static p => p.Surface);
        find.Bar = bar;

        const float margin = 8;
        var right = margin;
        var close = Widgets.Button(bar, FindCloseName, "×", ButtonStyle.Close, find.Close);
        close.Transform.Place(new Vector2(1, 0.5f), new Vector2(36, 36), new Vector2(1, 0.5f), new Vector2(-right, 0));
        right += 36 + margin;
        var next = Widgets.Button(bar, FindNextName, "↓", ButtonStyle.FindStep, find.Next);
        next.Transform.Place(new Vector2(1, 0.5f), new Vector2(FindButtonWidth, 36), new Vector2(1, 0.5f), new Vector2(-right, 0));
        right += FindButtonWidth + 4;
        var previous = Widgets.Button(bar, FindPreviousName, "↑", ButtonStyle.FindStep, find.Previous);
        previous.Transform.Place(new Vector2(1, 0.5f), new Vector2(FindButtonWidth, 36), new Vector2(1, 0.5f), new Vector2(-right, 0));
        right += FindButtonWidth + margin;
        const float countWidth = 96;
        find.Count = Widgets.Label(bar, "FindCount", "", LabelStyle.FindCount);
        find.Count.Transform.Place(new Vector2(1, 0.5f), new Vector2(countWidth, 36), new Vector2(1, 0.5f), new Vector2(-right, 0));
        right += countWidth + margin;
        right += BuildFilter(context, bar, find, right) + margin;

        find.Field = BuildEditorField(bar, FindFieldName, "Find in the story");
        find.Field.GameObject.Transform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(12, -18), new Vector2(-right, 18));
        bar.SetActive(false);
        return find;
    }

    /// <summary>Name of the find bar's filter button and of the strip that shows what the filter keeps.</summary>
    public const string FindFilterName = "FindFilter";
    public const string FilterStripName = "FilterStrip";
    public const string ShowAllName = "ShowAll";

    /// <summary>Names of the filter strip's pickers of a card type, a list item and a scene or session.</summary>
    public const string FilterTypePickerName = "FilterTypePicker";
    public const string FilterItemPickerName = "FilterItemPicker";
    public const string FilterWithinPickerName = "FilterWithinPicker";

    private const float FilterPickerLeft = 136;
    private const float FilterPickerWidth = 92;

    private static Button BuildFilterPicker(GameObject strip, string name, string text, Action next, int place)
    {
        var picker = Widgets.Button(strip, name, text, ButtonStyle.PopupSmall, next);
        picker.GameObject.GetComponentInChildren<Label>()!.RichText = false;
        picker.Transform.Place(new Vector2(0, 0.5f), new Vector2(FilterPickerWidth, 28), new Vector2(0, 0.5f), new Vector2(FilterPickerLeft + (place * (FilterPickerWidth + 4)), 0));
        return picker;
    }

    // the filter button in the bar, and under the bar the strip with the count and "Show all"; answers the button's width
    private static float BuildFilter(MainGameContext context, GameObject bar, FindBar find, float right)
    {
        const float width = 64;
        // on the find bar's owner, which stays active while the bar is closed, so closing it can show every card
        var view = find.GameObject.AddComponent<ChainFilterView>();
        view.Find = find;
        view.Main = context.Main;
        var button = Widgets.Button(bar, FindFilterName, "Filter", ButtonStyle.PopupSmall, view.Toggle);
        button.Transform.Place(new Vector2(1, 0.5f), new Vector2(width, 36), new Vector2(1, 0.5f), new Vector2(-right, 0));

        var strip = bar.CreateChild(FilterStripName);
        strip.Transform.Set(new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, ChainFilterView.StripHeight));
        Widgets.Fill(strip, static p => p.Surface);
        view.Shown = Widgets.Label(strip, "Showing", "", LabelStyle.PopupHint);
        view.Shown.RichText = false;
        view.Shown.Transform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(12, 0), new Vector2(FilterPickerLeft - 4, 0));
        view.TypePicker = BuildFilterPicker(strip, FilterTypePickerName, "Any type", view.NextType, 0);
        view.ItemPicker = BuildFilterPicker(strip, FilterItemPickerName, "Any item", view.NextItem, 1);
        view.WithinPicker = BuildFilterPicker(strip, FilterWithinPickerName, "Anywhere", view.NextWithin, 2);
        var all = Widgets.Button(strip, ShowAllName, "· Show all", ButtonStyle.PopupSmall, view.ShowAll);
        all.Transform.Place(new Vector2(1, 0.5f), new Vector2(100, 28), new Vector2(1, 0.5f), new Vector2(-8, 0));
        view.Strip = strip;
        strip.SetActive(false);
        find.Filter = view;
        return width;
    }

    // a card's extras: its double-click and the find highlights behind its text; the edit button beside the
    // delete button is built the first time that button shows, so a card nobody edits carries none
    private static void AddCardEditing(GameObject card, StoryBlockDisplay display, Label message, Button trash)
    {
        card.AddComponent<CardGestures>().EditControlBuilder = BuildEditControl;

        // on the card itself: drawn over its background, under its children
        card.AddComponent<MatchHighlights>().Message = message;
    }

    // it hangs under the delete button, so it shows and hides with it
    private static void BuildEditControl(StoryBlockDisplay display)
    {
        var edit = Widgets.Button(display.TrashButton.GameObject, EditButtonName, "Edit", ButtonStyle.CardEdit,
            () => Common.Helpers.FindMainController().ChainEditing.EditCard(display));
        edit.Transform.Place(new Vector2(0, 0.5f), new Vector2(48, CardButtonSize), new Vector2(1, 0.5f), new Vector2(-6, 0));
    }
}
