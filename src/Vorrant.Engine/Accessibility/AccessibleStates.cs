namespace Vorrant.Engine.Accessibility;

/// <summary>The states a screen reader is told of; the engine adds showing, enabled and focus on its own.</summary>
[Flags]
public enum AccessibleStates
{
    None = 0,
    Enabled = 1 << 0,
    Showing = 1 << 1,
    Focusable = 1 << 2,
    Focused = 1 << 3,
    Pressed = 1 << 4,
    Checkable = 1 << 5,
    Checked = 1 << 6,
    Expandable = 1 << 7,
    Expanded = 1 << 8,
    Editable = 1 << 9,
    SingleLine = 1 << 10,
    MultiLine = 1 << 11,
    Modal = 1 << 12,
    Selectable = 1 << 13,
    Selected = 1 << 14,
    Active = 1 << 15,
}
