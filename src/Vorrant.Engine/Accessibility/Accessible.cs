namespace Vorrant.Engine.Accessibility;

/// <summary>
/// How an object reads to a screen reader: its role, name, description, states and actions. Buttons and text
/// fields are described without one (a button is named by its label, a field offers its text); an object with
/// neither is not described, and its described descendants are its parent's. Every member is read on the
/// frame's thread, only when someone asks.
/// </summary>
public sealed class Accessible : Component
{
    public AccessibleRole Role { get; set; }

    /// <summary>A description shared with other objects of its kind; when set, it answers for the members below.</summary>
    public IAccessibleSource? Source { get; set; }

    /// <summary>
    /// The description shared by the rows of a list: each button that hangs right in the list and has no description
    /// of its own reads as a list item through it. Null leaves them buttons.
    /// </summary>
    public IAccessibleSource? Items { get; set; }

    /// <summary>The name read out; null takes the text of the first label on or below the object.</summary>
    public Func<string>? Name { get; set; }

    /// <summary>What is read after the name (a card's place in the chain); null for none.</summary>
    public Func<string>? Description { get; set; }

    /// <summary>States beyond those the engine sees itself (pressed, checked, expanded, modal).</summary>
    public Func<AccessibleStates>? States { get; set; }

    /// <summary>Whether the object is shown to a screen reader now (a closed window is not); null for always.</summary>
    public Func<bool>? Shown { get; set; }

    /// <summary>What a screen reader can ask of it, besides a button's press; made when first asked for, as most objects described (each card of a chain) offer none.</summary>
    public List<AccessibleAction> Actions => _actions ??= [];

    private List<AccessibleAction>? _actions;

    /// <summary>Whether <see cref="Actions"/> holds any, without making the list.</summary>
    public bool HasActions => _actions is { Count: > 0 };

    /// <summary>
    /// The objects this one groups, read as its children wherever they hang (a caption and the buttons under it,
    /// which all hang in one panel); null reads its own described descendants.
    /// </summary>
    public IReadOnlyList<GameObject>? Members { get; private set; }

    /// <summary>The group this object is read in, when a group claimed it; null where it hangs.</summary>
    public GameObject? Group { get; private set; }

    /// <summary>Makes <paramref name="members"/> this object's children as read, each then read as its child.</summary>
    public void Gather(IReadOnlyList<GameObject> members)
    {
        Members = members;
        foreach (var member in members)
        {
            var accessible = member.GetComponent<Accessible>() ?? member.AddComponent<Accessible>();
            accessible.Group = GameObject;
        }
    }

    /// <summary>The keys that press a button described here ("&lt;Alt&gt;a"); empty for none.</summary>
    public string KeyBinding { get; set; } = "";

    /// <summary>Describes <paramref name="node"/> (a new description, or the one it has) as <paramref name="role"/>.</summary>
    public static Accessible On(GameObject node, AccessibleRole role)
    {
        var accessible = node.GetComponent<Accessible>() ?? node.AddComponent<Accessible>();
        accessible.Role = role;
        return accessible;
    }
}
