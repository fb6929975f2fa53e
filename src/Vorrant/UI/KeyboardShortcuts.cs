using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>
/// The keyboard's way into the main screen, safe for a writing app: no letter alone ever runs a command.
/// Escape closes the topmost open popup window and the digits 1 to 9 press that window's choice buttons in
/// order. While no window is open, Alt+letter runs the command of <see cref="Commands"/> with that mnemonic,
/// Ctrl with a bound key (or a bound key that is no letter, such as F1) runs its command, one per frame. Tab
/// and Shift+Tab move the focus ring through the screen's buttons and cards, or through the open window's
/// controls. Keys reach the focused text field first.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    private readonly Dictionary<Key, Action> _bindings = [];
    private readonly Dictionary<Key, Action> _controlBindings = [];
    private readonly List<PopupWindow> _windows = [];
    private readonly Dictionary<PopupWindow, IReadOnlyList<Button>> _choices = [];
    private List<(PopupWindow Window, List<Button> Choices)>? _pending;
    private IKeyboardFocusable? _revealed;

    /// <summary>The commands an Alt+letter runs; set when the scene is built.</summary>
    public CommandRegistry Commands { get; set; } = new();

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="command"/>, replacing an earlier binding. A letter can only
    /// be bound with Ctrl: alone it is the player's writing.
    /// </summary>
    public void Bind(Key key, Action command, bool control = false)
    {
        if (!control && IsLetter(key))
        {
            throw new ArgumentException("A letter alone never runs a command; bind it with Ctrl or give it as a mnemonic.", nameof(key));
        }

        (control ? _controlBindings : _bindings)[key] = command;
    }

    /// <summary>
    /// Adds a window that Escape closes, with the buttons that the digits press (none for a window one types
    /// into); later windows count as drawn above earlier ones.
    /// </summary>
    public void AddWindow(PopupWindow window, IReadOnlyList<Button>? choices = null)
    {
        _windows.Add(window);
        _choices[window] = choices ?? [];
    }

    /// <summary>
    /// Adds, when the scene starts, every window of <paramref name="windows"/> as <see cref="AddWindow"/> does: the
    /// list may still grow while the scene is built, and a window built after the keys is covered all the same.
    /// </summary>
    public void AddWindowsOf(List<(PopupWindow Window, List<Button> Choices)> windows) => _pending = windows;

    protected override void Awake()
    {
        if (_pending is { } pending)
        {
            _pending = null;
            foreach (var (window, choices) in pending)
            {
                AddWindow(window, choices);
            }
        }
    }

    /// <summary>The open window drawn on top, or null when none is open.</summary>
    public PopupWindow? TopmostOpenWindow()
    {
        // the window opened last is drawn last in its layer; windows in different layers keep the order they were added in
        PopupWindow? top = null;
        foreach (var window in _windows)
        {
            if (window.IsVisible && (top is null || window.Frame.Parent != top.Frame.Parent || window.Frame.SiblingIndex > top.Frame.SiblingIndex))
            {
                top = window;
            }
        }

        return top;
    }

    protected override void Update()
    {
        var ui = Host.Ui;
        var input = ui.Input;
        var window = TopmostOpenWindow();
        KeepFocusInView(ui, window);
        RevealFocused(ui);
        if (input.KeysPressed.Count == 0)
        {
            return;
        }

        var shift = (input.Modifiers & KeyModifiers.Shift) != 0;
        var control = (input.Modifiers & KeyModifiers.Control) != 0;
        var alt = (input.Modifiers & KeyModifiers.Alt) != 0;
        if (window is not null)
        {
            if (input.WasPressed(Key.Escape))
            {
                window.Show(false);
            }
            else if (input.WasPressed(Key.Tab) && !control && !alt)
            {
                ui.MoveFocus(shift, window.GameObject);
                RevealFocused(ui);
            }
            else if (ChoiceFor(input, _choices[window]) is { } choice)
            {
                choice.Invoke();
            }

            return;
        }

        if (input.WasPressed(Key.Tab) && !control && !alt)
        {
            ui.MoveFocus(shift, null);
            RevealFocused(ui);
            return;
        }

        foreach (var key in input.KeysPressed)
        {
            if (Command(key, control, alt, shift, IsTyping(ui)) is { } command)
            {
                // the command may open a window, which takes the rest of the frame's keys
                command();
                return;
            }
        }
    }

    private Action? Command(Key key, bool control, bool alt, bool shift, bool typing)
    {
        // Ctrl with Alt is AltGr on some layouts, which types characters
        if (control && alt)
        {
            return null;
        }

        if (alt)
        {
            // Alt+Shift+letter is its own key where a command has it, and the letter's Alt command elsewhere
            var letter = (char)('A' + (key - Key.A));
            return IsLetter(key) && ((shift ? Commands.WithMnemonic(letter, shifted: true) : null) ?? Commands.WithMnemonic(letter)) is { } entry
                ? entry.Run : null;
        }

        if (control)
        {
            return _controlBindings.GetValueOrDefault(key);
        }

        return typing ? null : _bindings.GetValueOrDefault(key);
    }

    private static bool IsLetter(Key key) => key is >= Key.A and <= Key.Z;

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

    // The focus never stays where the player cannot see it: a field or button of a window that closed lets go
    // (so the keys are the screen's again and a sentence typed next runs nothing), and one behind a window that
    // opened does too, or moves into the window when the player is on the keyboard.
    private void KeepFocusInView(UiSystem ui, PopupWindow? window)
    {
        if (ui.Focused is not Component focused)
        {
            return;
        }

        var node = focused.GameObject;
        if (window is not null)
        {
            if (node == window.GameObject || node.IsDescendantOf(window.GameObject))
            {
                return;
            }

            if (ui.FocusRingVisible && _choices[window] is [var first, ..])
            {
                ui.FocusFromKeyboard(first);
            }
            else
            {
                ui.Focus(null);
            }

            return;
        }

        if (!focused.IsActiveAndEnabled || IsCollapsed(node) || InClosedWindow(node))
        {
            ui.Focus(null);
        }
    }

    // A widget the keyboard moved to is scrolled into view whole, with room for its ring, in every scrolling layout
    // that holds it: a card under the chain's edge, a button below the fold of a small window's panel.
    private void RevealFocused(UiSystem ui)
    {
        var focused = ui.FocusRingVisible ? ui.Focused : null;
        if (ReferenceEquals(focused, _revealed))
        {
            return;
        }

        _revealed = focused;
        if (focused is not Component { GameObject: { } node })
        {
            return;
        }

        var margin = ui.FocusRingOffset + ui.FocusRingThickness;
        var rect = node.Transform.WorldRect;
        var wanted = new Rect(rect.X - margin, rect.Y - margin, rect.Width + (2 * margin), rect.Height + (2 * margin));
        for (var parent = node.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.GetComponent<IScrollReveal>() is { } scrolling)
            {
                scrolling.Reveal(wanted);
            }
        }

        Host.RequestRedraw();
    }

    // a field being typed into keeps the keys a command without Ctrl or Alt would take
    private static bool IsTyping(UiSystem ui) => ui.Focused is not null and not IFocusRingTarget;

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
