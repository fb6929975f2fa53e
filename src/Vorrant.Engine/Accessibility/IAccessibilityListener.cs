namespace Vorrant.Engine.Accessibility;

/// <summary>
/// What a screen reader's adapter hears of the widgets while it listens. Every call comes on the frame's thread,
/// and only while the adapter is <see cref="AccessibilityHub.Listener"/>.
/// </summary>
public interface IAccessibilityListener
{
    /// <summary>The keyboard focus moved to <paramref name="node"/> (null: to nothing).</summary>
    void FocusChanged(GameObject? node);

    /// <summary>A state of <paramref name="node"/> turned on or off.</summary>
    void StateChanged(GameObject node, AccessibleStates state, bool on);

    /// <summary>The text of the field on <paramref name="node"/> is now <paramref name="text"/>.</summary>
    void TextChanged(GameObject node, string text);

    /// <summary>The caret of the field on <paramref name="node"/> moved to <paramref name="caret"/>.</summary>
    void CaretMoved(GameObject node, int caret);

    /// <summary>The described children of <paramref name="node"/> may have changed.</summary>
    void ChildrenChanged(GameObject node);

    /// <summary>The name or description of the described object at or above <paramref name="node"/>, or of its described children, may have changed.</summary>
    void NameChanged(GameObject node);

    /// <summary>A window opened or closed.</summary>
    void WindowShown(GameObject window, bool shown);

    /// <summary>Something to be spoken at once, without moving the focus (a notice).</summary>
    void Announce(string text, bool assertive);
}
