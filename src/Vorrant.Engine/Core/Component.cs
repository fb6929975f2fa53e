using System.Collections;
using Vorrant.Engine.Tasks;

namespace Vorrant.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The scene calls the lifecycle steps: Awake when the
/// component first lives in an active object, Start before its first Update, then Update, FixedUpdate and
/// LateUpdate every frame while it is enabled and its object active, OnDisable and OnDestroy at the end.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public RectTransform Transform => GameObject.Transform;

    /// <summary>The host running the scene this component lives in.</summary>
    public GameHost Host => HostOrNull ?? throw new InvalidOperationException("The component is not in a scene, so it has no host.");

    // widgets asked to draw or measure outside a scene do nothing rather than fail
    internal GameHost? HostOrNull => GameObject?.Scene?.Host;

    /// <summary>Whether Update and the other per-frame steps run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject?.Scene?.OnComponentEnabledChanged(this, value);
        }
    }

    /// <summary>True when the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject is not null && GameObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledNotified { get; set; }

    /// <summary>The scene's per-frame lists the component is in, one bit each, so leaving them looks only where it is.</summary>
    internal byte UpdateLists { get; set; }

    /// <summary>Runs once when the component is created in an active object.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Runs whenever the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once, before the component's first Update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Runs once per frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Runs once per fixed time step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Runs once per frame after every Update, task and tween.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Runs when the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Returns the first component of type T on this component's object, or null.</summary>
    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>
    /// Starts a frame task hosted by this component: it runs at once up to its first suspension, then resumes
    /// once per frame when its wait condition holds. A task ends with its host.
    /// </summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        var scene = GameObject?.Scene ?? throw new InvalidOperationException("A frame task needs a component in a scene.");
        return scene.Tasks.Start(this, routine);
    }
}
