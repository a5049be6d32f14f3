using System.Diagnostics;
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
    private int _appliedFrameRate = int.MinValue;

    /// <param name="input">The runtime's input from the start (its first frame runs while the window opens).</param>
    /// <param name="sdlLibrary">The SDL library, being found on a worker (<see cref="WindowInput.FindSdlLibrary"/>).</param>
    /// <param name="icon">The window's icon, being decoded on a worker (<see cref="WindowIcon.Load"/>).</param>
    public HostGame(MonoGameHostOptions options, Task<PreparedGame> preparing, FontLibrary fonts, TexturePrefetch textures,
        WindowInput input, Task<IntPtr> sdlLibrary, Task<StbImageSharp.ImageResult?> icon)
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
        };
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        if (FrameLimited)
        {
            // Frames back to back: a scripted run neither waits for the clock nor idles when unfocused.
            IsFixedTimeStep = false;
            InactiveSleepTime = TimeSpan.Zero;
        }
        // Watches SDL's events from before the window is created, as MonoGame has started SDL by now.
        _sdl = sdlLibrary.GetAwaiter().GetResult();
        _input.WatchSdl(_sdl);
    }

    public event Action? FirstFramePresented;

    public GameRuntime? Runtime { get; private set; }

    /// <summary>True once the window and the runtime are up.</summary>
    public bool Started { get; private set; }

    public bool ScreenshotSaved { get; private set; }

    public int FramesRun { get; private set; }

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
        _renderer = new MonoGameRenderer(GraphicsDevice, _fonts, _textures);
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
        while (_input.TryTakeWindowChange(out var change))
        {
            runtime.SetPaused(change == WindowChange.Minimized);
        }
        if (!FrameLimited && runtime.Clock.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = runtime.Clock.TargetFrameRate;
            IsFixedTimeStep = _appliedFrameRate > 0;
            if (IsFixedTimeStep)
            {
                TargetElapsedTime = TimeSpan.FromSeconds(1.0 / _appliedFrameRate);
            }
        }
        base.Update(gameTime);
    }

    /// <summary>Why the game stopped: a packaged resource it needs is missing or damaged; null while it plays.</summary>
    public FatalResourceError? FatalError { get; private set; }

    protected override void Draw(GameTime gameTime)
    {
        var runtime = Runtime!;
        if (FatalError is null && runtime.FatalError is { } fatal)
        {
            Stop(runtime, fatal);
        }
        if (FatalError is not null)
        {
            DrawErrorScreen(runtime);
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
            DrawErrorScreen(runtime);
            base.Draw(gameTime);
            return;
        }
        if (FramesRun == StartupFrames)
        {
            _prepared?.Textures.Clear();
        }
        if (offscreen)
        {
            GraphicsDevice.SetRenderTarget(null);
            if (capture)
            {
                SaveScreenshot(_options.ScreenshotPath!);
            }
            Present(_captureTarget!);
        }
        if (FrameLimited && FramesRun >= _options.FrameLimit)
        {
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
        base.EndDraw();
        if (!_firstPresented)
        {
            _firstPresented = true;
            StartupTrace.Mark("first frame presented");
            FirstFramePresented?.Invoke();
            _prepared?.Textures.Close();
            _prepared?.Audio.OpenInBackground();
        }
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
