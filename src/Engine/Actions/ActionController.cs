using System.Collections;
using Tintvale.Platform;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Engine.Actions;

/// <summary>
/// Base of composite actions: starts routines on the application's persistent host and clears everything it started
/// and every child it executed.
/// </summary>
public abstract class ActionController : IAction
{
    private readonly List<IAction> _children = new();
    private readonly List<RoutineHandle> _coroutines = new();

    public abstract IEnumerator Execute();

    /// <summary>Stops every routine it started and clears every child it executed.</summary>
    public virtual void Clear()
    {
        foreach (var handle in _coroutines)
        {
            handle.Stop();
        }
        _coroutines.Clear();
        foreach (var child in _children)
        {
            child?.Clear();
        }
        _children.Clear();
    }

    /// <summary>Starts <paramref name="routine"/> on <see cref="VlApplication.Handler"/>.</summary>
    /// <exception cref="InvalidOperationException">There is no application host.</exception>
    public RoutineHandle StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var host = VlApplication.Handler
            ?? throw new InvalidOperationException("No application host to run the routine on: call VlApplication.Initialize first.");
        // Finished routines need no stopping; forgetting them keeps a long-lived controller small.
        _coroutines.RemoveAll(static h => h.IsDone);
        var handle = host.StartRoutine(routine);
        _coroutines.Add(handle);
        return handle;
    }

    /// <summary>Records <paramref name="child"/> for <see cref="Clear"/> and returns its routine for the caller to run.</summary>
    public IEnumerator ExecuteChild(IAction child)
    {
        ArgumentNullException.ThrowIfNull(child);
        _children.Add(child);
        return child.Execute();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public RoutineHandle PostDelay(float delay, Action? action) => StartCoroutine(DelayRoutine(delay, action));

    private static IEnumerator DelayRoutine(float delay, Action? action)
    {
        yield return new WaitForSeconds(delay);
        action?.Invoke();
    }
}
