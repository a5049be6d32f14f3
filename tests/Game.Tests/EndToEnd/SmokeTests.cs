/*
 * Boots the game's own scene list on a headless host, runs thirty frames and requires a game scene
 * with bottles on its board and no logged errors.
 */
using Tintvale.Game.App;
using Tintvale.Game.Screen;
using Tintvale.Game.Tests.Services;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneLoading;

namespace Tintvale.Game.Tests.EndToEnd;

public sealed class SmokeTests
{
    [Fact]
    public void The_game_scene_comes_up_without_errors()
    {
        // Capturing starts before the host so that errors during start-up count too.
        using var log = new LogCapture();
        using var host = new HeadlessHost(new HeadlessHostOptions { BuildList = GameBuild.Scenes, ConfigureRuntime = HeadlessGame.Services() });
        host.StepFrames(30);
        var scene = Scenes.FindObjectOfType<GameScene>();
        Assert.NotNull(scene);
        Assert.Empty(log.Errors);
        Assert.NotEmpty(scene!.BoardBottles);
    }
}
