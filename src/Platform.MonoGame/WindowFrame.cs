using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Runtime;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// The window as the game sees it: borderless fullscreen on request (carried out between frames), the minimum size
/// for its shape, the pointer's cursor, and its placement (size, position, fullscreen) for remembering between runs.
/// </summary>
internal sealed unsafe class WindowFrame : IWindowControl
{
    /// <summary>Frames a changed placement must hold before it is reported (a drag reports once, at its end).</summary>
    private const int SettleFrames = 30;

    private readonly GameWindow _window;
    private readonly GraphicsDeviceManager _graphics;
    private readonly delegate* unmanaged<IntPtr, int, int, void> _setMinimumSize;
    private (int Width, int Height) _minimum;

    // A smaller window asked for on the command line may keep its size.
    private (int Width, int Height)? _floor;
    private (int Width, int Height)? _pendingSize;
    private bool? _pendingFullscreen;
    private WindowPlacement? _windowed;
    private WindowPlacement? _reported;
    private WindowPlacement? _candidate;
    private int _candidateFrames;
    private CursorShape _cursor;

    public WindowFrame(GameWindow window, GraphicsDeviceManager graphics, IntPtr sdl)
    {
        _window = window;
        _graphics = graphics;
        if (sdl != IntPtr.Zero && NativeLibrary.TryGetExport(sdl, "SDL_SetWindowMinimumSize", out var setMinimum))
        {
            _setMinimumSize = (delegate* unmanaged<IntPtr, int, int, void>)setMinimum;
        }
    }

    /// <summary>Raised (between frames) with a placement that has settled and differs from the last one reported.</summary>
    public event Action<WindowPlacement>? PlacementChanged;

    public bool IsFullscreen => _graphics.IsFullScreen;

    public CursorShape Cursor
    {
        get => _cursor;
        set
        {
            if (_cursor == value)
            {
                return;
            }
            _cursor = value;
            try
            {
                Mouse.SetCursor(value == CursorShape.Hand ? MouseCursor.Hand : MouseCursor.Arrow);
            }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
            {
                PlatformLog.Warning($"The cursor could not be changed: {e.Message}");
            }
        }
    }

    /// <summary>The screen the window is on, in pixels.</summary>
    public static (int Width, int Height) ScreenSize()
    {
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return (mode.Width, mode.Height);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or DllNotFoundException)
        {
            // No screen to ask: the window is not fitted to one.
            PlatformLog.Warning($"The screen size is not known: {e.Message}");
            return (0, 0);
        }
    }

    public void SetFullscreen(bool fullscreen) => _pendingFullscreen = fullscreen;

    public void ToggleFullscreen() => _pendingFullscreen = !(_pendingFullscreen ?? IsFullscreen);

    /// <summary>The placement made to fit the screen; an explicit size (the command line's) is kept as it is.</summary>
    public static WindowPlacement Fit(WindowPlacement placement, bool exact)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (exact)
        {
            return placement;
        }
        var (screenW, screenH) = ScreenSize();
        return placement.ClampTo(screenW, screenH);
    }

    /// <summary>Puts the window where a fitted <paramref name="placement"/> says (its size was set at creation).</summary>
    public void Place(WindowPlacement placement, bool smallerAllowed)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (placement.X is { } x && placement.Y is { } y)
        {
            _window.Position = new Point(x, y);
        }
        if (smallerAllowed)
        {
            _floor = (placement.Width, placement.Height);
        }
        UpdateMinimum(placement.Width, placement.Height);
        _reported = placement with { Fullscreen = false };
        if (placement.Fullscreen)
        {
            _pendingFullscreen = true;
        }
    }

    /// <summary>The window shape changed: the minimum follows it (portrait or landscape).</summary>
    public void OnResized(int width, int height) => UpdateMinimum(width, height);

    /// <summary>Called once per update: carries out a fullscreen request and reports a settled placement.</summary>
    public void Update()
    {
        if (_pendingSize is { } size && !IsFullscreen)
        {
            _pendingSize = null;
            _graphics.PreferredBackBufferWidth = size.Width;
            _graphics.PreferredBackBufferHeight = size.Height;
            _graphics.ApplyChanges();
        }
        if (_pendingFullscreen is { } wanted)
        {
            _pendingFullscreen = null;
            if (wanted != IsFullscreen)
            {
                ApplyFullscreen(wanted);
            }
        }
        var now = Current();
        if (now == _reported)
        {
            _candidate = null;
            return;
        }
        if (now != _candidate)
        {
            _candidate = now;
            _candidateFrames = 0;
            return;
        }
        if (++_candidateFrames >= SettleFrames)
        {
            _reported = now;
            _candidate = null;
            PlacementChanged?.Invoke(now);
        }
    }

    /// <summary>What would be remembered now: in fullscreen, the window it came from.</summary>
    public WindowPlacement Current()
    {
        if (IsFullscreen)
        {
            return (_windowed ?? Windowed()) with { Fullscreen = true };
        }
        return Windowed();
    }

    private WindowPlacement Windowed()
    {
        var bounds = _window.ClientBounds;
        var position = _window.Position;
        return new WindowPlacement(bounds.Width, bounds.Height, position.X, position.Y);
    }

    private void ApplyFullscreen(bool fullscreen)
    {
        try
        {
            if (fullscreen)
            {
                _windowed = Windowed();
                var (screenW, screenH) = ScreenSize();
                _graphics.HardwareModeSwitch = false;
                _graphics.PreferredBackBufferWidth = screenW;
                _graphics.PreferredBackBufferHeight = screenH;
                _graphics.IsFullScreen = true;
                _graphics.ApplyChanges();
            }
            else
            {
                var back = _windowed ?? Windowed();
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = back.Width;
                _graphics.PreferredBackBufferHeight = back.Height;
                _graphics.ApplyChanges();
                if (back.X is { } x && back.Y is { } y)
                {
                    _window.Position = new Point(x, y);
                }
                _windowed = null;
            }
            PlatformLog.Info(fullscreen ? "Window: fullscreen." : "Window: back from fullscreen.");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            PlatformLog.Warning($"Fullscreen could not be {(fullscreen ? "entered" : "left")}: {e.Message}");
        }
    }

    /// <summary>
    /// The window system keeps the window above the smaller minimum (360 x 360, or a smaller size asked for on the command
    /// line); a window of either shape below its own minimum is grown to it at the next update. So a portrait window can
    /// be dragged straight into a wide one.
    /// </summary>
    private void UpdateMinimum(int width, int height)
    {
        var shape = ShapeMinimum(width, height);
        if (width < shape.Width || height < shape.Height)
        {
            _pendingSize = (Math.Max(width, shape.Width), Math.Max(height, shape.Height));
        }
        var minimum = (Width: Math.Min(WindowPlacement.MinShortSide, shape.Width), Height: Math.Min(WindowPlacement.MinShortSide, shape.Height));
        if (minimum == _minimum)
        {
            return;
        }
        _minimum = minimum;
        if (_setMinimumSize != null && _window.Handle != IntPtr.Zero)
        {
            _setMinimumSize(_window.Handle, minimum.Width, minimum.Height);
        }
    }

    private (int Width, int Height) ShapeMinimum(int width, int height)
    {
        var minimum = WindowPlacement.MinimumFor(width, height);
        return _floor is { } floor ? (Math.Min(minimum.Width, floor.Width), Math.Min(minimum.Height, floor.Height)) : minimum;
    }
}
