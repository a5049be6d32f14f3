/*
 * Checks loading, unloading and lookup of scenes through the static Scenes calls. Define makes a
 * scene whose single root carries a Probe that writes its lifecycle events, tagged with the scene
 * name, to one shared list. Start clears that list and creates a host with three such scenes, and
 * the tests then request loads and step frames. Requests take effect during later frames, so many
 * checks compare the state just after a request with the state after a frame.
 */
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;

namespace Tintvale.Platform.Tests;

public class SceneTests
{
    /// <summary>
    /// Static because the probes of every scene write to it. xUnit runs the tests of one class one
    /// after another, so clearing it at the start of a test is enough.
    /// </summary>
    private static readonly List<string> s_log = new();

    private static SceneDefinition Define(string name) => new(name, scene =>
        new SceneObject($"{name}-root").AddComponent<Probe>(p =>
        {
            p.Tag = name;
            p.Log = s_log;
        }));

    private static HeadlessHost Start()
    {
        s_log.Clear();
        // The order sets the build index: Launcher is 0, Game is 1 and Dialog is 2.
        return new HeadlessHost(Define("Launcher"), Define("Game"), Define("Dialog"));
    }

    [Fact]
    public void Start_loads_build_scene_zero_and_single_load_replaces_all_but_persistent_objects()
    {
        using var host = Start();
        Assert.Equal("Launcher", Scenes.GetSceneAt(0).Name);
        var launcherRoot = Scenes.GetSceneAt(0).RootObjects.Single();
        var kept = new SceneObject("kept");
        SceneObject.DontDestroyOnLoad(kept);
        host.StepFrame();

        var loader = launcherRoot.AddComponent<Probe>(p =>
        {
            // A list of its own keeps the loader's events out of s_log, whose order is checked
            // below.
            p.Log = new List<string>();
            p.Tag = "loader";
        });
        host.StepFrame();
        loader.OnUpdate = _ =>
        {
            loader.OnUpdate = null;
            Scenes.Load(1);
            // Load called from an update only records the request, so the code that asked for it
            // still sees its own scene.
            Assert.Equal("Launcher", Scenes.GetSceneAt(0).Name);
        };
        host.StepFrame();
        // The persistent scene is not counted, although it exists and holds an object.
        Assert.Equal(1, Scenes.SceneCount);
        Assert.Equal("Game", Scenes.GetSceneAt(0).Name);
        Assert.Equal(1, Scenes.GetSceneAt(0).BuildIndex);
        // The variable still holds a reference; the type's own == treats a destroyed object as
        // null, which a plain reference check would not.
        Assert.True(launcherRoot == null);
        Assert.True(kept.IsAlive);
        Assert.Same(Scenes.PersistentScene, kept.Scene);
        Assert.Contains("Launcher.OnDestroy", s_log);
        Assert.True(s_log.IndexOf("Launcher.OnDestroy") < s_log.IndexOf("Game.Awake"));
    }

    [Fact]
    public void A_single_load_asked_for_while_the_first_scene_builds_leaves_the_new_scene_active()
    {
        s_log.Clear();
        using var host = new HeadlessHost(
            new SceneDefinition("Launcher", _ => new SceneObject("launcher").AddComponent<Probe>(p =>
            {
                p.Log = s_log;
                p.Tag = "Launcher";
                // Asks for the other scene from Awake, while the host's constructor is still
                // building the first one.
                p.OnAwake = _ => Scenes.Load(1);
            })),
            Define("Game"));
        // No frame is stepped: the switch has to be complete when the constructor returns, with
        // Launcher gone and Game active.
        var active = Scenes.ActiveScene;
        Assert.NotNull(active);
        Assert.Equal("Game", active.Name);
        Assert.True(active.IsLoaded);
        Assert.Equal(1, Scenes.SceneCount);
    }

    [Fact]
    public void Additive_load_can_be_held_back_and_unload_runs_disable_and_destroy_before_completing()
    {
        using var host = Start();
        var op = Scenes.LoadAdditiveAsync("Dialog");
        // Held back, the load stays at 0.9 however many frames pass, and the scene cannot be found
        // by name until activation is allowed.
        op.AllowSceneActivation = false;
        host.StepFrames(3);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(Scenes.GetSceneByName("Dialog"));

        op.AllowSceneActivation = true;
        host.StepFrame();
        Assert.True(op.IsDone);
        var dialog = Scenes.GetSceneByName("Dialog")!;
        Assert.Equal(2, Scenes.SceneCount);
        Assert.True(dialog.IsValid);
        Assert.Equal(2, Scenes.FindObjectsOfType<Probe>().Length);

        var unload = Scenes.UnloadAsync(dialog);
        var logWhenDone = new List<string>();
        // Copies the log at the moment of completion. Reading s_log after the frames could not
        // show that the disable and destroy events came before it.
        unload.Completed += _ => logWhenDone.AddRange(s_log);
        host.StepFrames(2);
        Assert.True(unload.IsDone);
        Assert.False(dialog.IsValid);
        Assert.Contains("Dialog.OnDisable", logWhenDone);
        Assert.Contains("Dialog.OnDestroy", logWhenDone);
        Assert.Single(Scenes.FindObjectsOfType<Probe>());
    }

    [Fact]
    public async Task Scene_operations_can_be_awaited_on_the_main_loop()
    {
        using var host = Start();
        Scene? loaded = null;

        async Task Flow()
        {
            loaded = await Scenes.LoadAdditiveAsync(2);
            await Scenes.UnloadAsync(loaded);
        }

        // Set only while Flow runs to its first await, so that its continuations are posted to the
        // main loop, which RunUntil then drives.
        SynchronizationContext.SetSynchronizationContext(host.Runtime.MainLoop);
        var flow = Flow();
        SynchronizationContext.SetSynchronizationContext(null);
        host.RunUntil(() => flow.IsCompleted, 1);
        await flow;
        Assert.NotNull(loaded);
        // The reference outlives the scene, so its state can still be read after the unload.
        Assert.False(loaded.IsLoaded);
    }

    [Fact]
    public void Asynchronous_single_load_replaces_every_scene_when_it_activates()
    {
        using var host = Start();
        Scenes.LoadAdditiveAsync("Dialog");
        host.StepFrame();
        var op = Scenes.LoadAsync("Game", SceneLoadMode.Single);
        // Requesting the load removes nothing: Launcher and Dialog both stay until the next frame
        // activates Game and replaces them.
        Assert.Equal(2, Scenes.SceneCount);
        host.StepFrame();
        Assert.True(op.IsDone);
        Assert.Equal(["Game"], Enumerable.Range(0, Scenes.SceneCount).Select(i => Scenes.GetSceneAt(i).Name));
        Assert.Same(op.Scene, Scenes.ActiveScene);
    }

    [Fact]
    public void Bad_scene_requests_fail_with_messages_naming_the_scene()
    {
        using var host = Start();
        Assert.Contains("\"Nope\"", Assert.Throws<ArgumentException>(() => Scenes.Load("Nope")).Message);
        // Three scenes are defined, so the valid indexes are 0 to 2.
        Assert.Contains("7", Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.LoadAdditiveAsync(7)).Message);
        Assert.Throws<ArgumentException>(() => Scenes.UnloadAsync(Scenes.PersistentScene));
        // Scenes are looked up by name, so two with the same name are refused when the host is
        // created.
        Assert.Throws<ArgumentException>(() => new HeadlessHost(Define("A"), Define("A")));
    }

    [Fact]
    public void Find_by_name_and_type_cover_loaded_and_persistent_scenes_but_skip_inactive()
    {
        using var host = Start();
        var persistent = new SceneObject("keeper");
        // Host is used instead of Probe because the Launcher scene already contains a Probe, which
        // would change the counts.
        persistent.AddComponent<Host>();
        SceneObject.DontDestroyOnLoad(persistent);
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Host>();
        hidden.SetActive(false);
        Assert.Same(persistent, Scenes.FindObject("keeper"));
        Assert.Null(Scenes.FindObject("hidden"));
        Assert.Single(Scenes.FindObjectsOfType<Host>());
        Assert.Equal(2, Scenes.FindObjectsOfType<Host>(includeInactive: true).Length);
        Assert.Equal(1, Scenes.SceneCount);
    }
}
