/*
 * Runs a headless game around the scene manager and records what happens in one ordered list. The
 * constructor builds the scenes, starts the host, then puts a recording backend and an error sink
 * in place. Each scene made by BuildScene holds a TestController, which logs its hooks and asks
 * MakeTransition for its in and out transitions; those complete at once or wait on a Gate. The
 * backend writes to the same list, so a test can compare the order of hooks with that of loads,
 * unloads and releases. Dispose has to run, since the log sink is process-wide.
 */
using Tintvale.Engine.Coroutines;
using Tintvale.Engine.SceneManagement;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Tests.SceneManagement;

/// <summary>
/// A headless game whose build has a root scene "Game" (loaded at start, canvas order <see cref="GameCanvasOrder"/>)
/// and a few scenes to open. Every controller writes its hooks into <see cref="Log"/>; transitions are instant unless a
/// test holds them with <see cref="HoldIn"/> / <see cref="HoldOut"/>. The navigator goes through a recording backend.
/// </summary>
public sealed class NavigatorFixture : IDisposable
{
    public const int GameCanvasOrder = 7;

    public static readonly string[] OpenableScenes = ["Child", "GrandChild", "Dialog", "Dialog2", "FullA", "FullB"];

    /// <summary>
    /// Gates wait here under their scene name until MakeTransition takes them out, so a gate holds
    /// one transition and the next one is instant again.
    /// </summary>
    private readonly Dictionary<string, Gate> _heldIn = new();
    private readonly Dictionary<string, Gate> _heldOut = new();
    private readonly IPlatformLogSink _previousSink;

    public NavigatorFixture()
    {
        var scenes = new List<SceneDefinition> { new("Game", s => BuildScene("Game", GameCanvasOrder)) };
        scenes.AddRange(OpenableScenes.Select(name => new SceneDefinition(name, s => BuildScene(name, 0))));
        // This scene loads normally but has no SceneController on its object, for the case where
        // an open fails only after loading.
        scenes.Add(new SceneDefinition("NoController", _ => new SceneObject("Just an object")));
        // Creating the host already loads "Game", and its hooks write to Log. That works because
        // property initializers run before the constructor body.
        Host = new HeadlessHost(new HeadlessHostOptions { BuildList = scenes });
        // The backend is attached after the host has started, so the log has no "load Game" line
        // from the start.
        Backend = new RecordingSceneBackend(Log);
        Manager = SceneManager.Instance;
        Manager.Backend = Backend;
        // The old sink must be read before it is replaced, or Dispose would have nothing to go
        // back to.
        _previousSink = PlatformLog.Sink;
        PlatformLog.Sink = Errors;
    }

    public HeadlessHost Host { get; }

    public SceneManager Manager { get; }

    public RecordingSceneBackend Backend { get; }

    /// <summary>Hooks and backend calls in the order they happened.</summary>
    public List<string> Log { get; } = new();

    public RecordingVlSink Errors { get; } = new();

    public TestController Game => Controller("Game")!;

    /// <summary>
    /// Gives null while the scene is not loaded, and also when none of its root objects has a
    /// TestController.
    /// </summary>
    public TestController? Controller(string scene)
    {
        var loaded = Scenes.GetSceneByName(scene);
        return loaded?.RootObjects.Select(o => o.GetComponent<TestController>()).FirstOrDefault(c => c is not null);
    }

    /// <summary>
    /// Null means that the hierarchy has no such node; the waits below use this as the sign that a
    /// scene is gone.
    /// </summary>
    public SceneNode? NodeOf(string scene) => Manager.FindNodeInHierarchy(n => n.Endpoint == scene);

    /// <summary>The next in transition of <paramref name="scene"/> keeps running until the gate is released.</summary>
    public Gate HoldIn(string scene) => _heldIn[scene] = new Gate();

    /// <summary>
    /// Call this before the scene begins to leave. A second call for the same scene replaces a gate
    /// that has not been used yet.
    /// </summary>
    public Gate HoldOut(string scene) => _heldOut[scene] = new Gate();

    public bool Open(OpenSceneParams request) => Manager.OpenScene(request);

    public bool OpenDialog(string name, SceneController? parent = null, bool fullscreen = false) =>
        Open(OpenSceneParams.CreateDialogParams(name).SetParent(parent).SetFullscreenDialog(fullscreen).Create());

    /// <summary>Opens and steps until the scene has entered.</summary>
    public TestController OpenAndEnter(OpenSceneParams request)
    {
        Assert.True(Open(request), $"open of {request} refused");
        // A missing node does not match the pattern, so this keeps stepping both before the node
        // exists and while its transition runs. A scene held with HoldIn would therefore run into
        // the time limit here.
        Host.RunUntil(() => NodeOf(request.Endpoint) is { ActiveTransaction: TransactionVariant.None }, 5);
        return Controller(request.Endpoint)!;
    }

    public TestController OpenDialogAndEnter(string name, SceneController? parent = null, bool fullscreen = false) =>
        OpenAndEnter(OpenSceneParams.CreateDialogParams(name).SetParent(parent).SetFullscreenDialog(fullscreen).Create());

    /// <summary>
    /// Returns when the node has left the hierarchy. The parent may get the dialog result later
    /// than that, so tests that need the result wait for it separately.
    /// </summary>
    public void CloseAndWait(SceneController controller)
    {
        // The name is read before closing, so that the wait and the error message do not depend on
        // a controller that is being destroyed.
        var scene = controller.SceneName;
        controller.CloseScene();
        try
        {
            Host.RunUntil(() => NodeOf(scene) is null, 5);
        }
        catch (TimeoutException e)
        {
            // A bare timeout says little, so the log and the error lines are added to show how far
            // the closing got.
            throw new TimeoutException($"{scene} did not close: {string.Join(" | ", Log)} | errors: {string.Join(" | ", Errors.ErrorLines)}", e);
        }
    }

    public void Dispose()
    {
        // The sink goes back first, so anything logged while the host shuts down no longer lands
        // in Errors.
        PlatformLog.Sink = _previousSink;
        Host.Dispose();
    }

    private void BuildScene(string name, int canvasOrder)
    {
        var root = new SceneObject(name + " Root");
        root.Node.Stretch();
        var canvas = root.AddComponent<Canvas>(c => c.SortingOrder = canvasOrder);
        // Fixture and Label are set in the callback because the hooks read both, and the first
        // hooks run as early as the scene's start. The canvas is added earlier so that it can be
        // handed over here.
        root.AddComponent<TestController>(c =>
        {
            c.SceneRenderer = canvas;
            c.Fixture = this;
            c.Label = name;
        });
    }

    internal TransitionInstruction MakeTransition(string scene, bool isIn)
    {
        var held = isIn ? _heldIn : _heldOut;
        var phase = isIn ? "in" : "out";
        // Remove both finds the gate and uses it up. Without a gate, "Child" entering logs the
        // single line "Child.in"; with one it logs "Child.in start" and, after the release,
        // "Child.in done".
        if (!held.Remove(scene, out var gate))
        {
            Log.Add($"{scene}.{phase}");
            return TransitionInstruction.Completed;
        }
        // The callback receives the running instruction and parks it in the gate. From then on
        // Started is true and Release can complete it.
        var instruction = new TransitionInstruction(false, op =>
        {
            Log.Add($"{scene}.{phase} start");
            gate.Pending = op;
        });
        instruction.OnCompleted += _ => Log.Add($"{scene}.{phase} done");
        return instruction;
    }

    /// <summary>A held transition: running until <see cref="Release"/>.</summary>
    public sealed class Gate
    {
        internal TransitionInstruction? Pending { get; set; }

        public bool Started => Pending is not null;

        /// <summary>
        /// Valid only once the transition has started, so step the host until Started is true
        /// before calling this.
        /// </summary>
        public void Release()
        {
            Assert.NotNull(Pending);
            Pending!.Complete();
        }
    }
}

/// <summary>
/// Scene controller that turns its hooks into log lines prefixed with Label. Child reports, dialog
/// results and back presses are also kept as values, so tests can check them without parsing the
/// log.
/// </summary>
public sealed class TestController : SceneController, ISceneTransition
{
    public NavigatorFixture Fixture = null!;
    public string Label = "";
    /// <summary>
    /// One entry per report, holding the endpoint names as they were at that moment; later changes
    /// to the node list do not alter it.
    /// </summary>
    public List<List<string>> ChildReports { get; } = new();
    public List<SceneController> DialogResults { get; } = new();
    public int BackPresses { get; private set; }
    public Action<SceneController>? OnResult { get; set; }

    public TransitionInstruction SceneIn(string fromScene) => Fixture.MakeTransition(Label, true);

    public TransitionInstruction SceneOut(string toScene) => Fixture.MakeTransition(Label, false);

    protected override void OnCreateScene() => Fixture.Log.Add($"{Label}.create");

    protected override void OnDestroyScene() => Fixture.Log.Add($"{Label}.destroy");

    protected override void OnStartScene() => Fixture.Log.Add($"{Label}.start");

    protected override void OnDisableScene() => Fixture.Log.Add($"{Label}.disable");

    protected override void OnResumeScene() => Fixture.Log.Add($"{Label}.resume");

    protected override void OnSceneFocus(bool focus) => Fixture.Log.Add($"{Label}.focus {focus}");

    protected override void OnEnteredScene() => Fixture.Log.Add($"{Label}.entered");

    protected override void OnExitScene() => Fixture.Log.Add($"{Label}.exit");

    /// <summary>
    /// Counted only, with no log line, so back presses do not disturb checks on the log.
    /// </summary>
    protected override void OnBackButtonPressed() => BackPresses++;

    protected override void OnReceiveSceneArgs() => Fixture.Log.Add($"{Label}.args");

    protected override void OnChildHierarchyChanged(List<SceneNode> children)
    {
        ChildReports.Add(children.Select(c => c.Endpoint).ToList());
        Fixture.Log.Add($"{Label}.children [{string.Join(",", children.Select(c => c.Endpoint))}]");
    }

    protected override void OnDialogResult(SceneController dialog)
    {
        DialogResults.Add(dialog);
        // A dialog without a result is logged as "none". The default is a string, so a result of
        // another type would throw here.
        Fixture.Log.Add($"{Label}.result {dialog.GetSceneResult("none")}");
        // Runs last, when the result is already stored and logged, and lets a test look at the
        // dialog from inside the hook.
        OnResult?.Invoke(dialog);
    }
}

/// <summary>The engine's scenes, with every load, unload and resource release written to the shared log.</summary>
public sealed class RecordingSceneBackend(List<string> log) : ISceneBackend
{
    private readonly ISceneBackend _inner = PlatformSceneBackend.Instance;

    public int Releases { get; private set; }

    public int GetLoadedScenesCount() => _inner.GetLoadedScenesCount();

    public Scene GetSceneAt(int index) => _inner.GetSceneAt(index);

    public Scene? GetSceneByName(string name) => _inner.GetSceneByName(name);

    public bool HasScene(string name) => _inner.HasScene(name);

    public SceneOperation LoadSceneAsync(string name, SceneLoadMode mode)
    {
        // Logged before the call is passed on, so this line precedes whatever the load itself
        // triggers.
        log.Add($"load {name}");
        return _inner.LoadSceneAsync(name, mode);
    }

    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        log.Add($"unload {scene.Name}");
        return _inner.UnloadSceneAsync(scene);
    }

    public Task UnloadUnusedAssetsAsync()
    {
        Releases++;
        log.Add("release");
        return _inner.UnloadUnusedAssetsAsync();
    }
}

/// <summary>
/// Keeps the text of messages at exactly the Error level; other levels and the exception object are
/// dropped. Writing and reading take the same lock, so messages may arrive from other threads.
/// </summary>
public sealed class RecordingVlSink : IPlatformLogSink
{
    private readonly List<string> _errors = new();

    public IReadOnlyList<string> ErrorLines
    {
        get
        {
            lock (_errors)
            {
                // A copy is returned, so a caller can go through the lines while new errors are
                // being added.
                return _errors.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string text, Exception? exception)
    {
        if (level == LogLevel.Error)
        {
            lock (_errors)
            {
                _errors.Add(text);
            }
        }
    }
}
