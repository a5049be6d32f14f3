using System.Numerics;

namespace Tintvale.Platform.InputHandling;

public enum PointerEventKind
{
    Down,
    Up,
    Move,
}

/// <summary>A pointer event in window pixels (origin top-left, y down).</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 ScreenPosition, int PointerId = 0);

public readonly record struct KeyEvent(Key Key, bool Pressed);

/// <summary>The events that arrived since the previous frame, in order.</summary>
public sealed class InputFrame
{
    public List<PointerEvent> Pointer { get; } = new();

    public List<KeyEvent> Keys { get; } = new();

    public void Clear()
    {
        Pointer.Clear();
        Keys.Clear();
    }
}

/// <summary>Hands the runtime every event since the last frame, so a press shorter than a frame is not lost.</summary>
public interface IInputBackend
{
    /// <summary>Appends this frame's events to <paramref name="frame"/> (already cleared).</summary>
    void Poll(InputFrame frame);
}

/// <summary>Input queued by code (headless host, scripted input). Thread-safe.</summary>
public sealed class QueuedInputBackend : IInputBackend
{
    private readonly object _lock = new();
    private readonly List<PointerEvent> _pointer = new();
    private readonly List<KeyEvent> _keys = new();

    public void Enqueue(PointerEvent e)
    {
        lock (_lock)
        {
            _pointer.Add(e);
        }
    }

    public void Enqueue(KeyEvent e)
    {
        lock (_lock)
        {
            _keys.Add(e);
        }
    }

    /// <summary>True when events wait for the next <see cref="Poll"/>.</summary>
    public bool HasPending
    {
        get
        {
            lock (_lock)
            {
                return _pointer.Count > 0 || _keys.Count > 0;
            }
        }
    }

    public void Poll(InputFrame frame)
    {
        lock (_lock)
        {
            frame.Pointer.AddRange(_pointer);
            frame.Keys.AddRange(_keys);
            _pointer.Clear();
            _keys.Clear();
        }
    }
}
