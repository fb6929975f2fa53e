using Vorrant.Engine;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// Keeps an element's colours in step with <see cref="Theme.Current"/>: each binding is applied when it is made
/// and again whenever the palette has been swapped since, so nothing holds a colour a new theme cannot reach.
/// </summary>
public sealed class Themed : Component
{
    private readonly List<Action<Palette>> _bindings = [];
    private Palette? _applied;

    /// <summary>Adds a binding and applies it at once with the palette in force.</summary>
    public Themed Bind(Action<Palette> apply)
    {
        _bindings.Add(apply);
        apply(Theme.Current);
        _applied = Theme.Current;
        return this;
    }

    /// <summary>The element on <paramref name="node"/> that follows the theme, made on first use.</summary>
    public static Themed On(GameObject node) => node.GetComponent<Themed>() ?? node.AddComponent<Themed>();

    protected override void LateUpdate()
    {
        var current = Theme.Current;
        if (ReferenceEquals(current, _applied))
        {
            return;
        }

        _applied = current;
        foreach (var apply in _bindings)
        {
            apply(current);
        }
    }
}
