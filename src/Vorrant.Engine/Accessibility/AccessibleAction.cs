namespace Vorrant.Engine.Accessibility;

/// <summary>
/// One thing a screen reader can ask a widget to do: its name ("press", "edit"), a line that says what it does,
/// the keys that do the same ("&lt;Alt&gt;a", empty for none) and the work, which runs on the frame's thread.
/// </summary>
public sealed record AccessibleAction(string Name, string Description, string KeyBinding, Action Run);
