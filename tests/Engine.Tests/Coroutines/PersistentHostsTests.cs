/*
 * Covers the objects that must outlive a scene load: the coroutine handler and the singleton base
 * class. Scenes are given to the host as definitions and loaded by their index, and the host is
 * stepped before the effect of a load or a destruction is checked. The singleton tests also record
 * the log, because its messages are part of the expected behaviour.
 */
using Tintvale.Engine.Coroutines;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using PlatformScenes = Tintvale.Platform.SceneLoading.Scenes;

namespace Tintvale.Engine.Tests.Coroutines;

public sealed class CoroutinesHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new SceneDefinition("A", _ => { }), new SceneDefinition("B", _ => { }));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_handler_survives_scene_loads_forwards_pause_and_focus_and_destroys_its_object()
    {
        var handler = CoroutinesHandler.Create();
        var seen = new List<string>();
        handler.OnApplicationPauseListener = p => seen.Add($"pause {p}");
        handler.OnApplicationFocusListener = f => seen.Add($"focus {f}");
        var ticks = 0;
        // The routine never finishes by itself and counts one tick per resume. Reaching two ticks
        // needs at least one resume in the frames stepped after the load, so the load has not
        // stopped it.
        handler.StartRoutine(Tick());

        PlatformScenes.Load(1);
        _host.StepFrames(2);
        _host.SetPaused(true);
        _host.SetPaused(false);
        _host.SetFocus(false);

        Assert.StartsWith(CoroutinesHandler.ObjectNamePrefix, handler.SceneObject.Name);
        // The handler converts to bool according to whether it is alive, so the same non-null
        // reference gives true here and false after Destroy and a frame step.
        Assert.True(handler);
        Assert.True(ticks >= 2);
        Assert.Equal(["pause True", "pause False", "focus False"], seen);

        handler.Destroy();
        _host.StepFrame();
        Assert.False(handler);
        Assert.Null(handler.OnApplicationFocusListener);

        System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }
}

public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier sink and not
    /// the recorder.
    /// </summary>
    private readonly IPlatformLogSink _savedSink = PlatformLog.Sink;
    private readonly RecordingLogSink _log = new();
    private readonly HeadlessHost _host;

    public SingletonTests()
    {
        // Set before the host is built, so that anything logged during start-up is recorded as
        // well.
        PlatformLog.Sink = _log;
        _host = new HeadlessHost(
            new SceneDefinition("Empty", _ => { }),
            new SceneDefinition("Unused", _ => { }),
            new SceneDefinition("One", _ => new SceneObject("Arriving").AddComponent<Counter>()));
    }

    public void Dispose()
    {
        // The host goes first, while the recorder is still in place; messages from its teardown
        // therefore do not reach the restored sink.
        _host.Dispose();
        PlatformLog.Sink = _savedSink;
    }

    /// <summary>
    /// For a nested type FullName joins the outer and inner names with a plus sign, as in
    /// SingletonTests+Counter, and the object name and log messages are expected in that form.
    /// </summary>
    private static string Name => typeof(Counter).FullName!;

    [Fact]
    public void With_none_in_the_scene_one_is_created_and_kept_across_loads()
    {
        var created = Counter.Instance!;

        Assert.Equal($"(Singleton){Name}", created.SceneObject.Name);
        Assert.True(_log.Contains(LogLevel.Info, "no existing instances were found, so a new instance will be created"));
        Assert.Same(created, Counter.Instance);

        // A second one arriving with the next scene removes itself.
        PlatformScenes.Load(2);
        _host.StepFrame();
        Assert.True(created);
        Assert.Same(created, Counter.Instance);
        Assert.Single(PlatformScenes.FindObjectsOfType<Counter>());
        Assert.Null(PlatformScenes.FindObject("Arriving"));
    }

    [Fact]
    public void With_two_in_the_scene_the_first_is_kept_and_the_other_destroyed()
    {
        // Two live ones exist only when the registration was dropped in between (the setter, or a lost reference).
        var first = new SceneObject("First").AddComponent<Counter>();
        // Clearing the registration lets the second counter arrive without being seen as a
        // duplicate. The second clearing forces the next read to search the scene, where it finds
        // both.
        Singleton<Counter>.Instance = null;
        var second = new SceneObject("Second").AddComponent<Counter>();
        Singleton<Counter>.Instance = null;

        var instance = Counter.Instance;
        _host.StepFrame();

        Assert.Same(first, instance);
        Assert.True(first);
        Assert.False(second);
        Assert.True(_log.Contains(LogLevel.Warning, $"[Singleton<{Name}>] There should never be more than one Singleton of type {Name} in the scene, but 2 were found."));
    }

    [Fact]
    public void After_the_app_starts_quitting_no_instance_is_handed_out()
    {
        var live = Counter.Instance!;

        // The live object still exists after this; the quitting state alone makes Instance return
        // null.
        live.SimulateQuit();

        Assert.Null(Counter.Instance);
        Assert.True(_log.Contains(LogLevel.Warning, $"[Singleton<{Name}>] Instance will not be returned because the application is quitting."));
        // The quitting flag is static and shared by the singleton types, so leaving it set would
        // make later tests receive null.
        PlatformRuntime.Reset();
        Assert.False(Singleton.Quitting);
    }

    private sealed class Counter : Singleton<Counter>
    {
        /// <summary>
        /// Calls the inherited quit handler directly, so the quit path is tested without ending the
        /// host.
        /// </summary>
        public void SimulateQuit() => OnApplicationQuit();
    }
}
