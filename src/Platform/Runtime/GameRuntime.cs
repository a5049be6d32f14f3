using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Sound;
using Tintvale.Platform.Storage;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Platform.Runtime;

/// <summary>What a host gives a runtime.</summary>
public sealed class GameRuntimeOptions
{
    public IReadOnlyList<SceneDefinition> BuildList { get; init; } = Array.Empty<SceneDefinition>();

    public IRenderer Renderer { get; init; } = new NullRenderer();

    public IInputBackend Input { get; init; } = new QueuedInputBackend();

    public IAudioBackend Audio { get; init; } = new RecordingAudioBackend();

    public ITextMeasurer TextMeasurer { get; init; } = new ApproximateTextMeasurer();

    public IKeyValueStore Store { get; init; } = new MemoryKeyValueStore();

    /// <summary>Resource root; null = <see cref="ResourceStore.DefaultRoot"/>.</summary>
    public string? ResourceRoot { get; init; }

    /// <summary>Player data folder; null = <see cref="Application.DefaultDataFolder"/>.</summary>
    public string? DataFolder { get; init; }

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    public IRandom? Random { get; init; }

    public Color ClearColor { get; init; } = Color.Black;

    /// <summary>The wall clock of this run, for work that keeps real time (ad countdowns, timers of the SDK
    /// stand-ins); null = the system clock. The headless host gives a clock that moves with its frames.</summary>
    public TimeProvider? RealTime { get; init; }
}

/// <summary>
/// One running game: scenes, components, routines, time, the main loop, input, drawing, audio and the store.
/// A host (the headless host or the window backend) creates it, calls <see cref="Start"/>, then <see cref="Frame"/> once
/// per frame. Only one runtime is current per process (<see cref="Current"/>); creating one makes it current.
/// <para>Frame order (<see cref="Frame"/>):</para>
/// <list type="number">
/// <item>clock advances; work posted so far is taken as this frame's work;</item>
/// <item>input: the backend's events since last frame, in order (pointer events are hit-tested and dispatched);</item>
/// <item>Start of components that became enabled since the last frame, then Update;</item>
/// <item>routines whose wait is over resume;</item>
/// <item>LateUpdate;</item>
/// <item>main-loop posted work (task continuations, <c>MainLoop.Post</c>) from before this frame;</item>
/// <item>end-of-frame routines (<c>WaitForEndOfFrame</c>);</item>
/// <item>destroy step: deferred destroys, then pending scene loads and unloads;</item>
/// <item>store flush (at most one durable write per frame);</item>
/// <item>layout, then draw: the renderer gets every visible graphic back to front;</item>
/// <item>a quit requested during the frame is carried out.</item>
/// </list>
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private const int HoverRefreshFrames = 10;
    private static GameRuntime? s_current;
    private readonly InputFrame _inputFrame = new();
    private readonly DrawContext _drawContext = new();
    private bool _started;
    private bool _quitRequested;

    public GameRuntime(GameRuntimeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Renderer = options.Renderer;
        InputBackend = options.Input;
        AudioBackend = options.Audio;
        TextMeasurer = options.TextMeasurer;
        Store = options.Store;
        Random = options.Random ?? new SeededRandom();
        DataFolder = options.DataFolder ?? Application.DefaultDataFolder();
        ClearColor = options.ClearColor;
        RealTime = options.RealTime ?? TimeProvider.System;
        Clock = new FrameClock();
        MainLoop = new MainLoopContext();
        Lifecycle = new ComponentLifecycle(this);
        Routines = new RoutineScheduler(this);
        Scaler = new CanvasScaler(options.ScreenWidth, options.ScreenHeight);
        Scaler.Changed += OnCanvasChanged;
        Ui = new UiSystem(this);
        Resources = new ResourceStore(options.ResourceRoot ?? ResourceStore.DefaultRoot(), () => AudioBackend);
        s_current = this;
        RectNode.SetRootRect(Scaler.CanvasRect);
        SceneSystem = new SceneSystem(this, options.BuildList);
    }

    /// <summary>The runtime of this process, or null before one is created.</summary>
    public static GameRuntime? Current => s_current;

    public static GameRuntime Require() =>
        s_current ?? throw new InvalidOperationException("No game runtime is running: create a GameRuntime or a HeadlessHost first.");

    public IRenderer Renderer { get; set; }

    public IInputBackend InputBackend { get; set; }

    public IAudioBackend AudioBackend { get; set; }

    public ITextMeasurer TextMeasurer { get; set; }

    public IKeyValueStore Store { get; }

    public IRandom Random { get; set; }

    public string DataFolder { get; }

    public Color ClearColor { get; set; }

    /// <summary>The wall clock of this run (see <see cref="GameRuntimeOptions.RealTime"/>).</summary>
    public TimeProvider RealTime { get; }

    /// <summary>What the host hands to the game for this run; disposed with the runtime.</summary>
    public RuntimeServices Services { get; } = new();

    public FrameClock Clock { get; }

    public MainLoopContext MainLoop { get; }

    public SceneSystem SceneSystem { get; }

    public ResourceStore Resources { get; }

    public CanvasScaler Scaler { get; }

    /// <summary>The window the game runs in (the window host sets its own; headless runs keep a stand-in).</summary>
    public IWindowControl Window { get; set; } = new HeadlessWindow();

    public InputState Input { get; } = new();

    internal ComponentLifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal UiSystem Ui { get; }

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool QuitRequested => _quitRequested;

    public bool HasQuit { get; private set; }

    /// <summary>Raised (once) when the game asks to quit; the host should stop calling <see cref="Frame"/>.</summary>
    public event Action? QuitCompleted;

    /// <summary>The first failure that leaves the game unable to go on (a packaged resource it needs is missing or
    /// damaged), or null. The host stops the game and says so; nothing else is drawn meanwhile.</summary>
    public Content.FatalResourceError? FatalError { get; private set; }

    private readonly object _fatalLock = new();

    /// <summary>Raised once, when <see cref="FatalError"/> is set.</summary>
    public event Action<Content.FatalResourceError>? FatalErrorRaised;

    /// <summary>Looks at an error that escaped a component, routine or task: one that comes from a packaged resource
    /// becomes <see cref="FatalError"/>; others stay logged only (the caller logged them).</summary>
    public void ReportFailure(Exception error)
    {
        if (error is null || Content.FatalResourceError.From(error) is not { } fatal)
        {
            return;
        }
        lock (_fatalLock)
        {
            if (FatalError is not null)
            {
                return;
            }
            FatalError = fatal;
        }
        PlatformLog.Error($"The game cannot go on: {(fatal.ResourcePath.Length > 0 ? $"\"{fatal.ResourcePath}\" is missing or damaged: " : "")}{fatal.Message}");
        try
        {
            FatalErrorRaised?.Invoke(fatal);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"A fatal-error handler failed: {e.Message}", e);
        }
    }

    public int RunningRoutineCount => Routines.RunningCount;

    public int ComponentCount => Lifecycle.ComponentCount;

    /// <summary>Loads build scene <paramref name="sceneIndex"/> (if the build list has it). Call once, before the first frame.</summary>
    public void Start(int sceneIndex = 0)
    {
        if (_started)
        {
            throw new InvalidOperationException("The runtime has already started.");
        }
        _started = true;
        MainLoop.BindToCurrentThread();
        if (sceneIndex >= 0 && sceneIndex < SceneSystem.BuildList.Count)
        {
            WithContext(() => SceneSystem.Load(sceneIndex));
        }
    }

    public void SetScreenSize(int width, int height) => Scaler.SetScreenSize(width, height);

    /// <summary>Root nodes follow the canvas: a new window shape or reference lays every tree out anew.</summary>
    private void OnCanvasChanged()
    {
        if (!ReferenceEquals(s_current, this))
        {
            return;
        }
        RectNode.SetRootRect(Scaler.CanvasRect);
        for (var s = 0; s < SceneSystem.AllSceneCount; s++)
        {
            foreach (var root in SceneSystem.AllSceneAt(s).RootList)
            {
                root.Node.MarkDirty();
            }
        }
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds (see the class summary for the order).</summary>
    public void Frame(double deltaSeconds)
    {
        if (HasQuit)
        {
            return;
        }
        if (InFrame)
        {
            throw new InvalidOperationException("Frame() called from inside a frame.");
        }
        if (!_started)
        {
            Start();
        }
        // Whoever calls Frame is the main thread (a test may resume on another pool thread between frames).
        MainLoop.BindToCurrentThread();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainLoop);
        InFrame = true;
        Store.DeferSaves = true;
        try
        {
            Clock.Advance(deltaSeconds);
            MainLoop.TakeIncoming();
            ProcessInput();
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            Routines.RunFrame();
            Lifecycle.RunLateUpdates();
            MainLoop.RunReady();
            Routines.RunEndOfFrame();
            Lifecycle.RunDestroys();
            SceneSystem.ProcessPending();
            Store.DeferSaves = false;
            Store.Flush();
            Ui.RunLayout();
            DrawFrame();
        }
        finally
        {
            Store.DeferSaves = false;
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
        if (_quitRequested)
        {
            Quit();
        }
    }

    private void ProcessInput()
    {
        Input.BeginFrame();
        _inputFrame.Clear();
        try
        {
            InputBackend.Poll(_inputFrame);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Reading input failed: {e.Message}", e);
        }
        foreach (var key in _inputFrame.Keys)
        {
            Input.Apply(key);
        }
        foreach (var pointer in _inputFrame.Pointer)
        {
            var world = Scaler.ScreenToWorld(pointer.ScreenPosition);
            Input.Apply(pointer, world);
            Ui.Dispatch(pointer, world);
        }
        UpdateHover();
    }

    /// <summary>What the pointer is over, and the cursor for it: looked up when the mouse was used, and now and then
    /// otherwise (a dialog may open under a still pointer).</summary>
    private void UpdateHover()
    {
        if (!Input.HasPointer || (!Input.PointerActiveThisFrame && Clock.FrameCount % HoverRefreshFrames != 0))
        {
            return;
        }
        var target = Ui.ClickTargetAt(Input.PointerWorldPosition);
        Input.HoverTarget = target;
        var hand = target is not null && (target.GetComponent<Button>() is not { } button || button.IsInteractable());
        var shape = hand ? CursorShape.Hand : CursorShape.Arrow;
        if (Window.Cursor != shape)
        {
            Window.Cursor = shape;
        }
    }

    private void DrawFrame()
    {
        var frame = new FrameInfo(Clock.FrameCount, Scaler.ScreenWidth, Scaler.ScreenHeight, Scaler.ScaleFactor,
            Scaler.Viewport.Min, ClearColor, Scaler.Viewport.Size);
        try
        {
            Renderer.BeginFrame(frame);
            Ui.Draw(Renderer, _drawContext);
            Renderer.EndFrame();
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Drawing the frame failed: {e.Message}", e);
        }
    }

    /// <summary>The host reports that the window gained or lost focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus || HasQuit)
        {
            return;
        }
        HasFocus = hasFocus;
        if (!hasFocus)
        {
            Ui.CancelPress();
            Input.ReleaseAll();
        }
        WithContext(() => Lifecycle.Broadcast(c => c.OnApplicationFocus(hasFocus), "OnApplicationFocus"));
    }

    /// <summary>The host reports that the app was paused (minimised) or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || HasQuit)
        {
            return;
        }
        IsPaused = paused;
        WithContext(() => Lifecycle.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause"));
    }

    /// <summary>Asks for a quit at the end of the current frame (at once when called between frames).</summary>
    public void RequestQuit()
    {
        _quitRequested = true;
        if (!InFrame)
        {
            Quit();
        }
    }

    /// <summary>Quit: OnApplicationQuit to every component, store flush, then every object destroyed.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }
        _quitRequested = true;
        WithContext(() =>
        {
            Lifecycle.Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
            Store.DeferSaves = false;
            Store.Flush();
            SceneSystem.UnloadAll();
            Store.Flush();
        });
        HasQuit = true;
        try
        {
            QuitCompleted?.Invoke();
        }
        catch (Exception e)
        {
            PlatformLog.Error($"A quit handler failed: {e.Message}", e);
        }
    }

    public void Dispose()
    {
        Quit();
        Services.DisposeAll();
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
            RectNode.SetRootRect(null);
        }
    }

    private void WithContext(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainLoop);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private readonly List<ILayoutGroup> _layouts = new();

    internal void RegisterLayout(ILayoutGroup group) => _layouts.Add(group);

    internal void UnregisterLayout(ILayoutGroup group) => _layouts.Remove(group);

    /// <summary>Enabled layout groups, parents before children (so nested rows see their final size).</summary>
    internal void CollectLayoutGroups(List<ILayoutGroup> into)
    {
        into.AddRange(_layouts);
        if (into.Count > 1)
        {
            into.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
        }
    }

    private static int Depth(ILayoutGroup group)
    {
        var depth = 0;
        for (var o = (group as Component)?.SceneObjectOrNull?.Parent; o is not null; o = o.Parent)
        {
            depth++;
        }
        return depth;
    }

    internal HashSet<Texture> CollectUsedTextures() => Ui.UsedTextures();

    /// <summary>Hit test at a world point: the topmost graphic a tap there would reach, or null.</summary>
    public Graphic? Raycast(System.Numerics.Vector2 worldPoint) => Ui.HitTest(worldPoint);
}
