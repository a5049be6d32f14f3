/*
 * Runs the frame routines that show one target bottle being filled by one or more sources. Execute
 * sets the target and starts the first source's sequence; AddPouringOutBottle starts another
 * beside it while the state is Running. Each source moves into place, replaces the shared fill
 * routine with its own, pours, swings back and leaves the list of pouring bottles. The fill
 * routine still current when that list empties resets the target and calls Complete, which tells
 * the handler. An instance plays once, since Execute accepts only the None state.
 */
using System.Collections;
using System.Numerics;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Extentions;
using Tintvale.Game.Presenter;
using Tintvale.Game.Puzzle;
using Tintvale.Platform;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Game.Board;

/// <summary>
/// The state only moves forward: Execute needs None and sets Running, joining needs Running, and
/// Complete sets Completed from either earlier state.
/// </summary>
public enum WaterPouringAnimationState
{
    None = 0,
    Running = 1,
    Completed = 2,
}

/// <summary>
/// Plays pours into one target bottle after the model has made them: each source moves over the target, tilts, runs
/// its stream while its top layer shrinks and the target's grows, then swings back. Sources that pour into the same
/// target while it is still receiving join the running animation and play their own sequence.
/// </summary>
public sealed class PourWaterAnimation
{
    public const float PrepareDuration = 0.3f;
    public const float EndDelay = 0.1f;
    public const float EndDuration = 0.3f;
    /// <summary>
    /// Added to the pour duration, so the target's level goes on rising briefly after the stream
    /// stops: a 1 s pour fills for 1.1 s.
    /// </summary>
    public const float PourInExtra = 0.1f;
    public const float PourInSettleDuration = 0.2f;
    public const float PourInWaveFloor = 0.5f;
    public const float PourInWavePeak = 2f;
    public const int PouringInSortingOrder = 2;

    /// <summary>How much higher each further source pouring into the same target holds its lip, so the glasses
    /// do not cover each other.</summary>
    public const float JoinedSourceRise = 90f;

    /// <summary>The host that runs the animation's frame routines (the board).</summary>
    public interface IHandler
    {
        void OnPourWaterAnimationStart(PourWaterAnimation waterAnimation);

        void OnPourWaterAnimationComplete(PourWaterAnimation waterAnimation);

        RoutineHandle StartAnimationRoutine(IEnumerator routine);

        void StopAnimationRoutine(RoutineHandle handle);
    }

    private readonly int _animationOrder;
    private readonly IHandler _handler;
    private readonly List<RoutineHandle> _sourceRoutines = [];
    /// <summary>
    /// A bottle's index here decides its drawing order and how high it is held, and the target
    /// stays in its pouring state until the list is empty.
    /// </summary>
    private readonly List<BottleView> _pouringOutBottlesViews = [];
    private WaterPouringAnimationState _state;
    private RoutineHandle? _pourInRoutine;
    private BottleView? _pouringInBottleView;

    public PourWaterAnimation(int animationOrder, IHandler handler)
    {
        _animationOrder = animationOrder;
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        _state = WaterPouringAnimationState.None;
    }

    public int AnimationOrder => _animationOrder;

    public WaterPouringAnimationState GetState() => _state;

    /// <summary>Sources still pouring.</summary>
    public int PouringOutCount => _pouringOutBottlesViews.Count;

    /// <summary>
    /// Gives -1 until Execute has set the target; the board compares this id to find a running
    /// animation that a new pour can join.
    /// </summary>
    public int GetPouringInBottleId() => _pouringInBottleView?.GetBottleId() ?? -1;

    public List<int> GetPouringOutBottlesIds()
    {
        var ids = new List<int>(_pouringOutBottlesViews.Count);
        foreach (var view in _pouringOutBottlesViews)
        {
            ids.Add(view.GetBottleId());
        }
        return ids;
    }

    /// <exception cref="BoardException">The animation has already started.</exception>
    public void Execute(BottleView pouringInBottleView, BottleView pouringOutBottleView, PourWaterResult pourWaterResult)
    {
        ArgumentNullException.ThrowIfNull(pouringInBottleView);
        ArgumentNullException.ThrowIfNull(pouringOutBottleView);
        ArgumentNullException.ThrowIfNull(pourWaterResult);
        if (_state != WaterPouringAnimationState.None)
        {
            throw new BoardException($"Can not execute from state {_state}");
        }
        _pouringInBottleView = pouringInBottleView;
        pouringInBottleView.SetBottlePouringState(BottleViewState.PouringIn);
        // The source is listed before its routine starts, because the sequence looks up its index
        // in this list.
        _pouringOutBottlesViews.Add(pouringOutBottleView);
        pouringOutBottleView.SetBottlePouringState(BottleViewState.PouringOut);
        _sourceRoutines.Add(_handler.StartAnimationRoutine(SourceSequence(pouringOutBottleView, pourWaterResult)));
        _state = WaterPouringAnimationState.Running;
        _handler.OnPourWaterAnimationStart(this);
    }

    /// <exception cref="InvalidOperationException">The animation is not running.</exception>
    public void AddPouringOutBottle(BottleView pouringOutBottleView, PourWaterResult pourWaterResult)
    {
        ArgumentNullException.ThrowIfNull(pouringOutBottleView);
        ArgumentNullException.ThrowIfNull(pourWaterResult);
        if (_state != WaterPouringAnimationState.Running)
        {
            throw new InvalidOperationException("Animation is not running!");
        }
        _pouringOutBottlesViews.Add(pouringOutBottleView);
        pouringOutBottleView.SetBottlePouringState(BottleViewState.PouringOut);
        _sourceRoutines.Add(_handler.StartAnimationRoutine(SourceSequence(pouringOutBottleView, pourWaterResult)));
    }

    public void Cancel()
    {
        // The routines are stopped before Complete, so none of them is still moving bottles when
        // the handler hears that the animation is over.
        foreach (var routine in _sourceRoutines)
        {
            _handler.StopAnimationRoutine(routine);
        }
        _sourceRoutines.Clear();
        if (_pourInRoutine is { } pourIn)
        {
            _handler.StopAnimationRoutine(pourIn);
            _pourInRoutine = null;
        }
        Complete();
    }

    public void Complete()
    {
        if (_state == WaterPouringAnimationState.Completed)
        {
            return;
        }
        // The state changes before the callback, so a second call, even one made from inside the
        // handler, returns early and completion is reported once.
        _state = WaterPouringAnimationState.Completed;
        _handler.OnPourWaterAnimationComplete(this);
    }

    private BottleView Target => _pouringInBottleView ?? throw new InvalidOperationException("The animation has no target.");

    private IEnumerator SourceSequence(BottleView source, PourWaterResult result)
    {
        var target = Target;
        target.ResetPosition();
        source.HoldPosition();
        var targetX = target.BottlePosition.X;
        // The tilt side depends on which side of x = 0 the target stands; a target within 0.1 of
        // it is compared with the source instead. A target at -200 gives 1 and one at 200 gives
        // -1; a target at 0 gives 1 for a source at 150 and -1 for a source at -150.
        var reference = MathF.Abs(targetX) >= 0.1f ? 0f : source.BottlePosition.X;
        var direction = targetX < reference ? 1 : -1;
        var handler = source.GetWaterHandler(result.PourOutWaterId);
        var duration = source.GetPouringDuration(result.PourWaterVolume);
        // With animation order 10 the first source draws at 11 and a second at 12, both above the
        // target's 2; the board's next animation, at 20, starts from 21.
        source.SetSortingOrder(_animationOrder + _pouringOutBottlesViews.IndexOf(source) + 1);

        yield return Prepare(source, direction);

        // A joined source takes over the fill once it is in place. The stopped routine never
        // reaches its own ending, so the new one continues from the volume and wave size shown now
        // and does the final reset of the target.
        if (_pourInRoutine is { } running)
        {
            _handler.StopAnimationRoutine(running);
        }
        _pourInRoutine = _handler.StartAnimationRoutine(PourIn(result, duration));
        yield return PourOut(source, handler, result, direction, duration);
        yield return End(source);

        source.SetSortingOrder(0);
        source.SetBottlePouringState(BottleViewState.None);
        _pouringOutBottlesViews.Remove(source);
    }

    private IEnumerator Prepare(BottleView source, int direction)
    {
        source.SetPouringOutPivotPosition(direction);
        var startRotation = source.BottleRotation;
        var startPosition = source.BottlePosition;
        var angle = source.GetPouringAngle(direction, source.GetBottleFill());
        source.SetHiddenIndicatorEnabled(false);
        var target = Target;
        // The first source gets no rise, the second 90 and the third 180, later multiplied by the
        // source's scale. The index is read once, so a source keeps its height when an earlier one
        // leaves the list.
        var rise = new Vector2(0f, Math.Max(0, _pouringOutBottlesViews.IndexOf(source)) * JoinedSourceRise);
        yield return AnimationsUtils.ContinuesEnumerator(PrepareDuration, 0f, p =>
        {
            var e = p.InterpolateAccelerateDeccelerate();
            source.BottleRotation = LerpAngle(startRotation, angle, Math.Clamp(e, 0f, 1f));
            // Worked out again on each step, so the source still arrives over the target if the
            // target moves meanwhile.
            var over = target.BottlePosition + (ToVector2(source.PouringOutOffset) + rise) * source.Node.LossyScale.X;
            source.BottlePosition = startPosition + Math.Clamp(e, 0f, 1f) * (over - startPosition);
        });
    }

    private IEnumerator PourOut(BottleView source, BottleWaterHandler handler, PourWaterResult result, int direction, float duration)
    {
        var target = Target;
        var startVolume = handler.WaterVolume;
        var endVolume = MathF.Max(startVolume - result.PourWaterVolume, 0f);
        var startRotation = source.BottleRotation;
        // Prepare tilted the source for the fill it shows; this angle is for the fill the result's
        // source bottle has, so the tilt follows the water as it drains.
        var endRotation = source.GetPouringAngle(direction, result.FromBottle.GetFill());
        handler.SetWaterWaving(true);
        source.SetPouringWaterTarget(target);
        source.SetPouringWaterVisible(true);
        source.SetPouringWaterLength(Vector2.Distance(target.BottlePosition, source.BottlePosition));
        source.SetPouringWaterWidth(0f);
        yield return AnimationsUtils.ContinuesEnumerator(duration, 0f, p =>
        {
            source.BottleRotation = LerpAngle(startRotation, endRotation, p);
            handler.WaterVolume = startVolume + p * (endVolume - startVolume);
            // A parabola that is 0 at both ends and 1 halfway (0.75 at p = 0.25), so stream and
            // waves swell and fade without a jump.
            var w = 4f * p * (1f - p);
            handler.WaterWaveSize = w;
            source.SetPouringWaterWidth(w);
        });
        handler.SetWaterWaving(false);
        source.SetPouringWaterVisible(false);
        source.SetPouringWaterTarget(null);
        var from = result.FromBottle;
        // If the poured layer is still on top in the result, only part of it left and its view
        // stays. The break ends this step alone; SourceSequence goes on to End.
        if (!from.IsEmpty() && from.Content[^1].Id == result.PourOutWaterId)
        {
            yield break;
        }
        handler.RemoveWater();
        if (!from.IsEmpty())
        {
            // The layer that is now on top is revealed once the emptied one above it is gone.
            source.GetWaterHandler(from.Content[^1].Id).SetVisible();
        }
    }

    private static IEnumerator End(BottleView source)
    {
        source.HoldPosition();
        var startRotation = source.BottleRotation;
        var startPosition = source.BottlePosition;
        var endPosition = source.GetInitialPosition();
        yield return AnimationsUtils.ContinuesEnumerator(EndDuration, EndDelay, p =>
        {
            var e = p.InterpolateAccelerateDeccelerate();
            source.BottleRotation = LerpAngle(startRotation, 0f, Math.Clamp(e, 0f, 1f));
            source.BottlePosition = startPosition + Math.Clamp(e, 0f, 1f) * (endPosition - startPosition);
        });
        source.SetHiddenIndicatorEnabled(true);
        source.ResetPosition();
    }

    private IEnumerator PourIn(PourWaterResult result, float duration)
    {
        var target = Target;
        // The target must already show this layer; the board adds it with volume 0 before starting
        // or joining an animation.
        var handler = target.GetWaterHandler(result.PourInWaterId);
        var startWave = handler.WaterWaveSize;
        var startVolume = handler.WaterVolume;
        var endVolume = result.ToBottle.IsEmpty() ? startVolume : result.ToBottle.Content[^1].Volume;
        handler.SetWaterWaving(true);
        target.SetSortingOrder(PouringInSortingOrder);
        handler.WaterView.SetMinWaveSize(PourInWaveFloor);
        yield return AnimationsUtils.ContinuesEnumerator(duration + PourInExtra, 0f, p =>
        {
            handler.WaterVolume = startVolume + p * (endVolume - startVolume);
            var a = startWave + (PourInWavePeak - startWave) * p;
            var b = PourInWavePeak + (PourInWaveFloor - PourInWavePeak) * p;
            // Blending the two lines gives a smooth curve from the starting wave to 0.5, drawn
            // towards 2 without a corner. From a start of 0 the halfway values are a = 1 and b =
            // 1.25, giving 1.125.
            handler.WaterWaveSize = a + (b - a) * p;
        });
        var to = result.ToBottle;
        // Confetti needs a full bottle with a single layer that was not filled by this pour alone.
        // With a volume of 4, pouring 1 onto 3 plays it, while moving all 4 into an empty bottle
        // does not.
        if (result.PourWaterVolume != to.Volume && to.IsFull() && to.HasOnlyOneWater())
        {
            target.PlayConfettiVfx();
        }
        yield return AnimationsUtils.ContinuesEnumerator(PourInSettleDuration, 0f, p => handler.WaterWaveSize = PourInWaveFloor * (1f - p));
        handler.SetWaterWaving(false);
        handler.WaterView.SetMinWaveSize(0f);
        // The sources are still swinging back, or a joined one is not yet in place, so the target
        // is held until the last has left. A joined source that becomes ready stops this routine
        // here and starts its own.
        while (_pouringOutBottlesViews.Count > 0)
        {
            yield return null;
        }
        target.SetSortingOrder(0);
        target.SetBottlePouringState(BottleViewState.None);
        Complete();
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Plain linear steps with no wrap-around: from 350 to 10 it passes through 180 at the midpoint
    /// rather than taking the short way.
    /// </summary>
    private static float LerpAngle(float from, float to, float t) => from + (to - from) * t;
}
