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

    /// <summary>The name read out; null takes the text of the first label on or below the object.</summary>
    public Func<string>? Name { get; set; }

    /// <summary>What is read after the name (a card's place in the chain); null for none.</summary>
    public Func<string>? Description { get; set; }

    /// <summary>States beyond those the engine sees itself (pressed, checked, expanded, modal).</summary>
    public Func<AccessibleStates>? States { get; set; }

    /// <summary>Whether the object is shown to a screen reader now (a closed window is not); null for always.</summary>
    public Func<bool>? Shown { get; set; }

    /// <summary>What a screen reader can ask of it, besides a button's press.</summary>
    public List<AccessibleAction> Actions { get; } = [];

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
