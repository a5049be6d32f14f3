using Tintvale.Platform;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.SceneManagement;

/// <summary>
/// The one controller of a navigator-managed scene, on one of its root objects. It turns component callbacks into scene
/// hooks, reports its life stages to the <see cref="SceneManager"/>, answers the back key while its scene is on top and
/// carries the result a dialog hands back to its parent.
/// <para>A scene opened through the navigator sees <see cref="OnCreateScene"/> and <see cref="OnEnableSecene"/> while it
/// activates, <see cref="OnStartScene"/> before its first frame, <see cref="OnEnteredScene"/> once its in transition is
/// done (which may come before <see cref="OnStartScene"/> when the transition is instant), <see cref="OnExitScene"/> when
/// its close starts, then <see cref="OnDisableScene"/> and <see cref="OnDestroyScene"/> while it unloads. A scene loaded
/// by the engine directly enters from inside its <see cref="SceneState.Awake"/> report, before
/// <see cref="OnCreateScene"/>.</para>
/// </summary>
public abstract class SceneController : Component
{
    /// <summary>The scene's main canvas: the navigator sets its sorting order to the node's level and switches it.</summary>
    public Canvas? SceneRenderer;

    private string? _sceneName;
    private SceneManager? _sceneManager;
    private object? _result;
    private bool _onExitSceneCalled;
    private Scene? _scene;

    /// <summary>The node this controller was last bound to; it stays readable after the scene has gone.</summary>
    internal SceneNode? BoundNode { get; set; }

    /// <summary>The scene of the controller's object (remembered, so it can still be named once destroyed).</summary>
    public Scene SceneId
    {
        get
        {
            if (IsAlive)
            {
                _scene = SceneObject.Scene;
            }
            return _scene ?? throw new InvalidOperationException($"{GetType().Name} has never been part of a scene.");
        }
    }

    /// <summary>The scene object is alive and its scene is loaded.</summary>
    public bool IsValid => IsAlive && SceneObject.Scene.IsValid;

    /// <summary>This scene's navigator node, registered on demand. It hides the component's transform: reach that
    /// through <c>SceneObject.Node</c>.</summary>
    public new SceneNode Node => Manager.RegisterContollerIfNotExists(this);

    public ArgsBundle Args => Node.Args;

    public string SceneName => _sceneName ??= Node.Endpoint;

    public SceneManager Manager => _sceneManager ??= SceneManager.Instance;

    // ---- hooks -----------------------------------------------------------------------------------------------------

    protected internal abstract void OnCreateScene();

    protected internal abstract void OnDestroyScene();

    protected internal virtual void OnStartScene()
    {
    }

    protected internal virtual void OnEnableSecene()
    {
    }

    protected internal virtual void OnDisableScene()
    {
    }

    protected internal virtual void OnResumeScene()
    {
    }

    /// <summary>A dialog of this scene has closed; its result is still readable although its scene is gone.</summary>
    protected internal virtual void OnDialogResult(SceneController dialog)
    {
    }

    protected internal virtual void OnSceneFocus(bool focus)
    {
    }

    /// <summary>The scene has entered: its in transition is done.</summary>
    protected internal virtual void OnEnteredScene()
    {
    }

    /// <summary>Called once per controller: when its close or replacement starts, or at destruction if that never
    /// happened.</summary>
    protected internal virtual void OnExitScene()
    {
    }

    protected internal virtual void OnBackButtonPressed()
    {
    }

    /// <summary>The navigator replaced this scene's arguments.</summary>
    protected internal virtual void OnReceiveSceneArgs()
    {
    }

    protected internal virtual void OnChildHierarchyChanged(List<SceneNode> children)
    {
    }

    // ---- engine callbacks (sealed: the life reports must not be skipped; use the hooks) ------------------------------

    protected sealed override void Awake()
    {
        _scene = SceneObject.Scene;
        _sceneManager = SceneManager.Instance;
        _sceneManager.NotifyControllerState(this, SceneState.Awake);
        OnCreateScene();
    }

    protected sealed override void Start()
    {
        Manager.NotifyControllerState(this, SceneState.Started);
        OnStartScene();
    }

    protected override void Update()
    {
        if (!Input.BackPressed)
        {
            return;
        }
        var top = Manager.GetTopNode();
        if (top is null || ReferenceEquals(top, Manager.FindNodeInHierarchy(n => ReferenceEquals(n.Id, SceneId))))
        {
            OnBackButtonPressed();
        }
    }

    protected sealed override void OnEnable() => OnEnableSecene();

    protected sealed override void OnDisable()
    {
        Manager.NotifyControllerState(this, SceneState.Disabled);
        OnDisableScene();
    }

    protected sealed override void OnDestroy()
    {
        Manager.NotifyControllerState(this, SceneState.Destroyed);
        ExitScene();
        OnDestroyScene();
    }

    protected sealed override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && Node.State == SceneState.Started)
        {
            OnResumeScene();
        }
        OnSceneFocus(hasFocus);
    }

    // ---- operations ------------------------------------------------------------------------------------------------

    /// <summary>Asks the navigator to close this scene; refused silently when not allowed.</summary>
    public void CloseScene() => Manager.CloseScene(this);

    /// <summary>Runs <see cref="OnExitScene"/> unless it has already run for this controller.</summary>
    public void ExitScene()
    {
        if (_onExitSceneCalled)
        {
            return;
        }
        _onExitSceneCalled = true;
        OnExitScene();
    }

    public void SetSceneResult(object? result) => _result = result;

    /// <summary>The result, or <paramref name="defaultValue"/> when none was set.</summary>
    /// <exception cref="InvalidCastException">The result is of another type.</exception>
    public T GetSceneResult<T>(T defaultValue) => _result is null ? defaultValue : (T)_result;

    public RoutineHandle Post(Action? action) => DelayedActions.Post(this, action);

    public RoutineHandle PostDelay(Action? action, float delay) => DelayedActions.PostDelay(this, action, delay);

    public RoutineHandle PostDelay(Action? action, object? instruction) => DelayedActions.PostDelay(this, action, instruction);
}
