namespace Vorrant.Engine.Accessibility;

/// <summary>
/// One description shared by many objects of a kind (every card of a long chain), read for the object asked
/// about, so that each object carries nothing of its own but the <see cref="Accessible"/> that points here.
/// </summary>
public interface IAccessibleSource
{
    string NameOf(GameObject node);

    string DescriptionOf(GameObject node);

    AccessibleStates StatesOf(GameObject node);

    /// <summary>Adds what a screen reader can ask of <paramref name="node"/>.</summary>
    void ActionsOf(GameObject node, List<AccessibleAction> into);
}
