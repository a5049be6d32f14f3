using System.Numerics;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;

namespace Tintvale.Platform.InputHandling;

/// <summary>Keyboard keys the game may use. Escape is the back key.</summary>
public enum Key
{
    None = 0,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Plus, Minus,
    LeftBracket, RightBracket,
}

/// <summary>This frame's input of one runtime (keys and the primary pointer).</summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.RightBracket + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];

    public Vector2 PointerWorldPosition { get; private set; }

    public Vector2 PointerScreenPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerDownThisFrame { get; private set; }

    public bool PointerUpThisFrame { get; private set; }

    /// <summary>The pointer moved, pressed or released this frame (the mouse was used).</summary>
    public bool PointerActiveThisFrame { get; private set; }

    /// <summary>True once the pointer has been seen over the window.</summary>
    public bool HasPointer { get; private set; }

    /// <summary>Some key went down this frame (also while keys are blocked).</summary>
    public bool AnyKeyDownThisFrame { get; private set; }

    /// <summary>The object under the pointer that takes clicks (a button, a bottle), or null.</summary>
    public SceneGraph.SceneObject? HoverTarget { get; internal set; }

    private int _keyBlocks;

    public bool GetKey(Key key) => _keyBlocks == 0 && _held[(int)key];

    public bool GetKeyDown(Key key) => _keyBlocks == 0 && _down[(int)key];

    public bool GetKeyUp(Key key) => _keyBlocks == 0 && _up[(int)key];

    /// <summary>True while a modal layer has taken the keyboard (see <see cref="BlockKeys"/>).</summary>
    public bool KeysBlocked => _keyBlocks > 0;

    /// <summary>
    /// Hides every key from every reader until the returned handle is disposed. A modal overlay takes the keyboard
    /// this way, so that nobody acts on Escape or a shortcut underneath it. Blocks nest; disposing twice is harmless.
    /// </summary>
    public IDisposable BlockKeys()
    {
        _keyBlocks++;
        return new KeyBlock(this);
    }

    private sealed class KeyBlock(InputState state) : IDisposable
    {
        private InputState? _state = state;

        public void Dispose()
        {
            if (_state is { } state)
            {
                _state = null;
                state._keyBlocks--;
            }
        }
    }

    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        PointerDownThisFrame = false;
        PointerUpThisFrame = false;
        PointerActiveThisFrame = false;
        AnyKeyDownThisFrame = false;
    }

    internal void Apply(in KeyEvent e)
    {
        var i = (int)e.Key;
        if ((uint)i >= KeyCount)
        {
            return;
        }
        if (e.Pressed)
        {
            AnyKeyDownThisFrame = true;
            // Latched: a press and release inside one frame still counts as down this frame.
            _down[i] = true;
            _held[i] = true;
        }
        else
        {
            _up[i] = true;
            _held[i] = false;
        }
    }

    internal void Apply(in PointerEvent e, Vector2 world)
    {
        PointerScreenPosition = e.ScreenPosition;
        PointerWorldPosition = world;
        PointerActiveThisFrame = true;
        HasPointer = true;
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                PointerHeld = true;
                PointerDownThisFrame = true;
                break;
            case PointerEventKind.Up:
                PointerHeld = false;
                PointerUpThisFrame = true;
                break;
        }
    }

    internal void ReleaseAll()
    {
        Array.Clear(_held);
        PointerHeld = false;
    }
}

/// <summary>Static access to the input of the current runtime.</summary>
public static class Input
{
    private static InputState State => GameRuntime.Require().Input;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackPressed => State.GetKeyDown(Key.Escape);

    public static bool KeysBlocked => State.KeysBlocked;

    /// <inheritdoc cref="InputState.BlockKeys"/>
    public static IDisposable BlockKeys() => State.BlockKeys();

    public static Vector2 PointerPosition => State.PointerWorldPosition;

    public static bool PointerHeld => State.PointerHeld;

    public static bool PointerDown => State.PointerDownThisFrame;

    public static bool PointerUp => State.PointerUpThisFrame;

    /// <inheritdoc cref="InputState.PointerActiveThisFrame"/>
    public static bool PointerActive => State.PointerActiveThisFrame;

    /// <inheritdoc cref="InputState.AnyKeyDownThisFrame"/>
    public static bool AnyKeyDown => State.AnyKeyDownThisFrame;

    /// <inheritdoc cref="InputState.HoverTarget"/>
    public static SceneGraph.SceneObject? HoverTarget => State.HoverTarget;
}
