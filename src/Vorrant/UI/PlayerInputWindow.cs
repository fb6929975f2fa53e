using System.Globalization;
using Vorrant.Engine;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>The content of the one text prompt: a title, a description in the message markup, a text field, and who gets the answer.</summary>
public sealed class PlayerInputWindow : Component
{
    /// <summary>The prompt's title.</summary>
    public Label Title = null!;

    /// <summary>The prompt's question or instruction, rendered in the message markup.</summary>
    public Label Description = null!;

    /// <summary>Where the player types the answer.</summary>
    public TextField InputField = null!;

    /// <summary>The chart of a dice expression's chances under the field; hidden until a dice prompt asks for it (<see cref="DiceChart.Follow"/>).</summary>
    public DiceChart? Chart;

    /// <summary>The longest answer the prompt takes; a paste beyond it is cut, with a notice.</summary>
    public const int MaxAnswerLength = Data.CardLimits.MaxTypedCharacters;

    private readonly Dictionary<string, string> _drafts = new(StringComparer.Ordinal);
    private Action<string>? _callback;
    private string? _draftKey;
    private bool _waiting;
    private PopupWindow? _window;

    /// <summary>Raised when a question is left without an answer: its window closed unconfirmed, or a new question replaced it.</summary>
    public event Action? Abandoned;

    protected override void Awake() => _window = PopupWindow.Watch(this, OnVisibilityChanged);

    protected override void OnDestroy() => PopupWindow.Unwatch(_window, OnVisibilityChanged);

    /// <summary>Raised with a text for the player when typed or pasted text had to be cut to fit the field.</summary>
    public event Action<string>? NoticeRaised;

    /// <summary>
    /// Clears and focuses the field, sets the texts and makes <paramref name="callback"/> the receiver of the
    /// answer, replacing any earlier one (an earlier question still unanswered is abandoned). A question asked
    /// for <paramref name="draftKey"/> starts with what was typed the last time it was left unanswered. It does
    /// not make the window visible.
    /// </summary>
    public void Show(string title, string description, Action<string> callback, string? draftKey = null)
    {
        var replaced = _waiting;
        if (replaced)
        {
            KeepDraft();
        }

        // every question starts without the dice chart; the dice prompt turns it on after this
        Chart?.GameObject.SetActive(false);
        _draftKey = draftKey;
        InputField.Text = draftKey is not null && _drafts.TryGetValue(draftKey, out var draft) ? draft : string.Empty;
        InputField.Select();
        Title.Text = title;
        Description.Text = description;
        _callback = callback;
        _waiting = true;
        if (replaced)
        {
            Abandoned?.Invoke();
        }
    }

    /// <summary>Hides the window and hands the answer to the receiver, which is used up; hiding first lets the receiver open the prompt again.</summary>
    public void Confirm()
    {
        ForgetDraft();
        var callback = _callback;
        _callback = null;
        _waiting = false;
        _window?.Show(false);
        callback?.Invoke(InputField.Text);
    }

    /// <summary>Tells the player that <paramref name="leftOut"/> characters did not fit the field; wired to the field's cut event.</summary>
    public void OnInputCut(int leftOut)
    {
        var limit = InputField.MaxLength.ToString("N0", CultureInfo.InvariantCulture);
        var dropped = leftOut.ToString("N0", CultureInfo.InvariantCulture);
        var what = leftOut == 1 ? "the last character" : $"the last {dropped} characters";
        NoticeRaised?.Invoke($"An answer holds at most {limit} characters: {what} you pasted or typed were left out.");
    }

    /// <summary>Hands the field's text, exactly as typed, to the current receiver; nothing when none has been set. The field, receiver and window stay as they are.</summary>
    public void OnOkClicked()
    {
        // an answer was given: replacing or closing the prompt later abandons nothing
        ForgetDraft();
        _waiting = false;
        _callback?.Invoke(InputField.Text);
    }

    /// <summary>The text a question asked for <paramref name="draftKey"/> will start with, or null when it starts empty.</summary>
    public string? DraftFor(string draftKey) => _drafts.GetValueOrDefault(draftKey);

    // what the player typed into a question left unanswered waits for the next time the same command asks
    private void KeepDraft()
    {
        if (_draftKey is not { } key)
        {
            return;
        }

        if (string.IsNullOrEmpty(InputField.Text))
        {
            _drafts.Remove(key);
        }
        else
        {
            _drafts[key] = InputField.Text;
        }
    }

    private void ForgetDraft()
    {
        if (_draftKey is { } key)
        {
            _drafts.Remove(key);
        }
    }

    // closed by its close button, Escape or anything else but a confirmation: whoever waits for the answer is told
    private void OnVisibilityChanged()
    {
        if (_window is { IsVisible: false } && _waiting)
        {
            KeepDraft();
            _callback = null;
            _waiting = false;
            Abandoned?.Invoke();
        }
    }
}
