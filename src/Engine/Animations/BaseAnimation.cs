using System.Collections;
using Tintvale.Engine.SceneManagement;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Timing;

namespace Tintvale.Engine.Animations;

/// <summary>
/// The timing engine of every concrete animation: a start delay, a curve that maps elapsed game time to a progress
/// value, an end delay, looping and speed. A subclass says whether its settings are valid and what each progress value
/// means (<see cref="OnAnimationUpdate"/>).
/// <para>One cycle: progress 0 at once; the start delay; the start event; two end-of-frame waits; then, once per frame,
/// the curve's value at the elapsed time (game time × speed) until the curve's duration has passed; the last key's
/// value exactly; the end delay; the end notification. Game time means a time scale of 0 freezes the animation, and the
/// values are the curve's own, so a curve may overshoot or run backwards.</para>
/// </summary>
public abstract class BaseAnimation : AbstractAnimation
{
    private bool _playOnAwake;
    private bool _loop;
    private float _animationSpeed = 1f;
    private AnimationCurve _animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    private bool _stopOnDisable;
    private float _startDelay;
    private float _endDelay;

    /// <summary>Play whenever the component is enabled.</summary>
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

    /// <summary>Multiplier of the elapsed frame time.</summary>
    public float AnimationSpeed
    {
        get => _animationSpeed;
        set => _animationSpeed = value;
    }

    public AnimationCurve AnimationCurve
    {
        get => _animationCurve;
        set => _animationCurve = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>End instead of looping once the scene object is no longer active.</summary>
    public bool StopOnDisable
    {
        get => _stopOnDisable;
        set => _stopOnDisable = value;
    }

    /// <summary>Seconds of game time before each cycle.</summary>
    public float StartDelay
    {
        get => _startDelay;
        set => _startDelay = value;
    }

    /// <summary>Seconds of game time after each cycle.</summary>
    public float EndDelay
    {
        get => _endDelay;
        set => _endDelay = value;
    }

    /// <summary>The shared camera's, or the engine's main camera when there is no shared one.</summary>
    public RenderCamera RenderCamera => MainCamera.Instance?.GetRendererCamera() ?? RenderCamera.Main;

    public abstract bool IsAnimationSettingsValid { get; }

    protected virtual void OnAnimationInit()
    {
    }

    protected virtual void OnAnimationEnd()
    {
    }

    protected virtual void OnAnimationUpdate(float progress)
    {
    }

    public override void Play() => StartRun(AnimationCycle);

    public override void Play(Action? callback)
    {
        SetCallback(callback);
        Play();
    }

    public override void WithOnCompleteCallback(Action? callback) => SetCallback(callback);

    public override RoutineHandle? Begin()
    {
        Play();
        return AnimationJob;
    }

    public override void Stop() => StopCurrnetJob(true);

    protected void StopCurrnetJob(bool notify) => EndRun(notify);

    protected override void OnEnable()
    {
        if (_playOnAwake)
        {
            Play();
        }
    }

    protected sealed override void OnRunEnded() => OnAnimationEnd();

    /// <summary>Takes the timing settings (delays, speed, loop, curve) from designer data.</summary>
    public void ApplySettings(AnimationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _playOnAwake = settings.PlayOnAwake;
        _loop = settings.Loop;
        _animationSpeed = settings.AnimationSpeed;
        _stopOnDisable = settings.StopOnDisable;
        _startDelay = settings.StartDelay;
        _endDelay = settings.EndDelay;
        if (settings.AnimationCurve is { Length: > 0 } keys)
        {
            _animationCurve = new AnimationCurve(keys);
        }
    }

    /// <summary>Loads designer settings from the packaged resource at <paramref name="path"/>: the timing, and the
    /// animation's own parameters when the data has them.</summary>
    /// <exception cref="InvalidDataException">The data is malformed or out of range.</exception>
    public void LoadSettings(string path)
    {
        try
        {
            var json = Resources.LoadText(path);
            var settings = AnimationSettings.Parse(json, path);
            ApplySettings(settings);
            ApplyParameters(json, path);
        }
        catch (InvalidDataException e)
        {
            // Named, so a game that cannot go on without it can say which file is damaged.
            Platform.Content.ResourceFailures.Tag(e, path);
            throw;
        }
    }

    /// <summary>Reads the animation's own parameters from designer data (nothing by default).</summary>
    protected virtual void ApplyParameters(string json, string source)
    {
    }

    /// <summary>Runs the init or update hook; when it throws, the run is dropped (so it does not stay "playing" for
    /// ever) and the error ends the routine, which logs it.</summary>
    private void Guarded(int runId, bool init, float progress)
    {
        try
        {
            if (init)
            {
                OnAnimationInit();
            }
            else
            {
                OnAnimationUpdate(progress);
            }
        }
        catch (Exception)
        {
            if (IsCurrentRun(runId))
            {
                AbandonRun();
            }
            throw;
        }
    }

    private IEnumerator AnimationCycle(int runId)
    {
        if (!IsAnimationSettingsValid)
        {
            yield break;
        }
        IsPlaying = true;
        Guarded(runId, init: true, 0f);
        while (true)
        {
            if (!IsAnimationSettingsValid)
            {
                IsPlaying = false;
                yield break;
            }
            Guarded(runId, init: false, 0f);
            if (_startDelay > float.Epsilon)
            {
                yield return new WaitForSeconds(_startDelay);
            }
            NotifyAnimationStart();
            if (!IsCurrentRun(runId))
            {
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
            yield return WaitForEndOfFrame.Instance;

            var curve = _animationCurve;
            var duration = curve.Duration();
            var elapsed = 0f;
            while (elapsed <= duration)
            {
                // Measured from the first key, so a curve that starts later is not cut short.
                Guarded(runId, init: false, curve.Evaluate(curve.StartTime() + elapsed));
                yield return null;
                elapsed += Time.DeltaTime * _animationSpeed;
            }
            Guarded(runId, init: false, curve.LastValue());

            if (_endDelay > float.Epsilon)
            {
                yield return new WaitForSeconds(_endDelay);
            }
            NotifyAnimationEnd();
            if (!IsCurrentRun(runId))
            {
                yield break;
            }
            if ((_stopOnDisable && !SceneObject.ActiveInHierarchy) || !_loop)
            {
                IsPlaying = false;
                yield break;
            }
        }
    }
}

/// <summary>A timed animation of one designer-set target (a transform, a list of widgets, ...).</summary>
public abstract class BaseAnimation<T> : BaseAnimation
{
    private T? _target;

    public T? Target
    {
        get => _target;
        set => _target = value;
    }
}
