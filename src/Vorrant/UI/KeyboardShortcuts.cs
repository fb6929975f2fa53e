using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>
/// The keyboard's way into the main screen. Escape closes the topmost open popup window, and the digits 1 to 9
/// press that window's choice buttons in order. While no window is open and no text field is being typed into,
/// a bound key (without Ctrl or Alt) runs its command, one per frame. Keys reach the focused text field first,
/// so typing a letter into the prompt never runs a command.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    private readonly Dictionary<Key, Action> _bindings = [];
    private readonly List<PopupWindow> _windows = [];
    private readonly Dictionary<PopupWindow, IReadOnlyList<Button>> _choices = [];

    /// <summary>Binds <paramref name="key"/> to <paramref name="command"/>, replacing an earlier binding.</summary>
    public void Bind(Key key, Action command) => _bindings[key] = command;

    /// <summary>
    /// Adds a window that Escape closes, with the buttons that the digits press (none for a window one types
    /// into); later windows count as drawn above earlier ones.
    /// </summary>
    public void AddWindow(PopupWindow window, IReadOnlyList<Button>? choices = null)
    {
        _windows.Add(window);
        _choices[window] = choices ?? [];
    }

    /// <summary>The open window drawn on top, or null when none is open.</summary>
    public PopupWindow? TopmostOpenWindow()
    {
        for (var i = _windows.Count - 1; i >= 0; i--)
        {
            if (_windows[i].IsVisible)
            {
                return _windows[i];
            }
        }

        return null;
    }

    protected override void Update()
    {
        var ui = Platform.Host.Ui;
        var input = ui.Input;
        if (input.KeysPressed.Count == 0)
        {
            return;
        }

        if (TopmostOpenWindow() is { } window)
        {
            if (input.WasPressed(Key.Escape))
            {
                window.Show(false);
            }
            else if (ChoiceFor(input, _choices[window]) is { } choice)
            {
                choice.Invoke();
            }

            return;
        }

        if (IsTyping(ui) || (input.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != 0)
        {
            return;
        }

        foreach (var key in input.KeysPressed)
        {
            if (_bindings.TryGetValue(key, out var command))
            {
                // the command may open a window, which takes the rest of the frame's keys
                command();
                return;
            }
        }
    }

    private static Button? ChoiceFor(InputSnapshot input, IReadOnlyList<Button> choices)
    {
        foreach (var key in input.KeysPressed)
        {
            var index = key - Key.Digit1;
            if (index >= 0 && index < 9 && index < choices.Count)
            {
                return choices[index];
            }
        }

        return null;
    }

    // A field keeps the focus after its window hid (nothing clicked elsewhere); one that cannot be seen is not
    // being typed into, so it lets go and the keys are the screen's again.
    private bool IsTyping(UiSystem ui)
    {
        if (ui.Focused is not Component field)
        {
            return false;
        }

        if (field.IsActiveAndEnabled && !IsCollapsed(field.GameObject) && !InClosedWindow(field.GameObject))
        {
            return true;
        }

        ui.Focus(null);
        return false;
    }

    private bool InClosedWindow(GameObject node)
    {
        foreach (var window in _windows)
        {
            if (!window.IsVisible && (node == window.GameObject || node.IsDescendantOf(window.GameObject)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsCollapsed(GameObject node)
    {
        for (var current = node; current is not null; current = current.Parent)
        {
            var scale = current.Transform.LocalScale;
            if (scale.X == 0 || scale.Y == 0)
            {
                return true;
            }
        }

        return false;
    }
}
