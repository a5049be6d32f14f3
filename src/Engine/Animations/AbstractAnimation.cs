using System.Collections;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Engine.Animations;

/// <summary>
/// The contract every animation shares: play (optionally with a one-shot completion callback), stop, begin and hand
/// back the running routine, and <see cref="IsPlaying"/>. Runs go through the shared <see cref="AnimationsHandler"/>.
/// <para><c>Play</c> restarts from the beginning and cancels a run in progress silently; <c>Stop</c> cancels with the end
/// notification (end hook, end event, then the callback, which is cleared after it ran and whose errors are dropped).</para>
/// </summary>
public abstract class AbstractAnimation : Component
{
    private AnimationsHandler? _couroutinesHandler;
    private RoutineHandle? _animationJob;
    private Action? _instigatorCallback;
    private bool _runActive;
    private int _runId;

    public bool IsPlaying { get; protected set; }

    /// <summary>Designer-wired: invoked at the start of each cycle.</summary>
    public AnimationEvent AnimationStartEvent { get; } = new();

    /// <summary>Designer-wired: invoked at each end (also when stopped).</summary>
    public AnimationEvent AnimationEndEvent { get; } = new();

    /// <summary>A run is under way that will report its end; what a transition waits for.</summary>
    protected internal virtual bool IsRunInProgress => IsPlaying;

    public abstract void Play();

    public abstract void Play(Action? callback);

    public abstract void Stop();

    /// <summary>Plays, then returns the running routine (done at once when the run could not start).</summary>
    public abstract RoutineHandle? Begin();

    /// <summary>Sets the one-shot completion callback, replacing any earlier one.</summary>
    public abstract void WithOnCompleteCallback(Action? callback);

    public void Restart()
    {
        if (IsPlaying)
        {
            Stop();
        }
        Play();
    }

    public void StopIfPlaying()
    {
        if (IsPlaying)
        {
            Stop();
        }
    }

    public void PlayIfNotStarted()
    {
        if (!IsPlaying)
        {
            Play();
        }
    }

    public void PlayIfNotStarted(Action? callback)
    {
        if (!IsPlaying)
        {
            Play(callback);
        }
    }

    public void SetPlaying(bool playing)
    {
        if (playing)
        {
            PlayIfNotStarted();
        }
        else
        {
            StopIfPlaying();
        }
    }

    /// <summary>Starts <paramref name="routine"/> on the shared runner with this animation as its owner.</summary>
    public RoutineHandle StartAnimationCoroutine(IEnumerator routine)
    {
        if (_couroutinesHandler == null)
        {
            _couroutinesHandler = AnimationsHandler.Instance;
        }
        return _couroutinesHandler.StartAnimationCoroutine(this, routine);
    }

    public void StopAnimationCoroutine(RoutineHandle? handle)
    {
        if (handle is not null && _couroutinesHandler != null)
        {
            _couroutinesHandler.StopAnimationCoroutine(handle);
        }
    }

    public void LogWarning(string message)
    {
    }

    protected override void OnDestroy()
    {
        if (IsPlaying)
        {
            Stop();
        }
    }

    // ---- the run machinery shared by the timed animations -----------------------------------------------------------

    /// <summary>The routine of the current run, or null when there is none.</summary>
    protected RoutineHandle? AnimationJob => _animationJob;

    protected void SetCallback(Action? callback) => _instigatorCallback = callback;

    /// <summary>Ends the current run silently, then starts <paramref name="cycle"/> as the new one.</summary>
    protected void StartRun(Func<int, IEnumerator> cycle)
    {
        EndRun(false);
        var runId = ++_runId;
        _runActive = true;
        var handle = StartAnimationCoroutine(JobHandler(runId, cycle(runId)));
        if (runId == _runId && _runActive)
        {
            _animationJob = handle;
        }
        else if (runId != _runId)
        {
            // Stopped or restarted from inside its own first step.
            handle.Stop();
        }
    }

    /// <summary>Ends the current run: nothing at all when there is none; otherwise the routine stops, <see cref="IsPlaying"/>
    /// turns false and, with <paramref name="notify"/>, the end is reported.</summary>
    protected void EndRun(bool notify)
    {
        if (!_runActive)
        {
            return;
        }
        _runActive = false;
        _runId++;
        var job = _animationJob;
        _animationJob = null;
        StopAnimationCoroutine(job);
        OnRunStopped();
        IsPlaying = false;
        if (notify)
        {
            NotifyAnimationEnd();
        }
    }

    /// <summary>Drops the current run without a notification (its own code failed); the error goes on to the log.</summary>
    protected void AbandonRun()
    {
        _runActive = false;
        _runId++;
        _animationJob = null;
        IsPlaying = false;
    }

    /// <summary>A cycle checks this after anything that may have called back into the animation.</summary>
    protected bool IsCurrentRun(int runId) => runId == _runId;

    /// <summary>Between stopping the routine and reporting the end; composites stop their children here.</summary>
    protected virtual void OnRunStopped()
    {
    }

    /// <summary>The end hook of the concrete animation, before the end event.</summary>
    protected virtual void OnRunEnded()
    {
    }

    protected void NotifyAnimationStart() => AnimationStartEvent.Invoke();

    protected void NotifyAnimationEnd()
    {
        OnRunEnded();
        AnimationEndEvent.Invoke();
        var callback = _instigatorCallback;
        if (callback is null)
        {
            return;
        }
        // Cleared before and after: one-shot even if the callback stops this animation, and one registered from inside
        // the call is discarded.
        _instigatorCallback = null;
        try
        {
            callback();
        }
        catch (Exception)
        {
            // A failing listener must not break the animation that called it.
        }
        _instigatorCallback = null;
    }

    private IEnumerator JobHandler(int runId, IEnumerator cycle)
    {
        while (runId == _runId && cycle.MoveNext())
        {
            yield return cycle.Current;
        }
        if (runId == _runId)
        {
            _runActive = false;
            _animationJob = null;
        }
    }
}
