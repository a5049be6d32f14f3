using Tintvale.Engine;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Coroutines;
using Tintvale.Engine.SceneManagement;
using Tintvale.Game.App;

namespace Tintvale.Game.SceneControllers;

/// <summary>Base of the game's dialog scenes: designer-set in and out animations are the scene's transitions.</summary>
public abstract class TintvaleSceneController : SceneController, ISceneTransition
{
    private AbstractAnimation? _sceneTransitionIn;
    private AbstractAnimation? _sceneTransitionOut;

    /// <summary>Designer-set; may be empty (the scene then enters without a pause).</summary>
    public AbstractAnimation? SceneTransitionIn
    {
        get => _sceneTransitionIn;
        set => _sceneTransitionIn = value;
    }

    /// <summary>Designer-set; may be empty (the scene then leaves without a pause).</summary>
    public AbstractAnimation? SceneTransitionOut
    {
        get => _sceneTransitionOut;
        set => _sceneTransitionOut = value;
    }

    /// <summary>The game's service registry; null when the application is of another kind or not there.</summary>
    public ITintvaleApplication? App => VlApplication.Instance as ITintvaleApplication;

    public TransitionInstruction SceneIn(string fromScene) =>
        _sceneTransitionIn == null
            ? TransitionInstruction.Completed
            : AnimationsUtils.CreateTransition(_sceneTransitionIn, _sceneTransitionOut, true);

    public TransitionInstruction SceneOut(string toScene) =>
        _sceneTransitionOut == null
            ? TransitionInstruction.Completed
            : AnimationsUtils.CreateTransition(_sceneTransitionIn, _sceneTransitionOut, false);

    protected override void OnCreateScene()
    {
    }

    protected override void OnDestroyScene()
    {
    }
}
