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

    /// <summary>The longest answer the prompt takes; a paste beyond it is cut, with a notice.</summary>
    public const int MaxAnswerLength = 100_000;

    private Action<string>? _callback;

    /// <summary>Raised with a text for the player when typed or pasted text had to be cut to fit the field.</summary>
    public event Action<string>? NoticeRaised;

    /// <summary>
    /// Clears and focuses the field, sets the texts and makes <paramref name="callback"/> the receiver of the
    /// answer, replacing any earlier one. It does not make the window visible.
    /// </summary>
    public void Show(string title, string description, Action<string> callback)
    {
        InputField.Text = string.Empty;
        InputField.Select();
        Title.Text = title;
        Description.Text = description;
        _callback = callback;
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
        _callback?.Invoke(InputField.Text);
    }
}
