using Tintvale.Engine.Coroutines;

namespace Tintvale.Engine.SceneManagement;

/// <summary>A scene controller with in and out transitions; the navigator starts and awaits them.</summary>
public interface ISceneTransition
{
    /// <param name="fromScene">The scene this one opens over.</param>
    TransitionInstruction SceneIn(string fromScene);

    /// <param name="toScene">The scene that replaces this one; empty on a plain close.</param>
    TransitionInstruction SceneOut(string toScene);
}
