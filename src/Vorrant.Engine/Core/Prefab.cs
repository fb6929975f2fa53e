namespace Vorrant.Engine;

/// <summary>A template for repeated objects: a builder that makes a fresh object tree each time it is instantiated.</summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Makes a new, detached copy of the template.</summary>
    public GameObject Build() => _build();
}
