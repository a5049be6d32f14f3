/*
 * Runs the application registry, the launcher and the title scene in one process without a window.
 * A test builds its own headless host, which it disposes at the end, and then checks what the
 * static VlApplication, Scenes and Time members report. The probe and failing applications stand
 * in for a game's own, to show when the create and destroy hooks run. Scene changes are checked
 * after frames have been stepped. Since that state is process-wide, the tests depend on not
 * running in parallel.
 */
using Tintvale.Engine;
using Tintvale.Game.App;
using Tintvale.Game.Features.Title;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Desktop.Tests;

/// <summary>The application host, the launcher and the title scene, run headless.</summary>
public sealed class ApplicationHostTests
{
    private sealed class ProbeApplication : IVlApplication
    {
        /// <summary>
        /// Static because Initialize makes the instance itself from the type argument, so a test
        /// has none to hold beforehand. It outlives a test, hence the Clear before use.
        /// </summary>
        public static readonly List<string> Calls = new();

        /// <summary>
        /// Holds what the registry returned while OnCreate ran; equal to the final instance, it
        /// proves registration comes before the hook.
        /// </summary>
        public IVlApplication? InstanceDuringCreate { get; private set; }

        public void OnCreate()
        {
            Calls.Add("create");
            InstanceDuringCreate = VlApplication.Instance;
        }

        public void OnDestroy() => Calls.Add("destroy");
    }

    private sealed class FailingApplication : IVlApplication
    {
        public void OnCreate() => throw new InvalidOperationException("boom");

        public void OnDestroy()
        {
        }
    }

    [Fact]
    public void Initialize_registers_one_application_for_the_life_of_the_host()
    {
        ProbeApplication.Calls.Clear();
        // The order of the definitions gives the build index, so Load(1) below opens "Second".
        using var host = new HeadlessHost(new SceneDefinition("First", _ => new SceneObject("A")), new SceneDefinition("Second", _ => new SceneObject("B")));
        Assert.Null(VlApplication.Instance);

        VlApplication.Initialize<ProbeApplication>();
        var first = Assert.IsType<ProbeApplication>(VlApplication.Instance);
        Assert.Same(first, first.InstanceDuringCreate);
        var hostObject = Assert.Single(Scenes.PersistentScene.RootObjects);
        Assert.Equal(VlApplicationHandler.ObjectName, hostObject.Name);
        Assert.Same(VlApplication.Handler, hostObject.GetComponent<VlApplicationHandler>());

        // The refused call must leave the first instance in place and run no second OnCreate,
        // which the single "create" in the final list confirms.
        var again = Assert.Throws<InvalidOperationException>(VlApplication.Initialize<ProbeApplication>);
        Assert.Equal("Application is already initialized!", again.Message);
        Assert.Same(first, VlApplication.Instance);

        Scenes.Load(1);
        host.StepFrames(2);
        Assert.Equal("Second", Scenes.ActiveScene!.Name);
        Assert.Same(first, VlApplication.Instance);

        // Quitting, not the host's disposal, is what must run OnDestroy and clear both Instance
        // and Handler.
        host.Quit();
        Assert.Equal(["create", "destroy"], ProbeApplication.Calls);
        Assert.Null(VlApplication.Instance);
        Assert.Null(VlApplication.Handler);
    }

    [Fact]
    public void A_failing_OnCreate_leaves_the_application_registered()
    {
        using var host = new HeadlessHost();

        // The exception reaches the caller, yet the registration made before OnCreate is not
        // rolled back.
        Assert.Throws<InvalidOperationException>(VlApplication.Initialize<FailingApplication>);

        Assert.IsType<FailingApplication>(VlApplication.Instance);
    }

    [Fact]
    public void The_launcher_sets_the_frame_rate_creates_the_game_application_and_opens_the_game_scene()
    {
        var built = false;
        using var host = HeadlessGame.Host([.. GameBuild.WithGameScene(_ => built = true)]);
        host.StepFrames(2);

        Assert.Equal(Launcher.TargetFrameRate, Time.TargetFrameRate);
        Assert.IsType<TintvaleApplication>(VlApplication.Instance);
        // Single also fails if the launcher's own scene is still loaded beside the game scene.
        var scene = Assert.Single(Enumerable.Range(0, Scenes.SceneCount).Select(Scenes.GetSceneAt));
        Assert.Equal((GameBuild.GameSceneName, GameBuild.GameSceneIndex), (scene.Name, scene.BuildIndex));
        Assert.True(built);
    }

    [Fact]
    public void Tapping_the_title_button_counts_the_click_and_escape_quits()
    {
        using var host = HeadlessGame.Host([.. GameBuild.WithGameScene(GameBuild.StandInScenes["title"])]);
        host.StepFrames(2);
        Assert.Contains(host.Renderer.Texts, t => t.Text == TitleScene.TitleText);
        var motion = Scenes.FindObjectOfType<TitleMotion>()!;
        var button = Scenes.FindObjectOfType<Button>()!;

        // Two taps on the same spot must count as two clicks, not merge into one.
        host.TapAt(button.Node);
        host.TapAt(button.Node);
        Assert.Equal(2, motion.Clicks);

        host.PressKey(Key.Escape);
        Assert.True(host.Runtime.HasQuit);
    }
}
