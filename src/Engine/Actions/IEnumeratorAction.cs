using System.Collections;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Engine.Actions;

/// <summary>
/// A routine tied to an owner held weakly: the action does nothing once the owner has been reclaimed, or (for a scene
/// object or component) destroyed. The owner is checked before the routine starts and again at every step.
/// </summary>
public class IEnumeratorAction : IAction
{
    public IEnumeratorAction(object handler, IEnumerator? job, Action? onClearAction = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        JobHandler = new WeakReference<object>(handler);
        Job = job;
        OnClearAction = onClearAction;
    }

    public WeakReference<object> JobHandler { get; }

    public IEnumerator? Job { get; }

    public Action? OnClearAction { get; }

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then calls <paramref name="action"/>.</summary>
    public static IEnumeratorAction DelayAction(object handler, float delay, Action? action) =>
        new(handler, WaitThen(new WaitForSeconds(delay), action));

    public static IEnumeratorAction Delay(object handler, float delay) => new(handler, WaitThen(new WaitForSeconds(delay), null));

    /// <summary>Waits until the polled wait object lets go.</summary>
    public static IEnumeratorAction WaitFor(object handler, IWaitObject wait)
    {
        ArgumentNullException.ThrowIfNull(wait);
        return new(handler, WaitThen(wait, null));
    }

    /// <summary>Waits one frame, then calls <paramref name="action"/>.</summary>
    public static IEnumeratorAction Callable(object handler, Action? action) => new(handler, WaitThen(null, action));

    public static IEnumeratorAction Just(object handler, IEnumerator? job, Action? onClearAction) => new(handler, job, onClearAction);

    public IEnumerator Execute()
    {
        var job = Job;
        if (job is null || !OwnerExists())
        {
            yield break;
        }
        try
        {
            // Stepped here rather than handed over whole, so a reclaimed owner stops it between steps.
            while (OwnerExists() && job.MoveNext())
            {
                yield return job.Current;
            }
        }
        finally
        {
            (job as IDisposable)?.Dispose();
        }
    }

    public void Clear()
    {
        if (OwnerExists())
        {
            OnClearAction?.Invoke();
        }
    }

    private bool OwnerExists() => JobHandler.TryGetTarget(out var owner) && (owner is not PlatformObject live || live.IsAlive);

    private static IEnumerator WaitThen(object? wait, Action? action)
    {
        yield return wait;
        action?.Invoke();
    }
}
