/*
 * Runs iterator-based routines across frames: a routine yields what it waits for, and the
 * scheduler resumes it once that wait is over. Start runs a routine at once up to its first wait;
 * RunFrame then polls the waits, while RunEndOfFrame resumes those queued for the end of the
 * frame. Step advances the iterators and SetWait records the yielded wait on the handle, where
 * IsReady later reads it. Stopping, failing and running to the end all go through the handle's
 * Finish. The lists have no locking, so these calls belong on one thread.
 */
using System.Collections;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Platform.Scheduling;

/// <summary>Something a routine can yield and that is asked once per frame (from the next frame on) whether to keep waiting.</summary>
public interface IWaitObject
{
    /// <summary>
    /// Read by the scheduler's poll; an exception thrown here is logged and ends the waiting
    /// routine.
    /// </summary>
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of game time (scaled; frozen at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>
    /// Only a duration: the deadline is computed on the handle at the yield, so one instance can be
    /// yielded repeatedly. Zero or less still waits for a later frame.
    /// </summary>
    public float Seconds { get; }
}

/// <summary>Waits the given seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resumes in the end-of-frame step (after posted work, before destroys and drawing).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the predicate is true (polled once per frame).</summary>
public sealed class WaitUntil : IWaitObject
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    public bool KeepWaiting => !_predicate();
}

/// <summary>Waits while the predicate is true (polled once per frame).</summary>
public sealed class WaitWhile : IWaitObject
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) => _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    public bool KeepWaiting => _predicate();
}

/// <summary>A running (or finished) frame routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class RoutineHandle
{
    /// <summary>
    /// Has no root, so it counts as done from the start; a routine yielding it resumes on its next
    /// poll.
    /// </summary>
    internal static readonly RoutineHandle Finished = new(null, null);

    internal readonly Component? OwnerInternal;
    internal IEnumerator? Root;
    /// <summary>
    /// Stack of iterators yielded by other iterators, innermost last; created only when the first
    /// one is yielded.
    /// </summary>
    internal List<IEnumerator>? Nested;
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal object? WaitTarget;
    /// <summary>
    /// Frame of the latest yield. RunFrame resumes only in a later frame, so a routine moves at
    /// most one ordinary wait per frame.
    /// </summary>
    internal int YieldFrame;
    /// <summary>
    /// True while Step is on the stack for this routine; Finish then leaves disposal to Step.
    /// </summary>
    internal bool Executing;
    private bool _running;

    internal RoutineHandle(Component? owner, IEnumerator? root)
    {
        OwnerInternal = owner;
        Root = root;
        _running = root is not null;
    }

    public Component? Owner => OwnerInternal;

    public bool IsRunning => _running;

    public bool IsDone => !_running;

    /// <summary>Completes when the routine finishes or is stopped.</summary>
    public event Action? Completed;

    public void Stop()
    {
        if (!_running)
        {
            return;
        }
        Finish();
    }

    internal void Finish()
    {
        if (!_running)
        {
            return;
        }
        // Cleared before any outside code runs, so a Stop from a completion callback or a finally
        // block returns early and the owner's count drops only once.
        _running = false;
        if (OwnerInternal is not null)
        {
            OwnerInternal.RoutineCount--;
        }
        // A routine can stop itself from inside MoveNext, and an iterator must not be disposed
        // while it is executing; Step's finally block does it afterwards.
        if (!Executing)
        {
            DisposeIterators();
        }
        WaitTarget = null;
        var completed = Completed;
        // Detached before the call, so handlers run once and are not kept alive by the handle. A
        // handler added after this point is not called.
        Completed = null;
        if (completed is not null)
        {
            try
            {
                completed();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"Routine completion callback failed: {e.Message}", e);
            }
        }
    }

    internal void DisposeIterators()
    {
        if (Nested is not null)
        {
            // Innermost first, so finally blocks unwind in the order nested calls would.
            for (var i = Nested.Count - 1; i >= 0; i--)
            {
                (Nested[i] as IDisposable)?.Dispose();
            }
            Nested.Clear();
        }
        (Root as IDisposable)?.Dispose();
        Root = null;
    }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    WaitObject,
    Handle,
    Task,
    Done,
}

/// <summary>Steps the routines of one runtime.</summary>
internal sealed class RoutineScheduler
{
    // Sums of frame steps drift by a few ulps; a wait of exactly N steps must end on step N.
    private const double TimeTolerance = 1e-6;

    private readonly GameRuntime _runtime;
    private readonly List<RoutineHandle> _routines = new();
    private List<RoutineHandle> _endOfFrame = new();
    private List<RoutineHandle> _endOfFrameRunning = new();

    public RoutineScheduler(GameRuntime runtime) => _runtime = runtime;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines)
            {
                // Finished handles stay in the list until Compact, so the list's length would
                // count too many.
                n += r.IsRunning ? 1 : 0;
            }
            return n;
        }
    }

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new RoutineHandle(owner, routine);
        owner.RoutineCount++;
        // Listed before the first step, so a StopAll made by the routine's own code finds it. A
        // routine that never waits comes back already done.
        _routines.Add(handle);
        Step(handle);
        return handle;
    }

    public void StopAll(Component owner)
    {
        // Indexed because Finish runs completion callbacks, which may start routines and grow the
        // list; a foreach would throw. Removal is left to Compact.
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && ReferenceEquals(r.OwnerInternal, owner))
            {
                r.Finish();
            }
        }
    }

    /// <summary>The routines step of the frame: resumes every routine whose wait is over.</summary>
    public void RunFrame()
    {
        var frame = _runtime.Clock.FrameCount;
        // Routines started during this pass land beyond n and have already had their first step.
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.Wait == WaitKind.EndOfFrame || r.YieldFrame >= frame)
            {
                continue;
            }
            var owner = r.OwnerInternal!;
            // Checked before the wait itself: a dead or inactive owner ends the routine for good
            // rather than pausing it.
            if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
            {
                r.Finish();
                continue;
            }
            if (IsReady(r))
            {
                Step(r);
            }
        }
        // Only after the loop, since removing entries earlier would shift the indexes still to be
        // visited.
        Compact();
    }

    public void RunEndOfFrame()
    {
        // Swap, so routines yielding end-of-frame again resume next frame.
        (_endOfFrame, _endOfFrameRunning) = (_endOfFrameRunning, _endOfFrame);
        // Steps taken here add to the other list, so this enumeration stays valid. Routines
        // stopped while queued are still present and get skipped.
        foreach (var r in _endOfFrameRunning)
        {
            if (!r.IsRunning)
            {
                continue;
            }
            var owner = r.OwnerInternal!;
            if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
            {
                r.Finish();
                continue;
            }
            Step(r);
        }
        _endOfFrameRunning.Clear();
    }

    private bool IsReady(RoutineHandle r)
    {
        switch (r.Wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.GameTime:
                // Ten steps of 0.1 add up to 0.9999999999999999, yet a wait of 1 started at 0
                // still ends on the tenth.
                return _runtime.Clock.TimeAsDouble >= r.WaitUntilTime - TimeTolerance;
            case WaitKind.RealTime:
                return _runtime.Clock.RealtimeSinceStartupAsDouble >= r.WaitUntilTime - TimeTolerance;
            case WaitKind.WaitObject:
                try
                {
                    return !((IWaitObject)r.WaitTarget!).KeepWaiting;
                }
                catch (Exception e)
                {
                    PlatformLog.Error($"Wait object of a routine on \"{r.OwnerInternal?.Name}\" failed: {e.Message}", e);
                    r.Finish();
                    return false;
                }
            case WaitKind.Handle:
                // If the awaited routine finishes earlier in the same pass, the waiter resumes in
                // that frame; if it comes later in the list, one frame after.
                return ((RoutineHandle)r.WaitTarget!).IsDone;
            case WaitKind.Task:
                // Also true for a failed or cancelled task; the routine resumes normally and has
                // to inspect the task itself.
                return ((Task)r.WaitTarget!).IsCompleted;
            default:
                return false;
        }
    }

    private void Step(RoutineHandle r)
    {
        r.Executing = true;
        try
        {
            // Loops until a real wait is yielded, so entering or leaving a nested iterator costs
            // no frame. The condition also covers a routine stopped by its own wait predicate just
            // before this step.
            while (r.IsRunning)
            {
                var top = r.Nested is { Count: > 0 } ? r.Nested[^1] : r.Root!;
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    PlatformLog.Error($"Routine on \"{r.OwnerInternal?.Name}\" ({r.OwnerInternal?.GetType().Name}) failed: {e.Message}", e);
                    Runtime.GameRuntime.Current?.ReportFailure(e);
                    // A failure in a nested iterator ends the whole routine; the outer iterators
                    // get no chance to catch it.
                    r.Finish();
                    break;
                }
                // The code just run may have stopped this routine, in which case its yielded value
                // must not be registered as a wait.
                if (!r.IsRunning)
                {
                    break;
                }
                if (!moved)
                {
                    if (r.Nested is { Count: > 0 })
                    {
                        (top as IDisposable)?.Dispose();
                        r.Nested.RemoveAt(r.Nested.Count - 1);
                        continue;
                    }
                    r.Finish();
                    break;
                }
                var yielded = top.Current;
                // Tested before SetWait, so an object that is both an iterator and a wait object
                // runs as a nested iterator.
                if (yielded is IEnumerator nested)
                {
                    (r.Nested ??= new List<IEnumerator>(2)).Add(nested);
                    continue;
                }
                SetWait(r, yielded);
                break;
            }
        }
        finally
        {
            r.Executing = false;
            if (!r.IsRunning)
            {
                r.DisposeIterators();
            }
        }
    }

    private void SetWait(RoutineHandle r, object? yielded)
    {
        r.YieldFrame = _runtime.Clock.FrameCount;
        r.WaitTarget = null;
        switch (yielded)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                break;
            case WaitForSeconds s:
                r.Wait = WaitKind.GameTime;
                r.WaitUntilTime = _runtime.Clock.TimeAsDouble + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                r.Wait = WaitKind.RealTime;
                r.WaitUntilTime = _runtime.Clock.RealtimeSinceStartupAsDouble + s.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = WaitKind.EndOfFrame;
                // RunFrame skips this kind, so the queue entry is what brings the routine back. A
                // yield made before this frame's end-of-frame step resumes in that step.
                _endOfFrame.Add(r);
                break;
            case IWaitObject w:
                r.Wait = WaitKind.WaitObject;
                r.WaitTarget = w;
                break;
            case RoutineHandle h:
                r.Wait = WaitKind.Handle;
                r.WaitTarget = h;
                break;
            case Task t:
                r.Wait = WaitKind.Task;
                r.WaitTarget = t;
                break;
            default:
                // Anything else counts as "next frame", like the engine we replace.
                r.Wait = WaitKind.NextFrame;
                break;
        }
    }

    private void Compact() => _routines.RemoveAll(static r => !r.IsRunning);
}
