using Tintvale.Engine;
using Tintvale.Engine.Animations;
using Tintvale.Engine.SceneManagement;
using Tintvale.Game.App;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Game.SceneControllers;

/// <summary>
/// Base of the in-game dialogs: components inside the game scene, with the scene hooks' names and designer-set in and
/// out animations, but no navigator node, arguments, back key or result. The derived dialog decides when to show
/// (<see cref="StartSceneIn"/>) and hide (<see cref="StartSceneOut"/>) itself; nothing waits for those transitions.
/// </summary>
public abstract class TintvaleInGameController : Component
{
    private AbstractAnimation? _sceneTransitionIn;
    private AbstractAnimation? _sceneTransitionOut;

    public AbstractAnimation? SceneTransitionIn
    {
        get => _sceneTransitionIn;
        set => _sceneTransitionIn = value;
    }

    public AbstractAnimation? SceneTransitionOut
    {
        get => _sceneTransitionOut;
        set => _sceneTransitionOut = value;
    }

    /// <summary>Designer-set: the dialog's card (its panel), hidden while another dialog covers this one.</summary>
    public SceneObject? Card { get; set; }

    public bool IsCovered { get; private set; }

    public void SetCovered(bool covered)
    {
        IsCovered = covered;
        if (Card != null)
        {
            Card.SetActive(!covered);
        }
    }

    /// <summary>The game's service registry; null when the application is of another kind or not there.</summary>
    public ITintvaleApplication? App => VlApplication.Instance as ITintvaleApplication;

    /// <summary>Stops a playing out animation, then plays the in animation unless it already plays.</summary>
    public virtual void StartSceneIn()
    {
        if (_sceneTransitionOut != null && _sceneTransitionOut.IsPlaying)
        {
            _sceneTransitionOut.Stop();
        }
        if (_sceneTransitionIn != null && !_sceneTransitionIn.IsPlaying)
        {
            _sceneTransitionIn.Play();
        }
    }

    /// <summary>Stops a playing in animation, then plays the out animation unless it already plays.</summary>
    public virtual void StartSceneOut()
    {
        if (_sceneTransitionIn != null && _sceneTransitionIn.IsPlaying)
        {
            _sceneTransitionIn.Stop();
        }
        if (_sceneTransitionOut != null && !_sceneTransitionOut.IsPlaying)
        {
            _sceneTransitionOut.Play();
        }
    }

    protected virtual void OnCreateScene()
    {
    }

    protected virtual void OnDestroyScene()
    {
    }

    protected virtual void OnStartScene()
    {
    }

    protected virtual void OnEnableSecene()
    {
    }

    protected virtual void OnDisableScene()
    {
    }

    protected virtual void OnResumeScene()
    {
    }

    protected virtual void OnSceneFocus(bool focus)
    {
    }

    public RoutineHandle Post(Action? action) => DelayedActions.Post(this, action);

    public RoutineHandle PostDelay(Action? action, float delay) => DelayedActions.PostDelay(this, action, delay);

    public RoutineHandle PostDelay(Action? action, object? instruction) => DelayedActions.PostDelay(this, action, instruction);

    protected sealed override void Awake() => OnCreateScene();

    protected sealed override void Start() => OnStartScene();

    protected sealed override void OnEnable() => OnEnableSecene();

    protected sealed override void OnDisable() => OnDisableScene();

    protected sealed override void OnDestroy() => OnDestroyScene();

    protected sealed override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            OnResumeScene();
        }
        OnSceneFocus(hasFocus);
    }
}
