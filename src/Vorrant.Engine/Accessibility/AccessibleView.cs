using System.Numerics;
using System.Text;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Accessibility;

/// <summary>
/// Reads the objects as a screen reader sees them: which are described (an <see cref="Accessible"/>, a button,
/// a text field), their described children and parent, names, states, actions and places. Everything is worked
/// out from the objects as they stand when asked; nothing is kept. Call it on the frame's thread.
/// </summary>
public static class AccessibleView
{
    /// <summary>The action every button has: a press, as a click.</summary>
    public const string PressAction = "press";

    /// <summary>The role <paramref name="node"/> has, or <see cref="AccessibleRole.None"/> when it is not described.</summary>
    public static AccessibleRole RoleOf(GameObject node)
    {
        if (node.GetComponent<Accessible>() is { Role: not AccessibleRole.None } accessible)
        {
            return accessible.Role;
        }

        if (node.GetComponent<Button>() is not null)
        {
            return ItemsOf(node) is null ? AccessibleRole.PushButton : AccessibleRole.ListItem;
        }

        return node.GetComponent<TextField>() is not null ? AccessibleRole.Entry : AccessibleRole.None;
    }

    // the description a list's row reads through: the list's, for a button with no role of its own right in it
    private static IAccessibleSource? ItemsOf(GameObject node) =>
        node.Parent?.GetComponent<Accessible>()?.Items is { } items && node.GetComponent<Button>() is not null
            && node.GetComponent<Accessible>() is not { Role: not AccessibleRole.None }
            ? items
            : null;

    private static IAccessibleSource? SourceOf(GameObject node, Accessible? accessible) => accessible?.Source ?? ItemsOf(node);

    public static bool IsDescribed(GameObject node) => RoleOf(node) != AccessibleRole.None;

    /// <summary>Whether a described object is there to be read: active, and not held back by its description.</summary>
    public static bool IsShown(GameObject node) =>
        !node.IsDestroyed && node.ActiveInHierarchy && node.GetComponent<Accessible>()?.Shown?.Invoke() != false;

    /// <summary>Adds the described children of <paramref name="node"/> that are shown, in order, to <paramref name="into"/>.</summary>
    public static void ChildrenOf(GameObject node, List<GameObject> into)
    {
        if (node.GetComponent<Accessible>()?.Members is { } members)
        {
            foreach (var member in members)
            {
                if (member.ActiveInHierarchy && IsShown(member))
                {
                    into.Add(member);
                }
            }

            return;
        }

        Collect(node.Children, into);
    }

    /// <summary>The described objects of the scene that stand under no other: the window and the open dialogs.</summary>
    public static void TopLevelsOf(Scene scene, List<GameObject> into) => Collect(scene.Roots, into);

    // a described object stands for itself (when shown); any other lets its described descendants stand in its place
    private static void Collect(IReadOnlyList<GameObject> nodes, List<GameObject> into)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (!node.ActiveSelf || node.IsDestroyed)
            {
                continue;
            }

            if (IsDescribed(node))
            {
                // a member of a group is read in the group, not where it hangs
                if (IsShown(node) && node.GetComponent<Accessible>()?.Group is null)
                {
                    into.Add(node);
                }
            }
            else
            {
                Collect(node.Children, into);
            }
        }
    }

    /// <summary>The nearest described object above <paramref name="node"/>, or null for a top level.</summary>
    public static GameObject? ParentOf(GameObject node)
    {
        if (node.GetComponent<Accessible>()?.Group is { } group)
        {
            return group;
        }

        for (var parent = node.Parent; parent is not null; parent = parent.Parent)
        {
            if (IsDescribed(parent))
            {
                return parent;
            }
        }

        return null;
    }

    /// <summary>The nearest described object at or above <paramref name="node"/>, or null.</summary>
    public static GameObject? DescribedAtOrAbove(GameObject? node)
    {
        for (; node is not null; node = node.Parent)
        {
            if (IsDescribed(node))
            {
                return node;
            }
        }

        return null;
    }

    /// <summary>The name read out: the description's, else the first label's text on or below, else a field's placeholder.</summary>
    public static string NameOf(GameObject node)
    {
        var accessible = node.GetComponent<Accessible>();
        if (SourceOf(node, accessible) is { } source)
        {
            return source.NameOf(node);
        }

        if (accessible?.Name is { } name)
        {
            return name() ?? "";
        }

        if (FirstLabel(node) is { } label)
        {
            return PlainText(label);
        }

        return node.GetComponent<TextField>()?.Placeholder ?? "";
    }

    public static string DescriptionOf(GameObject node)
    {
        var accessible = node.GetComponent<Accessible>();
        if (SourceOf(node, accessible) is { } source)
        {
            return source.DescriptionOf(node);
        }

        return accessible?.Description is { } description ? description() : "";
    }

    /// <summary>The states seen on the object itself (shown, enabled, focusable, focused, editable) with its description's.</summary>
    public static AccessibleStates StatesOf(GameObject node, UiSystem ui)
    {
        var states = AccessibleStates.None;
        if (IsShown(node) && node.Transform.LocalScale.X != 0 && node.Transform.LocalScale.Y != 0)
        {
            states |= AccessibleStates.Showing;
        }

        var button = node.GetComponent<Button>();
        if (button is null || button.Interactable)
        {
            states |= AccessibleStates.Enabled;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IKeyboardFocusable focusable)
            {
                if (focusable is not IFocusRingTarget target || target.CanTakeFocus)
                {
                    states |= AccessibleStates.Focusable;
                }

                if (ReferenceEquals(ui.Focused, focusable))
                {
                    states |= AccessibleStates.Focused;
                }
            }
        }

        if (node.GetComponent<TextField>() is { } field)
        {
            states |= AccessibleStates.Editable | (field.Multiline ? AccessibleStates.MultiLine : AccessibleStates.SingleLine);
        }

        var accessible = node.GetComponent<Accessible>();
        if (SourceOf(node, accessible) is { } source)
        {
            states |= source.StatesOf(node);
        }
        else if (accessible?.States is { } more)
        {
            states |= more();
        }

        return states;
    }

    /// <summary>What a screen reader can ask of the object: a button's press first, then its description's actions.</summary>
    public static void ActionsOf(GameObject node, List<AccessibleAction> into)
    {
        var accessible = node.GetComponent<Accessible>();
        if (node.GetComponent<Button>() is { } button)
        {
            into.Add(new AccessibleAction(PressAction, "Presses the button", accessible?.KeyBinding ?? "", button.Invoke));
        }

        if (accessible is { HasActions: true })
        {
            into.AddRange(accessible.Actions);
        }

        SourceOf(node, accessible)?.ActionsOf(node, into);
    }

    /// <summary>The field whose text the object offers, or null.</summary>
    public static TextField? TextOf(GameObject node) => node.GetComponent<TextField>();

    /// <summary>The object's rectangle in window pixels, after its and its parents' scale.</summary>
    public static Rect ExtentsOf(GameObject node, UiSystem ui) => InWindow(node, node.Transform.WorldRect, ui);

    /// <summary>A rectangle in <paramref name="node"/>'s own coordinates as window pixels, after its and its parents' scale.</summary>
    public static Rect InWindow(GameObject node, Rect rect, UiSystem ui)
    {
        var min = ui.ToScreen(node, new Vector2(rect.X, rect.Y));
        var max = ui.ToScreen(node, new Vector2(rect.Right, rect.Bottom));
        return new Rect(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
    }

    /// <summary>A label's text as read: the markup's tags dropped, its line breaks kept as new lines.</summary>
    public static string PlainText(Label label) => label.RichText ? PlainText(label.Text) : label.Text;

    /// <summary>Message markup as read: the tags dropped, line breaks as new lines, entities as their characters.</summary>
    public static string PlainText(string markup)
    {
        var text = new StringBuilder(markup.Length);
        foreach (var span in RichTextMarkup.Parse(markup))
        {
            text.Append(span.IsLineBreak ? "\n" : span.Text);
        }

        return text.ToString();
    }

    private static Label? FirstLabel(GameObject node)
    {
        if (node.GetComponent<Label>() is { } own)
        {
            return own;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && FirstLabel(children[i]) is { } label)
            {
                return label;
            }
        }

        return null;
    }
}
