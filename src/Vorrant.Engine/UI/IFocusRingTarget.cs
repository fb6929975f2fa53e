namespace Vorrant.Engine.UI;

/// <summary>
/// A widget that Tab reaches and a focus ring marks (a button, a card), but that a click never focuses: a
/// click runs it, and leaving the keys with it would let the next Space or Enter run it again.
/// </summary>
public interface IFocusRingTarget : IKeyboardFocusable
{
    /// <summary>Whether Tab stops here now (a button that does nothing is passed over).</summary>
    bool CanTakeFocus { get; }
}
