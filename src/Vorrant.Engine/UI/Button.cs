using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>
/// Runs its listeners when clicked, or when it holds the keyboard focus and Enter or Space is pressed. A click
/// never focuses it; Tab does. It needs a graphic on the same object that catches input.
/// </summary>
public sealed class Button : Component, IPointerClickHandler, IFocusRingTarget
{
    private readonly List<Action> _listeners = [];

    /// <summary>Whether clicks run the listeners.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether Tab stops at the button (on by default).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Whether the button holds the keyboard focus.</summary>
    public bool IsFocused { get; private set; }

    public bool CanTakeFocus => Focusable && Interactable;

    public Button AddListener(Action listener)
    {
        _listeners.Add(listener);
        return this;
    }

    /// <summary>Runs the listeners in the order they were added, as a click does.</summary>
    public void Invoke()
    {
        if (!Interactable)
        {
            return;
        }

        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }
    }

    public void OnPointerClick(PointerEvent pointer) => Invoke();

    public void OnFocusChanged(bool focused) => IsFocused = focused;

    public void OnKeyboard(InputSnapshot input)
    {
        if ((input.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != 0)
        {
            return;
        }

        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space))
        {
            Invoke();
            return;
        }

        // letters typed at a button mean the player is writing, not pressing: the focus lets go, so the spaces of
        // a sentence press nothing
        if (IsWriting(input.TypedText))
        {
            HostOrNull?.Ui.Focus(null);
        }
    }

    /// <summary>Whether typed text holds more than blanks: the player is writing, not pressing.</summary>
    public static bool IsWriting(string typed)
    {
        foreach (var c in typed)
        {
            if (!char.IsWhiteSpace(c) && !char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }
}
