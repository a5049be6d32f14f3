using System.Collections;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Platform.SceneGraph;

/// <summary>
/// Base of all behaviour attached to a <see cref="SceneObject"/>.
/// <para>Lifecycle, in order (each callback runs on the main loop; an exception is logged and the next callback still runs):</para>
/// <list type="number">
/// <item><c>Awake</c> — once, when the component is added to an object active in the hierarchy, or else when the object
/// first becomes active. Runs after the <c>configure</c> action of <see cref="SceneObject.AddComponent{T}"/>.</item>
/// <item><c>OnEnable</c> — right after Awake, and each time the component is enabled or its object becomes active.</item>
/// <item><c>Start</c> — once, at the start of the Update step of the first frame in which the component is enabled and
/// active (a component added during a frame starts on the next frame).</item>
/// <item><c>Update</c> then <c>LateUpdate</c> — every frame while enabled and active (see <see cref="GameRuntime"/> for
/// the full frame order).</item>
/// <item><c>OnDisable</c> — when disabled, when its object leaves the active hierarchy, and before OnDestroy.
/// Leaving the active hierarchy also stops all of the component's routines; disabling the component does not.</item>
/// <item><c>OnDestroy</c> — once, in the destroy step at the end of the frame in which the component or its object
/// was destroyed; only for components that had run Awake. Routines stop here too.</item>
/// </list>
/// <para><c>OnApplicationFocus</c>, <c>OnApplicationPause</c> and <c>OnApplicationQuit</c> go to every enabled component whose
/// object is active, at the moment the host reports the change. On quit: OnApplicationQuit to all, then every object is
/// destroyed (OnDisable, OnDestroy).</para>
/// </summary>
public abstract class Component : PlatformObject
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal int RoutineCount;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
    }

    public SceneObject SceneObject =>
        _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    public RectNode Node => SceneObject.Node;

    public string Name => _sceneObject?.Name ?? GetType().Name;

    public override bool IsAlive => !_destroyed && _sceneObject is not null && _sceneObject.IsAlive;

    internal bool IsDestroyedInternal => _destroyed;

    internal void MarkDestroyed() => _destroyed = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed)
            {
                return;
            }
            _enabled = value;
            _sceneObject?.Runtime.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && _sceneObject is { ActiveInHierarchy: true };

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a frame routine owned by this component; its first step runs before this returns.
    /// On an inactive object nothing runs: an error is logged and a finished handle is returned.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var owner = SceneObject;
        if (!IsAlive || !owner.ActiveInHierarchy)
        {
            PlatformLog.Error($"Routine not started: \"{owner.Name}\" is inactive or destroyed ({GetType().Name}).");
            return RoutineHandle.Finished;
        }
        return owner.Runtime.Routines.Start(this, routine);
    }

    /// <summary>Stops the routine (any owner's); null or finished handles are ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines()
    {
        if (RoutineCount > 0)
        {
            _sceneObject?.Runtime.Routines.StopAll(this);
        }
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>(Action<T>? configure = null)
        where T : Component, new() => SceneObject.AddComponent(configure);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
