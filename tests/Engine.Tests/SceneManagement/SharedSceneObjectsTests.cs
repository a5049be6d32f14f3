/*
 * Loads scene B after scene A, where both scenes build a camera and an event system, and checks
 * that the pair made by A stays registered while the pair made by B is gone.
 */
using Tintvale.Engine.SceneManagement;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;

namespace Tintvale.Engine.Tests.SceneManagement;

public sealed class SharedSceneObjectsTests
{
    [Fact]
    public void The_first_camera_and_event_system_survive_scene_loads_and_later_ones_destroy_themselves()
    {
        static void Shared(Scene _)
        {
            new SceneObject("Camera").AddComponent<MainCamera>();
            new SceneObject("Events").AddComponent<SceneEventSystem>();
        }
        using var host = new HeadlessHost(new SceneDefinition("A", Shared), new SceneDefinition("B", Shared));
        var camera = MainCamera.Instance;
        var events = SceneEventSystem.Instance;

        Scenes.Load("B");
        host.StepFrame();

        // Assert.Same accepts two nulls, so without this check the camera comparison would also
        // pass if no camera had ever been registered.
        Assert.NotNull(camera);
        Assert.Same(camera, MainCamera.Instance);
        Assert.Same(events, SceneEventSystem.Instance);
        Assert.Single(Scenes.FindObjectsOfType<MainCamera>());
        Assert.Single(Scenes.FindObjectsOfType<SceneEventSystem>());
        Assert.Same(Scenes.PersistentScene, camera!.SceneObject.Scene);
    }
}
