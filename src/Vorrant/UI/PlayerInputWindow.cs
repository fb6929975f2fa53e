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

    private Action<string>? _callback;
    private bool _waiting;
    private PopupWindow? _window;

    /// <summary>Raised when a question is left without an answer: its window closed unconfirmed, or a new question replaced it.</summary>
    public event Action? Abandoned;

    protected override void Awake()
    {
        _window = GetComponent<PopupWindow>();
        if (_window is not null)
        {
            _window.OnVisibilityChanged += OnVisibilityChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_window is not null)
        {
            _window.OnVisibilityChanged -= OnVisibilityChanged;
        }
    }

    /// <summary>
    /// Clears and focuses the field, sets the texts and makes <paramref name="callback"/> the receiver of the
    /// answer, replacing any earlier one (an earlier question still unanswered is abandoned). It does not make
    /// the window visible.
    /// </summary>
    public void Show(string title, string description, Action<string> callback)
    {
        var replaced = _waiting;
        InputField.Text = string.Empty;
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
        var callback = _callback;
        _callback = null;
        _waiting = false;
        _window?.Show(false);
        callback?.Invoke(InputField.Text);
    }

    /// <summary>Hands the field's text, exactly as typed, to the current receiver; nothing when none has been set. The field, receiver and window stay as they are.</summary>
    public void OnOkClicked()
    {
        // an answer was given: replacing or closing the prompt later abandons nothing
        _waiting = false;
        _callback?.Invoke(InputField.Text);
    }

    // closed by its close button, Escape or anything else but a confirmation: whoever waits for the answer is told
    private void OnVisibilityChanged()
    {
        if (_window is { IsVisible: false } && _waiting)
        {
            _callback = null;
            _waiting = false;
            Abandoned?.Invoke();
        }
    }
}
