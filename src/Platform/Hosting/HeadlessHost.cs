using System.Numerics;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Sound;
using Tintvale.Platform.Storage;

namespace Tintvale.Platform.Hosting;

public sealed class HeadlessHostOptions
{
    public IReadOnlyList<SceneDefinition> BuildList { get; init; } = Array.Empty<SceneDefinition>();

    /// <summary>Build index loaded at start; -1 = none (build objects yourself).</summary>
    public int StartScene { get; init; }

    /// <summary>null = a fresh <see cref="MemoryKeyValueStore"/>.</summary>
    public IKeyValueStore? Store { get; init; }

    public string? ResourceRoot { get; init; }

    /// <summary>null = a fresh temporary folder, deleted on dispose.</summary>
    public string? DataFolder { get; init; }

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    public int Seed { get; init; } = 12345;

    /// <summary>The run's wall clock, moved on one step with each frame; null = a new one at <see cref="HeadlessHost.ClockStart"/>.</summary>
    public SteppedClock? Clock { get; init; }

    /// <summary>Called with the new runtime before its first scene is built (register its services here).</summary>
    public Action<GameRuntime>? ConfigureRuntime { get; init; }
}

/// <summary>
/// Runs a <see cref="GameRuntime"/> without a window: fixed 1/60 s frames, a <see cref="RecordingRenderer"/>, queued input
/// and a recording audio backend. Real time is simulated too: the runtime's <see cref="GameRuntime.RealTime"/> is a
/// <see cref="SteppedClock"/> that moves one step after each frame, so timers kept in real time fire as the frames pass. Creating a host raises <see cref="PlatformRuntime.Resetting"/> first, then makes its
/// runtime current and loads the start scene.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameStep = 1.0 / 60.0;

    /// <summary>Where a host's own clock starts: a fixed moment, so runs repeat.</summary>
    public static readonly DateTimeOffset ClockStart = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    private static readonly TimeSpan s_step = TimeSpan.FromSeconds(FrameStep);
    private static readonly TimeSpan s_handBack = TimeSpan.FromSeconds(5);
    private readonly string? _ownedDataFolder;

    public HeadlessHost(params SceneDefinition[] buildList)
        : this(new HeadlessHostOptions { BuildList = buildList })
    {
    }

    public HeadlessHost(HeadlessHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        PlatformRuntime.Reset();
        var dataFolder = options.DataFolder;
        if (dataFolder is null)
        {
            dataFolder = _ownedDataFolder = Path.Combine(Path.GetTempPath(), "tintvale-headless-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataFolder);
        }
        Clock = options.Clock ?? new SteppedClock(ClockStart);
        Renderer = new RecordingRenderer();
        Input = new QueuedInputBackend();
        Audio = new RecordingAudioBackend();
        Store = options.Store ?? new MemoryKeyValueStore();
        Runtime = new GameRuntime(new GameRuntimeOptions
        {
            BuildList = options.BuildList,
            Renderer = Renderer,
            Input = Input,
            Audio = Audio,
            Store = Store,
            ResourceRoot = options.ResourceRoot,
            DataFolder = dataFolder,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Random = new SeededRandom(options.Seed),
            RealTime = Clock,
        });
        options.ConfigureRuntime?.Invoke(Runtime);
        Runtime.Start(options.StartScene);
    }

    public GameRuntime Runtime { get; }

    /// <summary>The runtime's wall clock; <see cref="StepFrames"/> moves it.</summary>
    public SteppedClock Clock { get; }

    public RecordingRenderer Renderer { get; }

    public QueuedInputBackend Input { get; }

    public RecordingAudioBackend Audio { get; }

    public IKeyValueStore Store { get; }

    /// <summary>Draw commands of the last frame, back to front.</summary>
    public IReadOnlyList<DrawCommand> LastFrame => Renderer.Commands;

    public int FrameCount => Runtime.Clock.FrameCount;

    public void StepFrame() => StepFrames(1);

    public void StepFrames(int count)
    {
        for (var i = 0; i < count && !Runtime.HasQuit; i++)
        {
            Runtime.Frame(FrameStep);
            Clock.Advance(s_step);
            AwaitBackgroundWork();
        }
    }

    // The frames would outrun a service's own thread: let it hand its work back before the next frame. Returns at once
    // when it is idle (the usual case); the bound only stops a thread that never settles from hanging the run.
    private void AwaitBackgroundWork()
    {
        if (!Runtime.Services.TryGet<IBackgroundWork>(out var work) || !work.IsBusy)
        {
            return;
        }
        var started = Environment.TickCount64;
        var spin = default(SpinWait);
        while (work.IsBusy && Environment.TickCount64 - started < (long)s_handBack.TotalMilliseconds)
        {
            spin.SpinOnce();
        }
    }

    /// <summary>Steps seconds of simulated time.</summary>
    public void StepSeconds(double seconds) => StepFrames((int)Math.Ceiling(seconds / FrameStep - 1e-9));

    /// <summary>Steps frames until <paramref name="predicate"/> holds (checked before each frame), or throws
    /// <see cref="TimeoutException"/> after <paramref name="timeout"/> of simulated time. Returns the frames stepped.</summary>
    public int RunUntil(Func<bool> predicate, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var maxFrames = (int)Math.Ceiling(timeout.TotalSeconds / FrameStep);
        for (var i = 0; i <= maxFrames; i++)
        {
            if (predicate())
            {
                return i;
            }
            if (Runtime.HasQuit)
            {
                break;
            }
            StepFrame();
        }
        throw new TimeoutException($"Condition not met within {timeout.TotalSeconds:0.###} s of simulated time ({maxFrames} frames).");
    }

    public int RunUntil(Func<bool> predicate, double timeoutSeconds = 10) => RunUntil(predicate, TimeSpan.FromSeconds(timeoutSeconds));

    public Vector2 WorldToScreen(Vector2 world) => Runtime.Scaler.WorldToScreen(world);

    /// <summary>Press and release at the centre of the node's rectangle within the next frame, then step that frame.</summary>
    public void TapAt(RectNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        TapAtWorld(node.TransformPoint(node.Rect.Center));
    }

    /// <summary>Press and release at a window pixel (origin top-left, y down) within one frame, then step it.</summary>
    public void TapAt(Vector2 screenPoint)
    {
        Input.Enqueue(new PointerEvent(PointerEventKind.Down, screenPoint));
        Input.Enqueue(new PointerEvent(PointerEventKind.Up, screenPoint));
        StepFrame();
    }

    public void TapAtWorld(Vector2 worldPoint) => TapAt(WorldToScreen(worldPoint));

    /// <summary>Queues a press (no frame stepped).</summary>
    public void PointerDown(Vector2 screenPoint) => Input.Enqueue(new PointerEvent(PointerEventKind.Down, screenPoint));

    /// <summary>Queues a release (no frame stepped).</summary>
    public void PointerUp(Vector2 screenPoint) => Input.Enqueue(new PointerEvent(PointerEventKind.Up, screenPoint));

    /// <summary>Key down and up within the next frame, then step it.</summary>
    public void PressKey(Key key)
    {
        Input.Enqueue(new KeyEvent(key, true));
        Input.Enqueue(new KeyEvent(key, false));
        StepFrame();
    }

    public void SetFocus(bool hasFocus) => Runtime.SetFocus(hasFocus);

    public void SetPaused(bool paused) => Runtime.SetPaused(paused);

    public void Quit() => Runtime.Quit();

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownedDataFolder is not null)
        {
            try
            {
                Directory.Delete(_ownedDataFolder, recursive: true);
            }
            catch (IOException)
            {
                // Temporary folder; leftover files do no harm.
            }
        }
    }
}
