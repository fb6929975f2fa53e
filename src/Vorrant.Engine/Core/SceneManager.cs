namespace Vorrant.Engine;

/// <summary>
/// Knows the scenes by name and loads them. Loading destroys the old scene, builds the new one, runs every
/// Awake and then every Start. A load asked for during a frame happens at the end of that frame, so no
/// component is destroyed while the frame is still walking it.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly GameHost _host;
    private string? _pendingLoad;

    internal SceneManager(GameHost host)
    {
        _host = host;
    }

    /// <summary>The scene that is loaded now, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>How many scenes have been loaded so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Registers the builder of a scene under its name, replacing any earlier one.</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    /// <summary>Loads the scene of that name, at once outside a frame or at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new InvalidOperationException($"No scene named '{name}' is registered.");
        }

        if (_host.InFrame)
        {
            _pendingLoad = name;
            return;
        }

        LoadNow(name);
    }

    internal bool HasPendingLoad => _pendingLoad is not null;

    /// <summary>Loads the scene asked for during the frame; returns whether one was loaded.</summary>
    internal bool RunPendingLoad()
    {
        if (_pendingLoad is null)
        {
            return false;
        }

        var name = _pendingLoad;
        _pendingLoad = null;
        LoadNow(name);
        return true;
    }

    private void LoadNow(string name)
    {
        ActiveScene?.Unload();
        _host.RequestRedraw();
        var scene = new Scene(name, _host);
        ActiveScene = scene;
        LoadCount++;
        try
        {
            _builders[name](scene);
        }
        catch (Exception error)
        {
            _host.ReportError(error, $"building scene '{name}'");
        }

        scene.Awaken();
    }
}
