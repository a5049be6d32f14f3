using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;

namespace Tintvale.Desktop;

/// <summary>
/// The window's own input with events added by code (autoplay, scripted input) behind it, so injected taps take the
/// same path as the player's: hit testing, canvas groups, key blocks. The player's input keeps working alongside.
/// </summary>
public sealed class InjectedInput : IInputBackend
{
    private readonly IInputBackend _window;
    private readonly QueuedInputBackend _injected = new();

    private InjectedInput(IInputBackend window) => _window = window;

    /// <summary>Puts an injector in front of the runtime's input (once; later calls return the same one).</summary>
    public static InjectedInput Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.InputBackend is InjectedInput existing)
        {
            return existing;
        }
        var injector = new InjectedInput(runtime.InputBackend);
        runtime.InputBackend = injector;
        return injector;
    }

    /// <summary>Raised for every injected tap (window pixels), so a run can be recorded and replayed elsewhere.</summary>
    public event Action<Vector2>? Tapped;

    public event Action<Key>? KeyPressed;

    /// <summary>A press and release at a window pixel, seen as one tap in the next frame.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Tapped?.Invoke(screenPoint);
        _injected.Enqueue(new PointerEvent(PointerEventKind.Move, screenPoint));
        _injected.Enqueue(new PointerEvent(PointerEventKind.Down, screenPoint));
        _injected.Enqueue(new PointerEvent(PointerEventKind.Up, screenPoint));
    }

    public void Press(Key key)
    {
        KeyPressed?.Invoke(key);
        _injected.Enqueue(new KeyEvent(key, true));
        _injected.Enqueue(new KeyEvent(key, false));
    }

    public void Poll(InputFrame frame)
    {
        _window.Poll(frame);
        _injected.Poll(frame);
    }
}
