using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Storage;

namespace Tintvale.Platform.MonoGame;

public sealed class MonoGameHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string DefaultTitle = "Tint Vale";

    public IReadOnlyList<SceneDefinition> BuildList { get; init; } = Array.Empty<SceneDefinition>();

    public IKeyValueStore Store { get; init; } = new MemoryKeyValueStore();

    /// <summary>null = <see cref="ResourceStore.DefaultRoot"/>.</summary>
    public string? ResourceRoot { get; init; }

    /// <summary>null = <see cref="Application.DefaultDataFolder"/>.</summary>
    public string? DataFolder { get; init; }

    public int WindowWidth { get; init; } = DefaultWidth;

    public int WindowHeight { get; init; } = DefaultHeight;

    /// <summary>Where to open the window (left, top), or null to let the window system choose.</summary>
    public int? WindowX { get; init; }

    public int? WindowY { get; init; }

    /// <summary>Open in borderless fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The size was asked for explicitly: keep it even below the minimum window size.</summary>
    public bool ExactWindowSize { get; init; }

    /// <summary>Called between frames when the window's size, position or fullscreen has changed and settled.</summary>
    public Action<Runtime.WindowPlacement>? PlacementChanged { get; init; }

    public string Title { get; init; } = DefaultTitle;

    /// <summary>PNG of the window's icon, relative to the resource root; null = none.</summary>
    public string? IconFile { get; init; } = "Sprites/AppIcon.png";

    /// <summary>Font for text without a font path, and in place of fonts that fail to load.</summary>
    public string? DefaultFontPath { get; init; }

    /// <summary>Tried in order when the default font fails as well: resource paths, or rooted paths of system fonts.</summary>
    public IReadOnlyList<string> FallbackFontPaths { get; init; } = [];

    /// <summary>The texts of the screen shown when the game cannot go on (a needed resource is missing or damaged):
    /// title, the message naming the resource, and how to leave. null = English.</summary>
    public Func<FatalResourceError, (string Title, string Message, string Hint)>? ErrorScreenText { get; init; }

    public Color ClearColor { get; init; } = Color.Black;

    /// <summary>Stop after this many frames, run back to back with a fixed 1/60 s step (repeatable pictures);
    /// 0 = run until the game or the window quits.</summary>
    public int FrameLimit { get; init; }

    /// <summary>With <see cref="FrameLimit"/>: the last frame is written here as a PNG.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>With <see cref="FrameLimit"/>: every frame's draw list is kept in <see cref="MonoGameHost.Recording"/>
    /// (for benchmarks).</summary>
    public bool RecordFrames { get; init; }

    /// <summary>The game takes typed text, with compose and dead keys. Without it the window system's compose table is not
    /// loaded at start.</summary>
    public bool TypedText { get; init; }

    /// <summary>Called with the new runtime before its first scene is built.</summary>
    public Action<GameRuntime>? ConfigureRuntime { get; init; }
}

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Runs the game in a MonoGame window: one <see cref="GameRuntime"/> frame per MonoGame frame (60 per second unless the
/// game asks otherwise), window size changes, focus, minimising and closing forwarded to the runtime.
/// </summary>
public sealed class MonoGameHost : IDisposable
{
    private const string ComposeFile = "XCOMPOSEFILE";
    private readonly MonoGameHostOptions _options;
    private HostGame? _game;
    private Task<PreparedGame>? _preparing;

    public MonoGameHost(MonoGameHostOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        if (options.WindowWidth <= 0 || options.WindowHeight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"Window size {options.WindowWidth} x {options.WindowHeight} is not positive.");
        }
        if (options.FrameLimit < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"Frame limit {options.FrameLimit} is negative.");
        }
    }

    /// <summary>The runtime, once the window is open.</summary>
    public GameRuntime? Runtime => _game?.Runtime;

    /// <summary>Raised right after the first frame has been presented.</summary>
    public event Action? FirstFramePresented;

    /// <summary>True when <see cref="MonoGameHostOptions.ScreenshotPath"/> was written.</summary>
    public bool ScreenshotSaved => _game?.ScreenshotSaved ?? false;

    public int FramesRun => _game?.FramesRun ?? 0;

    /// <summary>Frames presented: a frame the same as the one on screen is not presented again.</summary>
    public int FramesPresented => _game?.FramesPresented ?? 0;

    /// <summary>The frames' draw lists, when <see cref="MonoGameHostOptions.RecordFrames"/> asked for them.</summary>
    public DrawListRecording? Recording => _game?.Recording;

    /// <summary>Bytes of pixels of the pictures from files the GPU holds now.</summary>
    public long ResidentTextureBytes => _game?.ResidentTextureBytes ?? 0;
    /// <summary>Why the game stopped when a packaged resource it needs is missing or damaged; null otherwise.</summary>
    public FatalResourceError? FatalError => _game?.FatalError ?? _game?.Runtime?.FatalError;

    /// <summary>Opens the window and runs until the game quits or the window is closed.</summary>
    /// <exception cref="WindowUnavailableException">No window could be opened.</exception>
    public void Run()
    {
        if (_game is not null || _preparing is not null)
        {
            throw new InvalidOperationException("The host has already run.");
        }
        StartupTrace.Mark("window host starts");
        // The game is prepared (scenes built, first frame run, textures decoded) while the window system starts.
        var fonts = new FontLibrary(path =>
        {
            if (Path.IsPathRooted(path))
            {
                // A font of the system's, as the last stand-in.
                return GuardedFile.ReadAllBytes(path, Path.GetDirectoryName(path)!, GuardedFile.Caps.Font);
            }
            var resources = GameRuntime.Require().Resources;
            return resources.ReadFile(resources.ResolveFontPath(path), GuardedFile.Caps.Font);
        }, _options.DefaultFontPath, _options.FallbackFontPaths, FontFallbacks.ForRunningGame);
        var textures = new TexturePrefetch();
        var icon = WindowIcon.Load(_options.IconFile is { } iconFile
            ? Path.Combine(_options.ResourceRoot ?? ResourceStore.DefaultRoot(), iconFile) : null);
        var input = new WindowInput();
        _preparing = Task.Factory.StartNew(() => PreparedGame.Create(_options, fonts, textures, input), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var skipCompose = !_options.TypedText && !OperatingSystem.IsWindows() && Environment.GetEnvironmentVariable(ComposeFile) is null;
        if (skipCompose)
        {
            // Compose sequences only matter to typed text. X11 (and xkbcommon) otherwise reads and parses the locale's
            // whole compose table, thousands of lines, while the window system starts: a tenth of the game's start.
            NativeEnvironment.Set(ComposeFile, "/dev/null");
        }
        try
        {
            _game = new HostGame(_options, _preparing, fonts, textures, input, icon);
        }
        catch (Exception e)
        {
            throw new WindowUnavailableException($"The window system could not be started: {e.Message}", e);
        }
        finally
        {
            if (skipCompose)
            {
                // The window system has read it by now; programs the game starts get the environment as it was.
                NativeEnvironment.Unset(ComposeFile);
            }
        }
        _game.FirstFramePresented += () => FirstFramePresented?.Invoke();
        try
        {
            _game.Run();
        }
        catch (Exception e) when (!_game.Started && !_preparing.IsFaulted)
        {
            throw new WindowUnavailableException($"The window could not be opened: {e.Message}", e);
        }
    }

    public void Dispose()
    {
        if (_game is not null)
        {
            _game.Dispose();
            return;
        }
        if (_preparing is not null)
        {
            // The window never opened: still shut the prepared game down (quit callbacks, store flush).
            try
            {
                _preparing.GetAwaiter().GetResult().Dispose();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"Preparing the game failed: {e.Message}", e);
            }
        }
    }
}
