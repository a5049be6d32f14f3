using System.Collections;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Engine.SceneManagement;

/// <summary>Delayed actions run as frame routines on a component, so they stop with its scene object.</summary>
public static class DelayedActions
{
    /// <summary>Runs <paramref name="action"/> one frame later.</summary>
    public static RoutineHandle Post(Component owner, Action? action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.StartRoutine(After(null, action));
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of real time (also while the time
    /// scale is 0); a delay of about 0 waits one frame.</summary>
    public static RoutineHandle PostDelay(Component owner, Action? action, float delay)
    {
        ArgumentNullException.ThrowIfNull(owner);
        object? wait = FloatComparison.Approximately(delay, 0f) ? null : new WaitForSecondsRealtime(delay);
        return owner.StartRoutine(After(wait, action));
    }

    /// <summary>Runs <paramref name="action"/> once the routine wait object <paramref name="instruction"/> is over.</summary>
    public static RoutineHandle PostDelay(Component owner, Action? action, object? instruction)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.StartRoutine(After(instruction, action));
    }

    private static IEnumerator After(object? wait, Action? action)
    {
        yield return wait;
        action?.Invoke();
    }
}
