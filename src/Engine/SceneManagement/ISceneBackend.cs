using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneLoading;

namespace Tintvale.Engine.SceneManagement;

/// <summary>What the navigator needs of the engine's scenes. The default goes to the current runtime; tests wrap it
/// to record or hold back the steps of an open or close.</summary>
public interface ISceneBackend
{
    int GetLoadedScenesCount();

    Scene GetSceneAt(int index);

    Scene? GetSceneByName(string name);

    /// <summary>The build list has a scene of this name.</summary>
    bool HasScene(string name);

    SceneOperation LoadSceneAsync(string name, SceneLoadMode mode);

    SceneOperation UnloadSceneAsync(Scene scene);

    /// <summary>The engine's release of unused resources.</summary>
    Task UnloadUnusedAssetsAsync();
}

/// <summary>The engine's scenes of the current runtime.</summary>
public sealed class PlatformSceneBackend : ISceneBackend
{
    public static readonly PlatformSceneBackend Instance = new();

    public int GetLoadedScenesCount() => Platform.SceneLoading.Scenes.SceneCount;

    public Scene GetSceneAt(int index) => Platform.SceneLoading.Scenes.GetSceneAt(index);

    public Scene? GetSceneByName(string name) => Platform.SceneLoading.Scenes.GetSceneByName(name);

    public bool HasScene(string name) => GameRuntime.Require().SceneSystem.IndexOf(name) >= 0;

    public SceneOperation LoadSceneAsync(string name, SceneLoadMode mode)
    {
        if (mode == SceneLoadMode.Additive)
        {
            return Platform.SceneLoading.Scenes.LoadAdditiveAsync(name);
        }
        throw new NotSupportedException("The navigator loads scenes additively only.");
    }

    public SceneOperation UnloadSceneAsync(Scene scene) => Platform.SceneLoading.Scenes.UnloadAsync(scene);

    public Task UnloadUnusedAssetsAsync() => Resources.ReleaseUnused();
}
