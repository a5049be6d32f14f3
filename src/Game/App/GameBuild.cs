using Tintvale.Game.Layouts;
using Tintvale.Platform;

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
        new SceneDefinition(LauncherSceneName, _ => new SceneObject(nameof(Launcher)).AddComponent<Launcher>()),
        new SceneDefinition(GameSceneName, GameSceneLayout.Build),
    ];
}
