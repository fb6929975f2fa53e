using Vorrant.Engine;
using Vorrant.Engine.Accessibility;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>
/// How the rows of a window's list read to a screen reader: each by the words on it, the parts it shows with
/// dots between read with a pause, the mark of the open journal left to the description, the picked row
/// selected, and in a list of choices each row checkable, checked while it is chosen. One description serves every
/// row of a list, however often the list is built anew.
/// </summary>
public sealed class RowAccessibility(
    Func<GameObject, bool>? selected = null, Func<GameObject, string>? description = null, Func<GameObject, bool>? chosen = null) : IAccessibleSource
{
    /// <summary>The mark a row of the open journal starts with.</summary>
    public const string OpenMark = "▸ ";

    private static readonly string[] Separators = ["   ·   ", "  ·  "];

    public string NameOf(GameObject node) =>
        node.GetComponentInChildren<Label>() is { } label ? Read(AccessibleView.PlainText(label)) : node.Name;

    public string DescriptionOf(GameObject node) => description?.Invoke(node) ?? "";

    public AccessibleStates StatesOf(GameObject node) =>
        AccessibleStates.Selectable | (selected?.Invoke(node) == true ? AccessibleStates.Selected : AccessibleStates.None)
        | (chosen is null ? AccessibleStates.None : AccessibleStates.Checkable | (chosen(node) ? AccessibleStates.Checked : AccessibleStates.None));

    public void ActionsOf(GameObject node, List<AccessibleAction> into)
    {
    }

    /// <summary>A row's words as read: its parts as a list, its second line as a sentence after the first, no quotes.</summary>
    public static string Read(string shown)
    {
        var text = shown.StartsWith(OpenMark, StringComparison.Ordinal) ? shown[OpenMark.Length..] : shown;
        foreach (var separator in Separators)
        {
            text = text.Replace(separator, ", ", StringComparison.Ordinal);
        }

        return text.Replace("\n", ". ", StringComparison.Ordinal).Replace("“", "", StringComparison.Ordinal).Replace("”", "", StringComparison.Ordinal).Trim();
    }

    /// <summary>The place from 0 a row's name ends with after <paramref name="prefix"/>, or -1 for a row of another kind.</summary>
    public static int IndexOf(GameObject row, string prefix) =>
        row.Name.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(row.Name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index)
            ? index
            : -1;
}
