using Vorrant.Common;
using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// The window that edits a card's words. The card is taken apart with <see cref="CardText"/>: what the generator
/// produced (title, dice and card results) is shown as rolled and cannot be changed; the player's question and
/// interpretation (a player's card: its whole text) are in fields, and a rolled card without an interpretation
/// gets an empty field to add one. Save writes the card back through the history, so the edit can be undone.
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

    private StoryBlockDisplay? _card;
    private CardText? _text;

    /// <summary>The card being edited, or null while the window is closed.</summary>
    public StoryBlockDisplay? Card => Window.IsVisible ? _card : null;

    /// <summary>The card's words taken apart, as the window opened them.</summary>
    public CardText? Text => _text;

    protected override void Awake()
    {
        QuestionField.Submitted += _ => SubmitFromField();
        InterpretationField.Submitted += _ => SubmitFromField();
        Window.OnVisibilityChanged += ReturnFocus;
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
        var text = CardText.Parse(card.StoryBlock.Message ?? "", card.BlockType, PlayerTextEscaping.EscapeTypedText, PlayerTextEscaping.UnescapeStoredText);
        _text = text;
        var generated = text.IsPlayerCard ? "" : text.Heading.Length > 0 && text.Result.Length > 0 ? text.Heading + "<br>" + text.Result : text.Heading + text.Result;
        Generated.Text = generated;
        Generated.GameObject.SetActive(generated.Length > 0);

        QuestionField.Text = text.Question;
        InterpretationField.Text = text.Interpretation;
        InterpretationLabel.Text = text.IsPlayerCard ? PlayerTextCaption : InterpretationCaption;
        Arrange(text.CanHaveQuestion);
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
        var text = _text;
        Window.Show(false);
        if (card is null || text is null || card.GameObject.IsDestroyed)
        {
            return;
        }

        // a question left as it was is written back byte for byte, not read and escaped again
        var message = !text.CanHaveQuestion || string.Equals(QuestionField.Text, text.Question, StringComparison.Ordinal)
            ? text.WithInterpretation(InterpretationField.Text)
            : text.Compose(QuestionField.Text, InterpretationField.Text);
        Helpers.FindMainController().ChainEditing.ApplyEdit(card, message);
        _card = null;
    }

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
