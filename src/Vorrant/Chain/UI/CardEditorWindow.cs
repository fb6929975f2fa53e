using Vorrant.Common;
using Vorrant.Data;
using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// The window that edits a card's words, part by part: what the generator produced (title, dice and card results)
/// is shown as rolled and cannot be changed; the player's question and interpretation (a player's card: its whole
/// text) are in fields, and a rolled card without an interpretation gets an empty field to add one. Under them, the
/// list items the card links and Link…, which opens the picker of them. Save writes the parts and the links back
/// through the history as one edit, so it can be undone; nothing reads the message back.
/// </summary>
public sealed class CardEditorWindow : Component
{
    /// <summary>The window's title.</summary>
    public const string TitleText = "Edit Card";

    /// <summary>The caption of the question's field.</summary>
    public const string QuestionCaption = "Your question";

    /// <summary>The caption of the interpretation's field on a generated card.</summary>
    public const string InterpretationCaption = "Your interpretation";

    /// <summary>The caption of the text's field on a player's card.</summary>
    public const string PlayerTextCaption = "Your words";

    public PopupWindow Window = null!;

    /// <summary>What the generator produced, shown in the message markup.</summary>
    public Label Generated = null!;

    public Label QuestionLabel = null!;

    public TextField QuestionField = null!;

    public Label InterpretationLabel = null!;

    public TextField InterpretationField = null!;

    /// <summary>The line that names the items the card links.</summary>
    public Label LinksLabel = null!;

    /// <summary>The button that opens <see cref="Picker"/>.</summary>
    public Button LinkButton = null!;

    /// <summary>The picker of the card's links.</summary>
    public LinkPicker Picker = null!;

    private StoryBlockDisplay? _card;
    private CardParts? _parts;
    private ItemLinks _links = ItemLinks.Empty;

    /// <summary>The links as the player has picked them, saved with the card.</summary>
    public ItemLinks Links => _links;

    /// <summary>What the links' line says of the items named <paramref name="names"/>.</summary>
    public static string LinksText(IReadOnlyList<string> names) =>
        names.Count == 0 ? "No links yet." : "Linked: " + string.Join(" · ", names);

    /// <summary>The card being edited, or null while the window is closed.</summary>
    public StoryBlockDisplay? Card => Window.IsVisible ? _card : null;

    /// <summary>The card's parts as the window opened them.</summary>
    public CardParts? Parts => _parts;

    protected override void Awake()
    {
        QuestionField.Submitted += _ => SubmitFromField();
        InterpretationField.Submitted += _ => SubmitFromField();
        Window.OnVisibilityChanged += ReturnFocus;
        Picker.Window.OnVisibilityChanged += () =>
        {
            // back where the picker was opened from, so Tab goes on to Save
            if (!Picker.Window.IsVisible && Window.IsVisible)
            {
                var ui = Platform.Host.Ui;
                if (ui.FocusRingVisible)
                {
                    ui.FocusFromKeyboard(LinkButton);
                }
                else
                {
                    ui.Focus(InterpretationField);
                }
            }
        };
    }

    /// <summary>Opens the picker over the window on the journal's items, the card's links checked; nothing in a scene without lists.</summary>
    public void OpenPicker()
    {
        if (Window.IsVisible && Helpers.FindMainController().Lists is { } lists)
        {
            Picker.Open(lists, _links, links =>
            {
                _links = links;
                ShowLinks();
            });
        }
    }

    // the living items linked, by name; a link to an item deleted since stays on the card, to come back with an undo
    private void ShowLinks()
    {
        var lists = Helpers.FindMainController().Lists;
        var names = lists is null ? [] : _links.Select(lists.Find).Where(static i => i is { Deleted: false }).Select(static i => i!.Name ?? "").ToList();
        LinksLabel.Text = LinksText(names);
    }

    // the card the ring was on when the window opened gets it back when the window closes, saved or not
    private CardKeys? _returnTo;

    private void ReturnFocus()
    {
        if (Window.IsVisible || _returnTo is not { } keys)
        {
            return;
        }

        _returnTo = null;
        if (!keys.GameObject.IsDestroyed && keys.IsActiveAndEnabled)
        {
            Platform.Host.Ui.FocusFromKeyboard(keys);
        }
    }

    /// <summary>Opens the window on <paramref name="card"/> with its words in the fields, the interpretation's focused.</summary>
    public void Open(StoryBlockDisplay card)
    {
        _card = card;
        var parts = CardData.Of(card.StoryBlock).Parts;
        _parts = parts;
        _links = parts.Links;
        ShowLinks();
        var isPlayers = IsPlayersCard(card.BlockType);
        var generated = isPlayers ? "" : CardRenderer.Generated(parts);
        Generated.Text = generated;
        Generated.GameObject.SetActive(generated.Length > 0);

        // a player's card kept whole from an older version shows its words as the card shows them
        QuestionField.Text = parts.Question ?? "";
        InterpretationField.Text = isPlayers ? parts.Text ?? CardRenderer.PlainText(parts.Result ?? "") : parts.Interpretation ?? "";
        InterpretationLabel.Text = isPlayers ? PlayerTextCaption : InterpretationCaption;
        Arrange(!isPlayers && parts.HasTitle);
        var ui = Platform.Host.Ui;
        _returnTo = ui.FocusRingVisible && ui.Focused is CardKeys keys && keys.GameObject == card.GameObject ? keys : null;
        Window.Show(true);
        InterpretationField.Select();
        Platform.Host.Ui.Focus(InterpretationField);
    }

    /// <summary>Writes the fields back into the card as one undoable edit and closes the window.</summary>
    public void Save()
    {
        var card = _card;
        var parts = _parts;
        Window.Show(false);
        if (card is null || parts is null || card.GameObject.IsDestroyed)
        {
            return;
        }

        var edited = IsPlayersCard(card.BlockType)
            ? CardParts.Typed(InterpretationField.Text) with { Links = _links }
            : parts with
            {
                Question = parts.HasTitle ? Blank(QuestionField.Text) : parts.Question,
                Interpretation = Blank(InterpretationField.Text),
                Links = _links,
            };
        Helpers.FindMainController().ChainEditing.ApplyEdit(card, edited);
        _card = null;
    }

    private static bool IsPlayersCard(BlockKind type) =>
        type is StoryController.BlockType.Player or StoryController.BlockType.Mechanics;

    // an emptied field leaves the part out, as a blank answer does on a new card
    private static string? Blank(string typed) => string.IsNullOrWhiteSpace(typed) ? null : typed;

    private void SubmitFromField()
    {
        if (Window.IsVisible)
        {
            Save();
        }
    }

    // the window's layout stacks what is shown: the generator's part above, the fields and Save at the foot
    private void Arrange(bool withQuestion)
    {
        QuestionField.GameObject.SetActive(withQuestion);
        QuestionLabel.GameObject.SetActive(withQuestion);
        UiSystem.InvalidateLayout(GameObject);
    }
}
