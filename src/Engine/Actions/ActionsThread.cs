using System.Collections;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Engine.Actions;

/// <summary>
/// Runs actions one at a time, in order, as frame routines of a host component. The next action starts in the frame
/// in which the previous one ends, also when that one ends within its first step. After a failure, or when the host's
/// deactivation stopped the routine, the next action starts in the following frame. A thread whose host is gone drops
/// what it is given; one whose host is inactive keeps its queue until the next post.
/// </summary>
public sealed class ActionsThread
{
    private readonly List<IAction?> _actionsQueue = new();
    private Run? _activeRun;
    private bool _pumping;

    public ActionsThread(Component handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Handler = new WeakReference<Component>(handler);
    }

    public WeakReference<Component> Handler { get; }

    /// <summary>The routine of the current action; null between actions.</summary>
    public RoutineHandle? ActiveCoroutine { get; private set; }

    public IAction? ActiveAction { get; private set; }

    /// <summary>Waiting actions, front first.</summary>
    public IReadOnlyList<IAction?> ActionsQueue => _actionsQueue;

    public bool IsIdle
    {
        get
        {
            lock (_actionsQueue)
            {
                return _activeRun is null && _actionsQueue.Count == 0;
            }
        }
    }

    /// <summary>The host while it is alive, else null.</summary>
    public Component? GetHandler() => Handler.TryGetTarget(out var host) && host ? host : null;

    public void Post(IAction? action)
    {
        lock (_actionsQueue)
        {
            _actionsQueue.Add(action);
            HandleActionsQueue();
        }
    }

    /// <summary>Queues <paramref name="action"/> to run right after the current one, before everything else waiting.</summary>
    public void PostImmediate(IAction? action)
    {
        lock (_actionsQueue)
        {
            _actionsQueue.Insert(0, action);
            HandleActionsQueue();
        }
    }

    /// <summary>Empties the queue; with the host alive, also stops the current action's routine and clears the action.</summary>
    public void Clear()
    {
        RoutineHandle? routine;
        IAction? action;
        lock (_actionsQueue)
        {
            _actionsQueue.Clear();
            if (GetHandler() is null)
            {
                return;
            }
            routine = ActiveCoroutine;
            action = ActiveAction;
            _activeRun = null;
            ActiveCoroutine = null;
            ActiveAction = null;
        }
        routine?.Stop();
        action?.Clear();
    }

    /// <summary>Starts the next action unless one is running.</summary>
    public void HandleActionsQueue()
    {
        if (GameRuntime.Current is { } runtime && !runtime.MainLoop.IsMainThread)
        {
            // Routines belong to the main loop; a post from another thread starts its action there.
            runtime.MainLoop.Post(_ => HandleActionsQueue(), null);
            return;
        }
        lock (_actionsQueue)
        {
            if (_pumping)
            {
                // Re-entered from an action's first step: the loop below carries on when it returns.
                return;
            }
            _pumping = true;
            try
            {
                while (_activeRun is null && _actionsQueue.Count > 0)
                {
                    var host = GetHandler();
                    if (host is null)
                    {
                        Clear();
                        return;
                    }
                    var action = _actionsQueue[0];
                    _actionsQueue.RemoveAt(0);
                    var run = new Run();
                    _activeRun = run;
                    var routine = host.StartRoutine(PerformAction(action, run));
                    if (!run.Started)
                    {
                        // The host could not run routines (inactive): keep the action for the next try.
                        _activeRun = null;
                        _actionsQueue.Insert(0, action);
                        return;
                    }
                    if (!ReferenceEquals(_activeRun, run))
                    {
                        // Cleared during its own first step, before its handle was known: stop it now.
                        routine.Stop();
                    }
                    else if (routine.IsRunning)
                    {
                        ActiveCoroutine = routine;
                        routine.Completed += () => OnRunEnded(run);
                    }
                    else
                    {
                        // Finished (or failed) within its first step: the handle is already done, so holding it
                        // would stall the queue. Take the next action now.
                        _activeRun = null;
                        ActiveAction = null;
                    }
                }
            }
            finally
            {
                _pumping = false;
            }
        }
    }

    /// <summary>The routine that runs one action; an empty action is skipped.</summary>
    private IEnumerator PerformAction(IAction? action, Run run)
    {
        run.Started = true;
        if (action is not null)
        {
            if (ReferenceEquals(_activeRun, run))
            {
                ActiveAction = action;
            }
            var routine = action.Execute();
            if (routine is not null)
            {
                yield return routine;
            }
        }
        run.Finished = true;
    }

    private void OnRunEnded(Run run)
    {
        lock (_actionsQueue)
        {
            if (!ReferenceEquals(_activeRun, run))
            {
                return;
            }
            _activeRun = null;
            ActiveCoroutine = null;
            ActiveAction = null;
        }
        if (run.Finished || GameRuntime.Current is not { } runtime)
        {
            HandleActionsQueue();
        }
        else
        {
            // Stopped by a failure or by its host being disabled or destroyed: carry on next frame, once the host's
            // teardown is over, rather than starting the next action on a host that is going away.
            runtime.MainLoop.Post(_ => HandleActionsQueue(), null);
        }
    }

    /// <summary>Identifies one action's run, so a late completion of a stopped run changes nothing.</summary>
    private sealed class Run
    {
        public bool Started;
        public bool Finished;
    }
}
