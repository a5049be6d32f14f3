using Tintvale.Game.Features.Title;
using Tintvale.Game.Layouts;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;

namespace Tintvale.Game.App;

/// <summary>The scenes of the build, in build order: the launcher's scene first, then the game scene.</summary>
public static class GameBuild
{
    public const int LauncherSceneIndex = 0;
    public const int GameSceneIndex = 1;
    public const string LauncherSceneName = "Launcher";
    public const string GameSceneName = "Game";

    public static IReadOnlyList<SceneDefinition> Scenes { get; } =
    [
        new SceneDefinition(LauncherSceneName, _ =>
        {
            StartupWarmUp.Start();
            new SceneObject(nameof(Launcher)).AddComponent<Launcher>();
        }),
        new SceneDefinition(GameSceneName, GameSceneLayout.Build),
    ];

    /// <summary>Scenes that can take the game scene's place at build index 1, by name (the executable's <c>--scene</c>):
    /// "title" is a fixed picture for checking the window, its drawing and its input.</summary>
    public static IReadOnlyDictionary<string, Action<Scene>> StandInScenes { get; } = new Dictionary<string, Action<Scene>>(StringComparer.Ordinal)
    {
        ["title"] = TitleScene.Build,
    };

    /// <summary>The build list with <paramref name="build"/> as the game scene.</summary>
    public static IReadOnlyList<SceneDefinition> WithGameScene(Action<Scene> build) =>
        [Scenes[LauncherSceneIndex], new SceneDefinition(GameSceneName, build)];
}
