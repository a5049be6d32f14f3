using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Rendering;

namespace Tintvale.Platform.MonoGame;

/// <summary>What the window reports besides input.</summary>
internal enum WindowChange
{
    Minimized,
    Restored,

    /// <summary>Part of the window was uncovered: what it shows must be drawn again.</summary>
    Exposed,
}

/// <summary>
/// Input of the window as events, so a click shorter than a frame still arrives as a press and a release.
/// Mouse buttons and window state come from an SDL event watch (MonoGame only offers a polled mouse); keys come from
/// MonoGame's key events. Without the watch it falls back to polling the mouse once a frame.
/// </summary>
internal sealed unsafe partial class WindowInput : IInputBackend, IDisposable
{
    private const uint SdlWindowEvent = 0x200;
    private const uint SdlMouseMotion = 0x400;
    private const uint SdlMouseButtonDown = 0x401;
    private const uint SdlMouseButtonUp = 0x402;
    private const byte SdlWindowEventShown = 1;
    private const byte SdlWindowEventHidden = 2;
    private const byte SdlWindowEventExposed = 3;
    private const byte SdlWindowEventMinimized = 7;
    private const byte SdlWindowEventMaximized = 8;
    private const byte SdlWindowEventRestored = 9;
    private const byte SdlButtonLeft = 1;

    private static WindowInput? s_active;
    private readonly QueuedInputBackend _queue = new();
    private readonly ConcurrentQueue<WindowChange> _windowChanges = new();
    private delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr, void> _deleteWatch;
    private delegate* unmanaged<IntPtr, int, int> _waitEvent;
    private bool _polling;
    private ButtonState _lastLeft = ButtonState.Released;

    /// <summary>Starts taking mouse and window events from SDL (once it is loaded; until then nothing arrives).</summary>
    /// <param name="library">The SDL library MonoGame uses (<see cref="FindSdlLibrary"/>); zero falls back to polling.</param>
    public void WatchSdl(IntPtr library)
    {
        if (library != IntPtr.Zero
            && NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add)
            && NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var delete))
        {
            s_active = this;
            _deleteWatch = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr, void>)delete;
            if (NativeLibrary.TryGetExport(library, "SDL_WaitEventTimeout", out var wait))
            {
                _waitEvent = (delegate* unmanaged<IntPtr, int, int>)wait;
            }
            ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr, void>)add)(&OnSdlEvent, IntPtr.Zero);
        }
        else
        {
            PlatformLog.Warning("SDL event watch not available: the mouse is polled once a frame.");
            _polling = true;
        }
    }

    public void Poll(InputFrame frame) => _queue.Poll(frame);

    /// <summary>Input is waiting for the next frame.</summary>
    public bool HasPending => _queue.HasPending;

    /// <summary>Sleeps until the window system has an event or <paramref name="timeout"/> has passed; true when an event
    /// came (it stays queued for MonoGame, and the event watch has seen it). Call on the window's thread.</summary>
    public bool WaitForEvent(TimeSpan timeout)
    {
        var ms = (int)Math.Clamp(timeout.TotalMilliseconds, 0, int.MaxValue);
        if (_waitEvent == null)
        {
            Thread.Sleep(ms);
            return false;
        }
        // A null event: SDL only waits and leaves the event in its queue.
        return _waitEvent(IntPtr.Zero, ms) != 0;
    }

    public bool TryTakeWindowChange(out WindowChange change) => _windowChanges.TryDequeue(out change);

    /// <summary>Called once per game update: only does work when the event watch is missing.</summary>
    public void PollMouseFallback(Microsoft.Xna.Framework.GameWindow window)
    {
        if (!_polling)
        {
            return;
        }
        var state = Mouse.GetState(window);
        if (state.LeftButton != _lastLeft)
        {
            _lastLeft = state.LeftButton;
            var kind = state.LeftButton == ButtonState.Pressed ? PointerEventKind.Down : PointerEventKind.Up;
            _queue.Enqueue(new PointerEvent(kind, new Vector2(state.X, state.Y)));
        }
    }

    public void OnKey(Keys key, bool pressed)
    {
        var mapped = Map(key);
        if (mapped != Key.None)
        {
            _queue.Enqueue(new KeyEvent(mapped, pressed));
        }
    }

    /// <summary>MonoGame key to the game's key; None for keys the game does not use.</summary>
    public static Key Map(Keys key) => key switch
    {
        >= Keys.A and <= Keys.Z => Key.A + (key - Keys.A),
        >= Keys.D0 and <= Keys.D9 => Key.D0 + (key - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 => Key.D0 + (key - Keys.NumPad0),
        >= Keys.F1 and <= Keys.F12 => Key.F1 + (key - Keys.F1),
        Keys.Escape => Key.Escape,
        Keys.Enter => Key.Enter,
        Keys.Space => Key.Space,
        Keys.Back => Key.Backspace,
        Keys.Tab => Key.Tab,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.LeftShift => Key.LeftShift,
        Keys.RightShift => Key.RightShift,
        Keys.LeftControl => Key.LeftControl,
        Keys.RightControl => Key.RightControl,
        Keys.LeftAlt => Key.LeftAlt,
        Keys.RightAlt => Key.RightAlt,
        Keys.OemPlus or Keys.Add => Key.Plus,
        Keys.OemMinus or Keys.Subtract => Key.Minus,
        Keys.OemOpenBrackets => Key.LeftBracket,
        Keys.OemCloseBrackets => Key.RightBracket,
        _ => Key.None,
    };

    // SDL_Event layouts (SDL 2): type at 0; mouse button: button at 16, x at 20, y at 24; motion: x at 20, y at 24;
    // window event: event id at 12.
    [UnmanagedCallersOnly]
    private static int OnSdlEvent(IntPtr userData, IntPtr sdlEvent)
    {
        try
        {
            s_active?.Handle((byte*)sdlEvent);
        }
        catch
        {
            // Never let an exception unwind into SDL.
        }
        return 0;
    }

    private void Handle(byte* e)
    {
        var type = *(uint*)e;
        switch (type)
        {
            case SdlMouseButtonDown or SdlMouseButtonUp when e[16] == SdlButtonLeft:
                _queue.Enqueue(new PointerEvent(type == SdlMouseButtonDown ? PointerEventKind.Down : PointerEventKind.Up,
                    new Vector2(*(int*)(e + 20), *(int*)(e + 24))));
                break;
            case SdlMouseMotion:
                _queue.Enqueue(new PointerEvent(PointerEventKind.Move, new Vector2(*(int*)(e + 20), *(int*)(e + 24))));
                break;
            case SdlWindowEvent:
                switch (e[12])
                {
                    case SdlWindowEventMinimized or SdlWindowEventHidden:
                        _windowChanges.Enqueue(WindowChange.Minimized);
                        break;
                    case SdlWindowEventRestored or SdlWindowEventMaximized or SdlWindowEventShown:
                        _windowChanges.Enqueue(WindowChange.Restored);
                        _windowChanges.Enqueue(WindowChange.Exposed);
                        break;
                    case SdlWindowEventExposed:
                        _windowChanges.Enqueue(WindowChange.Exposed);
                        break;
                }
                break;
        }
    }

    /// <summary>The SDL library MonoGame has loaded, found by its file name among the libraries already loaded (once
    /// MonoGame has started SDL), so the event watch goes into that very instance; else loaded from where MonoGame looks.</summary>
    public static IntPtr FindSdlLibrary()
    {
        var name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        try
        {
            var loaded = OperatingSystem.IsWindows() ? GetModuleHandle(name)
                : OperatingSystem.IsLinux() ? LinuxDlOpen(name, RtldLazy | RtldNoLoadLinux)
                : MacDlOpen(name, RtldLazy | RtldNoLoadMac);
            if (loaded != IntPtr.Zero)
            {
                return loaded;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            PlatformLog.Warning($"The loaded SDL library could not be looked up: {e.Message}");
        }
        var rid = $"{(OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux")}-{RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant()}";
        foreach (var candidate in new[] { Path.Combine(AppContext.BaseDirectory, name), Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name), name })
        {
            if (NativeLibrary.TryLoad(candidate, out var handle))
            {
                return handle;
            }
        }
        return IntPtr.Zero;
    }

    private const int RtldLazy = 1;
    private const int RtldNoLoadLinux = 4;
    private const int RtldNoLoadMac = 0x10;

    [LibraryImport("libc.so.6", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr LinuxDlOpen(string file, int mode);

    [LibraryImport("libSystem.dylib", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr MacDlOpen(string file, int mode);

    [LibraryImport("kernel32.dll", EntryPoint = "GetModuleHandleW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr GetModuleHandle(string name);

    public void Dispose()
    {
        if (ReferenceEquals(s_active, this))
        {
            if (_deleteWatch != null)
            {
                _deleteWatch(&OnSdlEvent, IntPtr.Zero);
            }
            s_active = null;
        }
    }
}
