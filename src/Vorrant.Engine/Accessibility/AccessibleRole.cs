namespace Vorrant.Engine.Accessibility;

/// <summary>What a widget is to a screen reader; the desktop's adapter maps each to its own vocabulary.</summary>
public enum AccessibleRole
{
    /// <summary>Not described: its described descendants stand in its place.</summary>
    None,
    Frame,
    Dialog,
    TitleBar,
    ToolBar,
    Grouping,
    Panel,
    PushButton,
    ToggleButton,
    Label,
    List,
    ListItem,
    Entry,
    Notification,
}
