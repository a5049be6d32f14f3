using Tintvale.Platform.Diagnostics;

namespace Tintvale.Platform.Runtime;

/// <summary>Process-wide hooks. Higher layers that keep process-wide singletons subscribe to <see cref="Resetting"/>
/// and clear them, so each headless test starts clean.</summary>
public static class PlatformRuntime
{
    private static readonly object s_lock = new();
    private static Action? s_resetting;

    /// <summary>Raised when a fresh runtime is about to be created by a host (before its first scene is built).</summary>
    public static event Action? Resetting
    {
        add
        {
            lock (s_lock)
            {
                s_resetting += value;
            }
        }
        remove
        {
            lock (s_lock)
            {
                s_resetting -= value;
            }
        }
    }

    /// <summary>Raises <see cref="Resetting"/>; a failing handler is logged and the others still run.</summary>
    public static void Reset()
    {
        Action? handlers;
        lock (s_lock)
        {
            handlers = s_resetting;
        }
        if (handlers is null)
        {
            return;
        }
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"A reset handler failed: {e.Message}", e);
            }
        }
    }
}
