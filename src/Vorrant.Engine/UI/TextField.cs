namespace Vorrant.Engine.UI;

/// <summary>A single-line text input. (Behaviour is filled in with the UI widgets.)</summary>
public sealed class TextField : Component
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Raised with the text when the player presses Enter in the field.</summary>
    public event Action<string>? Submitted;

    /// <summary>Whether the field holds the keyboard focus.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Gives the field the keyboard focus so the player can type at once.</summary>
    public void Select() => IsFocused = true;

    internal void RaiseSubmitted() => Submitted?.Invoke(_text);
}
