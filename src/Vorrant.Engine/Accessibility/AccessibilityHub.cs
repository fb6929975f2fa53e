namespace Vorrant.Engine.Accessibility;

/// <summary>
/// Where widgets and the app tell a screen reader's adapter what changed. With no adapter listening every call
/// returns at once: nothing is kept and nothing is done per frame. With one, the children changes of a frame are
/// gathered and told once at its end, so a chain restored card by card is told once per frame, not per card.
/// </summary>
public sealed class AccessibilityHub
{
    private readonly HashSet<GameObject> _changedChildren = [];
    private readonly HashSet<GameObject> _changedNames = [];
    private volatile IAccessibilityListener? _listener;

    /// <summary>The adapter that listens, or null; the adapter sets it (from any thread) as clients come and go.</summary>
    public IAccessibilityListener? Listener
    {
        get => _listener;
        set => _listener = value;
    }

    /// <summary>Whether anyone listens: callers may skip building what they would tell.</summary>
    public bool IsListening => _listener is not null;

    public void FocusChanged(GameObject? node) => _listener?.FocusChanged(node);

    public void StateChanged(GameObject node, AccessibleStates state, bool on) => _listener?.StateChanged(node, state, on);

    public void TextChanged(GameObject node, string text) => _listener?.TextChanged(node, text);

    public void CaretMoved(GameObject node, int caret) => _listener?.CaretMoved(node, caret);

    public void WindowShown(GameObject window, bool shown) => _listener?.WindowShown(window, shown);

    /// <summary>Has <paramref name="text"/> spoken (politely unless <paramref name="assertive"/>); blank text says nothing.</summary>
    public void Announce(string text, bool assertive = false)
    {
        if (_listener is { } listener && !string.IsNullOrWhiteSpace(text))
        {
            listener.Announce(text, assertive);
        }
    }

    /// <summary>Notes that the described children of <paramref name="node"/> may have changed; told at the frame's end.</summary>
    public void ChildrenChanged(GameObject node)
    {
        if (_listener is not null)
        {
            _changedChildren.Add(node);
        }
    }

    /// <summary>
    /// Notes that what <paramref name="node"/> reads as (a label's text, a name worked out from the app's state) may
    /// have changed, for the described object at or above it and its described children; told at the frame's end,
    /// so a label set twice in a frame is looked at once.
    /// </summary>
    public void NameChanged(GameObject node)
    {
        if (_listener is not null)
        {
            _changedNames.Add(node);
        }
    }

    /// <summary>Tells the children and name changes gathered in the frame; the host calls it after each frame.</summary>
    internal void EndFrame() => TellGathered();

    /// <summary>
    /// Tells the changes gathered so far at once. The adapter calls it before it answers a question, so a client
    /// never reads a changed name or child before it has been told of the change (and then takes the change for
    /// none). Call it on the frame's thread.
    /// </summary>
    public void TellGathered()
    {
        if (_changedChildren.Count == 0 && _changedNames.Count == 0)
        {
            return;
        }

        var listener = _listener;
        foreach (var node in _changedChildren)
        {
            listener?.ChildrenChanged(node);
        }

        _changedChildren.Clear();

        // after the children: a card added this frame is told as added, then nothing more
        foreach (var node in _changedNames)
        {
            listener?.NameChanged(node);
        }

        _changedNames.Clear();
    }
}
