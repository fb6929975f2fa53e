namespace Vorrant.Engine.UI;

/// <summary>Runs its listeners when clicked. It needs a graphic on the same object that catches input.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    private readonly List<Action> _listeners = [];

    /// <summary>Whether clicks run the listeners.</summary>
    public bool Interactable { get; set; } = true;

    public Button AddListener(Action listener)
    {
        _listeners.Add(listener);
        return this;
    }

    /// <summary>Runs the listeners in the order they were added, as a click does.</summary>
    public void Invoke()
    {
        if (!Interactable)
        {
            return;
        }

        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }
    }

    public void OnPointerClick(PointerEvent pointer) => Invoke();
}
