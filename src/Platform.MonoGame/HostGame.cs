using System.Diagnostics;
using System.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;

namespace Tintvale.Platform.MonoGame;

/// <summary>The MonoGame game that carries the runtime. The whole runtime frame (logic and drawing) runs in
/// <see cref="Draw"/>, between MonoGame's begin and end of drawing.</summary>
internal sealed class HostGame : Microsoft.Xna.Framework.Game
{
    internal const double FixedStep = 1.0 / 60.0;

    /// <summary>Frames after which start-up help (decoded textures nobody drew) is let go.</summary>
    private const int StartupFrames = 120;

    /// <summary>Between frames while the window has no focus: the game's time stands still then, so a few frames a
    /// second keep what runs in real time (an ad's countdown) going.</summary>
    private static readonly TimeSpan s_unfocusedSleep = TimeSpan.FromMilliseconds(100);

    /// <summary>Between frames while the window is minimised: nothing of it is seen.</summary>
    private static readonly TimeSpan s_minimizedSleep = TimeSpan.FromMilliseconds(250);
    private readonly MonoGameHostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Task<PreparedGame> _preparing;
    private readonly FontLibrary _fonts;
    private readonly TexturePrefetch _textures;
    private readonly WindowInput _input;
    private readonly Task<StbImageSharp.ImageResult?> _icon;
    private readonly IntPtr _sdl;
    private readonly Stopwatch _clock = new();
    private PreparedGame? _prepared;
    private WindowFrame? _frame;
    private readonly WindowPlacement _placement;
    private MonoGameRenderer? _renderer;
    private RenderTarget2D? _captureTarget;
    private SpriteBatch? _blit;
    private double _lastFrameAt;
    private bool _resizing;
    private bool _firstPresented;
    private bool _presentFrame;
    private bool _lastOffscreen;
    private double _lastPresentedAt;

    /// <summary>Seconds a still picture stays on screen before it is drawn again all the same.</summary>
    private const double RefreshSeconds = 1.0;
    private (int Width, int Height, Microsoft.Xna.Framework.Rectangle Viewport) _surface;
    private double _nextFrameAt;
    private long _collectedDecodes;
    private long _collectedAllocations;
    private bool _collectedAtStart;
    private double _trimmedAt;

    /// <summary>Blocks this large or larger get a mapping of their own once the game has started.</summary>
    private const int LargeBlock = 128 * 1024;

    /// <summary>Seconds of drawing between two trims of the native heap.</summary>
    private const double TrimSeconds = 5.0;

    /// <param name="input">The runtime's input from the start (its first frame runs while the window opens).</param>
    /// <param name="icon">The window's icon, being decoded on a worker (<see cref="WindowIcon.Load"/>).</param>
    public HostGame(MonoGameHostOptions options, Task<PreparedGame> preparing, FontLibrary fonts, TexturePrefetch textures,
        WindowInput input, Task<StbImageSharp.ImageResult?> icon)
    {
        _icon = icon;
        _input = input;
        _options = options;
        _preparing = preparing;
        _fonts = fonts;
        _textures = textures;
        // A played window is made to fit the screen before it is created; a scripted run keeps its exact size.
        var requested = new WindowPlacement(options.WindowWidth, options.WindowHeight, options.WindowX, options.WindowY, options.Fullscreen);
        _placement = FrameLimited ? requested : WindowFrame.Fit(requested, options.ExactWindowSize);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _placement.Width,
            PreferredBackBufferHeight = _placement.Height,
            SynchronizeWithVerticalRetrace = !FrameLimited,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Everything is drawn in order with blending: no depth or stencil buffer is needed beside the picture.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        // The host paces frames itself (see Update): MonoGame's fixed step spins on the clock between frames, and would
        // hold the first frame back by a step.
        IsFixedTimeStep = false;
        // A scripted run, frames back to back, neither waits for the clock nor idles when unfocused.
        InactiveSleepTime = FrameLimited ? TimeSpan.Zero : s_unfocusedSleep;
        // Watches SDL's events from before the window is created, as MonoGame has started SDL by now.
        _sdl = WindowInput.FindSdlLibrary();
        _input.WatchSdl(_sdl);
    }

    public event Action? FirstFramePresented;

    public GameRuntime? Runtime { get; private set; }

    /// <summary>True once the window and the runtime are up.</summary>
    public bool Started { get; private set; }

    public bool ScreenshotSaved { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>Frames that reached the screen: fewer than <see cref="FramesRun"/> while nothing changes.</summary>
    public int FramesPresented { get; private set; }

    public long ResidentTextureBytes => _renderer?.ResidentTextureBytes ?? 0;

    public DrawListRecording? Recording => _renderer?.Recording;

    private bool FrameLimited => _options.FrameLimit > 0;

    protected override void Initialize()
    {
        base.Initialize();
        StartupTrace.Mark("window ready");
        WindowIcon.Apply(_sdl, Window.Handle, _icon.GetAwaiter().GetResult());
        var frame = _frame = new WindowFrame(Window, _graphics, _sdl);
        if (!FrameLimited)
        {
            // A scripted run keeps its exact size; a played one fits the screen and is remembered.
            frame.Place(_placement, _options.ExactWindowSize);
            if (_options.PlacementChanged is { } changed)
            {
                frame.PlacementChanged += changed;
            }
        }
        _renderer = new MonoGameRenderer(GraphicsDevice, _fonts, _textures) { Recording = _options.RecordFrames ? new DrawListRecording() : null };
        // Readies the drawing pipeline while the game is still being prepared on its worker (if it is ready, its first
        // frame readies the pipeline itself, sooner).
        var (width, height) = ClientSize();
        if (!_preparing.IsCompleted)
        {
            _renderer.WarmUp(width, height);
        }
        var prepared = _prepared = _preparing.GetAwaiter().GetResult();
        var runtime = Runtime = prepared.Runtime;
        runtime.Renderer = _renderer;
        runtime.Window = frame;
        runtime.SetScreenSize(width, height);
        runtime.QuitCompleted += Exit;
        if (runtime.HasQuit)
        {
            Exit();
        }
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += (_, e) =>
        {
            // The window's own keys: F11 and Alt+Enter switch fullscreen in every scene.
            if (e.Key == Microsoft.Xna.Framework.Input.Keys.F11 || (e.Key == Microsoft.Xna.Framework.Input.Keys.Enter && AltHeld()))
            {
                frame.ToggleFullscreen();
            }
            // The error screen's only way on is out: closing the window, or Escape like the back key.
            if (FatalError is not null && e.Key == Microsoft.Xna.Framework.Input.Keys.Escape)
            {
                Exit();
            }
            _input.OnKey(e.Key, true);
        };
        Window.KeyUp += (_, e) => _input.OnKey(e.Key, false);
        Started = true;
        StartupTrace.Mark("game joined");
        _clock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        var runtime = Runtime!;
        if (FatalError is not null)
        {
            base.Update(gameTime);
            return;
        }
        _input.PollMouseFallback(Window);
        _frame?.Update();
        if (_firstPresented)
        {
            // From the frame after the first on screen: a run that ends with its first frame never opens the device.
            _prepared?.Audio.OpenInBackground();
            _prepared?.Audio.Update();
        }
        while (_input.TryTakeWindowChange(out var change))
        {
            if (change == WindowChange.Exposed)
            {
                // The window system may have lost what was on screen.
                _renderer?.Invalidate();
            }
            else
            {
                runtime.SetPaused(change == WindowChange.Minimized);
            }
        }
        if (!FrameLimited)
        {
            InactiveSleepTime = runtime.IsPaused ? s_minimizedSleep : s_unfocusedSleep;
        }
        if (!FrameLimited && _firstPresented && !WaitForFrame(runtime.Clock.TargetFrameRate))
        {
            // Woken by the window system: MonoGame hands its events over first, then the frame runs at once.
            SuppressDraw();
            return;
        }
        base.Update(gameTime);
    }

    /// <summary>Sleeps until the next frame is due at <paramref name="frameRate"/> (-1: at once), or until input arrives;
    /// false when the window system woke it early, its events not handed over yet.</summary>
    private bool WaitForFrame(int frameRate)
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (frameRate > 0 && !_input.HasPending)
        {
            var wait = _nextFrameAt - now;
            if (wait > 0.001 && _input.WaitForEvent(TimeSpan.FromSeconds(wait)))
            {
                return _input.HasPending;
            }
            now = _clock.Elapsed.TotalSeconds;
        }
        var period = frameRate > 0 ? 1.0 / frameRate : 0.0;
        // On the frame grid while on time (a frame run early for input takes the due one's place); a late frame starts
        // the grid afresh rather than hurrying to catch up.
        _nextFrameAt += period;
        if (_nextFrameAt < now)
        {
            _nextFrameAt = now + period;
        }
        return true;
    }

    /// <summary>Why the game stopped: a packaged resource it needs is missing or damaged; null while it plays.</summary>
    public FatalResourceError? FatalError { get; private set; }

    protected override void Draw(GameTime gameTime)
    {
        var runtime = Runtime!;
        _presentFrame = false;
        var buffer = GraphicsDevice.PresentationParameters;
        var surface = (buffer.BackBufferWidth, buffer.BackBufferHeight, GraphicsDevice.Viewport.Bounds);
        if (surface != _surface)
        {
            // A back buffer or viewport of another size holds none of the last picture.
            _surface = surface;
            _renderer?.Invalidate();
        }
        if (FatalError is null && runtime.FatalError is { } fatal)
        {
            Stop(runtime, fatal);
        }
        if (FatalError is not null)
        {
            // Drawn and presented every frame: the window system may hand over a surface of its final size late.
            _renderer!.Invalidate();
            DrawErrorScreen(runtime);
            _presentFrame = true;
            base.Draw(gameTime);
            return;
        }
        if (runtime.HasQuit)
        {
            return;
        }
        var now = _clock.Elapsed.TotalSeconds;
        var delta = FrameLimited || FramesRun == 0 ? FixedStep : now - _lastFrameAt;
        _lastFrameAt = now;

        var capture = FrameLimited && FramesRun + 1 == _options.FrameLimit && _options.ScreenshotPath is not null;
        var (width, height) = ClientSize();
        var backBuffer = GraphicsDevice.PresentationParameters;
        // Without a real window (SDL's offscreen driver) the back buffer keeps its first size, so a frame that must be
        // right is drawn into a target of the window's size instead.
        var offscreen = capture || backBuffer.BackBufferWidth != width || backBuffer.BackBufferHeight != height;
        if (offscreen)
        {
            EnsureTarget(width, height);
            GraphicsDevice.SetRenderTarget(_captureTarget);
        }
        if (now - _lastPresentedAt > RefreshSeconds)
        {
            // A still picture is drawn again now and then: a window system that lost it without saying so gets it back.
            _renderer!.Invalidate();
        }
        if (capture || offscreen != _lastOffscreen)
        {
            // Another target than last frame's holds another picture; a screenshot must be drawn.
            _renderer!.Invalidate();
        }
        _lastOffscreen = offscreen;
        if (FramesRun == 0 && _prepared?.TakeFirstFrame() is { } first && first.Frame.ScreenWidth == width && first.Frame.ScreenHeight == height)
        {
            // The first frame ran while the window opened; a window of another size runs a frame of its own instead.
            DrawRecorded(first);
        }
        else
        {
            runtime.SetScreenSize(width, height);
            runtime.Frame(delta);
        }
        FramesRun++;
        if (runtime.FatalError is { } failed)
        {
            // Never a half-drawn board: the frame is dropped, the player is told why.
            if (offscreen)
            {
                GraphicsDevice.SetRenderTarget(null);
            }
            Stop(runtime, failed);
            // Drawn and presented every frame: the window system may hand over a surface of its final size late.
            _renderer!.Invalidate();
            DrawErrorScreen(runtime);
            _presentFrame = true;
            base.Draw(gameTime);
            return;
        }
        if (FramesRun == StartupFrames)
        {
            _prepared?.Textures.Clear();
        }
        // A frame the same as the one on screen is neither drawn nor presented: a still game costs little.
        _presentFrame = _renderer!.LastFrameDrawn;
        if (offscreen)
        {
            GraphicsDevice.SetRenderTarget(null);
            if (capture)
            {
                SaveScreenshot(_options.ScreenshotPath!);
            }
            if (_presentFrame)
            {
                Present(_captureTarget!);
            }
        }
        if (FrameLimited && FramesRun >= _options.FrameLimit)
        {
            _renderer.Recording?.Finish();
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>The game cannot go on: its state is saved and its objects shut down; a scripted run ends at once, a
    /// window shows the error screen until it is closed.</summary>
    private void Stop(GameRuntime runtime, FatalResourceError fatal)
    {
        FatalError = fatal;
        runtime.QuitCompleted -= Exit;
        if (!runtime.HasQuit)
        {
            runtime.Quit();
        }
        if (FrameLimited)
        {
            Exit();
        }
    }

    private void DrawErrorScreen(GameRuntime runtime)
    {
        var fatal = FatalError!;
        var (title, message, hint) = _options.ErrorScreenText?.Invoke(fatal) ?? DefaultErrorText(fatal);
        var (width, height) = ClientSize();
        runtime.SetScreenSize(width, height);
        var scaler = runtime.Scaler;
        var frame = new FrameInfo(FramesRun, scaler.ScreenWidth, scaler.ScreenHeight, scaler.ScaleFactor, scaler.Viewport.Min,
            new Maths.Color(0.10f, 0.11f, 0.16f, 1f));
        try
        {
            _renderer!.BeginFrame(frame);
            Text(title, 86, new Maths.Color(1f, 0.78f, 0.45f, 1f), 420, 240);
            Text(message, 48, Maths.Color.White, 60, 720);
            Text(hint, 44, new Maths.Color(0.75f, 0.78f, 0.86f, 1f), -560, 200);
            _renderer.EndFrame();
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Drawing the error screen failed: {e.Message}", e);
        }

        void Text(string text, float size, Maths.Color color, float y, float boxHeight) =>
            _renderer!.DrawText(new TextDraw(text, null, size, color, TextAlignment.MiddleCenter, true,
                new System.Numerics.Vector2(0, y), new System.Numerics.Vector2(920, boxHeight), new System.Numerics.Vector2(0.5f, 0.5f),
                0, System.Numerics.Vector2.One, null, 0, null, default, 1f, null, null));
    }

    private static (string Title, string Message, string Hint) DefaultErrorText(FatalResourceError fatal) =>
        ("Tint Vale cannot go on",
            fatal.ResourcePath.Length > 0 ? $"The game file \"{fatal.ResourcePath}\" is missing or damaged. Reinstalling the game restores it.\n\n{fatal.Message}" : fatal.Message,
            "Close the window or press Escape to quit.");

    protected override void EndDraw()
    {
        if (!_presentFrame)
        {
            return;
        }
        base.EndDraw();
        FramesPresented++;
        _lastPresentedAt = _clock.Elapsed.TotalSeconds;
        if (!_firstPresented)
        {
            _firstPresented = true;
            StartupTrace.Mark("first frame presented");
            // Start-up ran with glibc's own rule, which reuses the blocks the GL driver frees while it starts instead of
            // mapping (and faulting in) every large one afresh; long play needs large blocks mapped and given back.
            NativeHeap.MapLargeBlocks(LargeBlock);
            FirstFramePresented?.Invoke();
            _prepared?.Textures.Close();
        }
        else if (!FrameLimited)
        {
            ReleaseDecodeBuffers();
        }
    }

    /// <summary>
    /// Decoded pictures are large arrays, which the garbage collector reclaims only in its rare full collections: once
    /// several megabytes of them have been uploaded (start-up, a dialog's art shown the first time), a full collection
    /// gives their memory back instead of letting it sit until one comes.
    /// </summary>
    private void ReleaseDecodeBuffers()
    {
        const long Threshold = 4L << 20;
        var decoded = _renderer?.DecodedBytes ?? 0;
        var allocated = GC.GetTotalAllocatedBytes();
        if (FramesRun < StartupFrames)
        {
            return;
        }
        if (decoded - _collectedDecodes >= Threshold || !_collectedAtStart)
        {
            // Start-up's garbage (tables, decoded pictures) goes once start-up is over.
            _collectedAtStart = true;
            _collectedDecodes = decoded;
            _collectedAllocations = allocated;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            // Aggressive: the regions it empties are given back at once, not kept committed for later (5 MB instead of
            // 10 MB committed after start-up), for 2-3 ms more of pause.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            TrimNativeHeap();
        }
        else if (allocated - _collectedAllocations >= Threshold)
        {
            // The collector's own young-generation budget on a machine with a big cache runs to tens of megabytes, all
            // resident; a few megabytes of a frame's short-lived objects are collected in well under a millisecond.
            _collectedAllocations = allocated;
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        }
        if (_lastPresentedAt - _trimmedAt >= TrimSeconds)
        {
            TrimNativeHeap();
        }
    }

    /// <summary>The GL driver's memory for a frame grows with what it shows and is freed once shown, but glibc keeps the
    /// pages: every few seconds of frames they go back, so a burst of busy frames does not stay resident.</summary>
    private void TrimNativeHeap()
    {
        _trimmedAt = _lastPresentedAt;
        NativeHeap.Trim();
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        ForwardFocus(true);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        ForwardFocus(false);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window is a quit: components hear about it and the store is flushed.
        if (Runtime is { HasQuit: false } runtime)
        {
            PlatformLog.Info($"The window is closing after {FramesRun} frames.");
            runtime.Quit();
        }
        base.OnExiting(sender, args);
    }

    private void ForwardFocus(bool focused)
    {
        // A scripted run renders as if focused, so its pictures do not depend on a window manager.
        if (!FrameLimited)
        {
            Runtime?.SetFocus(focused);
        }
    }

    private static bool AltHeld()
    {
        var keys = Microsoft.Xna.Framework.Input.Keyboard.GetState();
        return keys.IsKeyDown(Microsoft.Xna.Framework.Input.Keys.LeftAlt) || keys.IsKeyDown(Microsoft.Xna.Framework.Input.Keys.RightAlt);
    }

    private (int Width, int Height) ClientSize()
    {
        var bounds = Window.ClientBounds;
        return bounds.Width > 0 && bounds.Height > 0
            ? (bounds.Width, bounds.Height)
            : (_placement.Width, _placement.Height);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing)
        {
            return;
        }
        var (width, height) = ClientSize();
        _renderer?.Invalidate();
        if (width == _graphics.PreferredBackBufferWidth && height == _graphics.PreferredBackBufferHeight)
        {
            return;
        }
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _graphics.ApplyChanges();
        }
        finally
        {
            _resizing = false;
        }
        _frame?.OnResized(width, height);
        Runtime?.SetScreenSize(width, height);
    }

    private void DrawRecorded(RecordingRenderer frame)
    {
        try
        {
            frame.ReplayInto(_renderer!);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Drawing the frame failed: {e.Message}", e);
        }
    }

    private void EnsureTarget(int width, int height)
    {
        if (_captureTarget is { } t && t.Width == width && t.Height == height)
        {
            return;
        }
        _captureTarget?.Dispose();
        _captureTarget = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.PreserveContents);
    }

    private void Present(RenderTarget2D target)
    {
        _blit ??= new SpriteBatch(GraphicsDevice);
        var bb = GraphicsDevice.PresentationParameters;
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        _blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(target, new Rectangle(0, 0, bb.BackBufferWidth, bb.BackBufferHeight), Microsoft.Xna.Framework.Color.White);
        _blit.End();
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var target = _captureTarget!;
            PngWriter.WriteFile(path, MonoGameRenderer.ReadPixels(target), target.Width, target.Height);
            ScreenshotSaved = true;
            PlatformLog.Info($"Screenshot written to {path} ({target.Width} x {target.Height}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _input.Dispose();
            _renderer?.Dispose();
            _captureTarget?.Dispose();
            _blit?.Dispose();
            if (_prepared is null)
            {
                // The window failed before the game was handed over: wait for it, then shut it down all the same.
                try
                {
                    _prepared = _preparing.GetAwaiter().GetResult();
                }
                catch (Exception e)
                {
                    PlatformLog.Error($"Preparing the game failed: {e.Message}", e);
                }
            }
            _prepared?.Dispose();
        }
        base.Dispose(disposing);
    }
}
