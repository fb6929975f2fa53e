using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// Keeps an element's colours and sizes in step with <see cref="Theme.Current"/> and <see cref="Theme.TextScale"/>:
/// each binding is applied when it is made and again whenever the palette has been swapped or the text size
/// changed since, so nothing holds a colour or a size a new setting cannot reach.
/// </summary>
public sealed class Themed : Component
{
    private readonly List<Action<Palette>> _bindings = [];
    private readonly List<Action<float>> _sizes = [];
    private Palette? _applied;
    private float _appliedScale = float.NaN;

    /// <summary>Adds a binding and applies it at once with the palette in force.</summary>
    public Themed Bind(Action<Palette> apply)
    {
        _bindings.Add(apply);
        apply(Theme.Current);
        _applied = Theme.Current;
        return this;
    }

    /// <summary>Adds a binding of sizes and applies it at once with the text size in force; it runs again at each change of size.</summary>
    public Themed Scale(Action<float> apply)
    {
        _sizes.Add(apply);
        apply(Theme.TextScale);
        _appliedScale = Theme.TextScale;
        return this;
    }

    /// <summary>The element on <paramref name="node"/> that follows the theme, made on first use.</summary>
    public static Themed On(GameObject node) => node.GetComponent<Themed>() ?? node.AddComponent<Themed>();

    protected override void LateUpdate() => Refresh();

    // also when the object comes back after being hidden: its late updates did not run meanwhile
    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        var current = Theme.Current;
        if (!ReferenceEquals(current, _applied))
        {
            _applied = current;
            foreach (var apply in _bindings)
            {
                apply(current);
            }
        }

        var scale = Theme.TextScale;
        if (_sizes.Count > 0 && scale != _appliedScale)
        {
            _appliedScale = scale;
            foreach (var apply in _sizes)
            {
                apply(scale);
            }

            UiSystem.InvalidateLayout(GameObject);
        }
    }
}
