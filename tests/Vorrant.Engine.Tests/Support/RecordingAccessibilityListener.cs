/*
 * Turns each accessibility notice into one line of text, added to Told in the order of the calls,
 * so a test can compare whole sequences as strings.
 */
using Vorrant.Engine.Accessibility;

namespace Vorrant.Engine.Tests.Support;

/// <summary>A screen reader's adapter that writes down what it is told, one line per call.</summary>
internal sealed class RecordingAccessibilityListener : IAccessibilityListener
{
    public List<string> Told { get; } = [];

    /// <summary>
    /// A null node means that nothing has the focus and is written as "focus none".
    /// </summary>
    public void FocusChanged(GameObject? node) => Told.Add("focus " + (node?.Name ?? "none"));

    public void StateChanged(GameObject node, AccessibleStates state, bool on) => Told.Add($"state {node.Name} {state} {on}");

    public void TextChanged(GameObject node, string text) => Told.Add($"text {node.Name} {text}");

    public void CaretMoved(GameObject node, int caret) => Told.Add($"caret {node.Name} {caret}");

    public void ChildrenChanged(GameObject node) => Told.Add("children " + node.Name);

    public void NameChanged(GameObject node) => Told.Add("name " + node.Name);

    public void WindowShown(GameObject window, bool shown) => Told.Add($"window {window.Name} {shown}");

    /// <summary>
    /// The first word carries the urgency: "assert" for an assertive message, "announce" for any
    /// other.
    /// </summary>
    public void Announce(string text, bool assertive) => Told.Add((assertive ? "assert " : "announce ") + text);
}
