/*
 * Drives a set of child animations as one run that passes through start delay, start event,
 * children, end delay and end notification. Play hands Cycle to the inherited StartRun, and the
 * subclass's PlayChildren decides how the children are played. Listeners can stop or restart the
 * composite in mid-cycle, so the run id is checked again after each such point.
 */
using System.Collections;
using Tintvale.Platform;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Engine.Animations;

/// <summary>What <see cref="AnimationGroup"/> and <see cref="AnimationQueue"/> share: children, delays, looping, events
/// and the run. Stopping a composite stops every child, and each child reports its own end.</summary>
public abstract class AnimationComposite : AbstractAnimation
{
    private readonly List<AbstractAnimation?> _animations = new();
    private bool _playOnAwake;
    private bool _loop;
    private float _startDelay;
    private float _endDelay;

    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public bool IsLoopAnimation
    {
        get => _loop;
        set => _loop = value;
    }

    public float StartDelay
    {
        get => _startDelay;
        set => _startDelay = value;
    }

    public float EndDelay
    {
        get => _endDelay;
        set => _endDelay = value;
    }

    /// <summary>Designer-set children; empty slots are skipped.</summary>
    public List<AbstractAnimation?> Animations => _animations;

    /// <summary>Number of children that are playing.</summary>
    public int ActiveAnimationsCount => _animations.Count(a => a != null && a.IsPlaying);

    public bool IsChildAnimationPlaying => _animations.Any(a => a != null && a.IsPlaying);

    public override void Play() => StartRun(Cycle);

    public override void Play(Action? callback)
    {
        // Set before Play, whose silent cancel of an earlier run leaves the callback in place.
        SetCallback(callback);
        Play();
    }

    public override void WithOnCompleteCallback(Action? callback) => SetCallback(callback);

    public override RoutineHandle? Begin()
    {
        Play();
        // Null when a start listener already stopped the run inside Play.
        return AnimationJob;
    }

    public override void Stop() => StopCurrentJob(true);

    protected void StopCurrentJob(bool notify) => EndRun(notify);

    protected override void OnEnable()
    {
        if (_playOnAwake)
        {
            Play();
        }
    }

    protected override void OnRunStopped()
    {
        // Iterates over a copy, since a child's end listeners may change the list.
        foreach (var child in _animations.ToArray())
        {
            if (child != null)
            {
                child.Stop();
            }
        }
    }

    /// <summary>Plays the children of one cycle and waits for them.</summary>
    protected abstract IEnumerator PlayChildren(int runId);

    private IEnumerator Cycle(int runId)
    {
        IsPlaying = true;
        while (true)
        {
            // Read anew each cycle; when looping with StartDelay 0.5 and EndDelay 0.25, 0.75
            // seconds separate one cycle's children from the next's.
            if (_startDelay > float.Epsilon)
            {
                yield return new WaitForSeconds(_startDelay);
            }
            NotifyAnimationStart();
            if (!IsCurrentRun(runId))
            {
                yield break;
            }
            yield return PlayChildren(runId);
            if (!IsCurrentRun(runId))
            {
                yield break;
            }
            if (_endDelay > float.Epsilon)
            {
                yield return new WaitForSeconds(_endDelay);
            }
            // IsPlaying is still true here. The callback is one-shot, so a looping run calls it
            // after its first cycle only.
            NotifyAnimationEnd();
            if (!IsCurrentRun(runId))
            {
                yield break;
            }
            if (!_loop)
            {
                // Reached only by the current run, so a restart made by a listener keeps its own
                // IsPlaying.
                IsPlaying = false;
                yield break;
            }
        }
    }
}
