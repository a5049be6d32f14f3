using System.Collections;
using Tintvale.Engine.Coroutines;
using Tintvale.Engine.SceneManagement;
using Tintvale.Platform;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Timing;

namespace Tintvale.Engine.Animations;

/// <summary>Animations as scene transitions, and the timed progress routine the game's views are built on.</summary>
public static class AnimationsUtils
{
    /// <summary>An instruction that plays <paramref name="animation"/> (unless it is already playing) and completes when it
    /// ends; with no animation it completes as soon as it runs.</summary>
    public static TransitionInstruction CreateTransition(AbstractAnimation? animation) =>
        new(false, operation => AnimationTransition(animation, null, operation));

    /// <summary>An instruction that plays <paramref name="transitionIn"/> and stops <paramref name="transitionOut"/> when
    /// <paramref name="isTransitionIn"/>, the reverse otherwise.</summary>
    public static TransitionInstruction CreateTransition(AbstractAnimation? transitionIn, AbstractAnimation? transitionOut, bool isTransitionIn) =>
        new(false, operation =>
        {
            if (isTransitionIn)
            {
                AnimationTransition(transitionIn, transitionOut, operation);
            }
            else
            {
                AnimationTransition(transitionOut, transitionIn, operation);
            }
        });

    /// <summary>Stops <paramref name="animationToStop"/> when it plays (its own end events and callback fire), then plays
    /// <paramref name="animationToPlay"/> unless it already plays, completing <paramref name="operation"/> when it ends.
    /// Without an animation to play, or with one that cannot start (a destroyed one, invalid settings), the operation
    /// completes at once rather than keeping its waiters for ever.</summary>
    public static void AnimationTransition(AbstractAnimation? animationToPlay, AbstractAnimation? animationToStop, TransitionInstruction operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (animationToStop != null && animationToStop.IsPlaying)
        {
            animationToStop.Stop();
        }
        if (animationToPlay == null)
        {
            operation.Complete();
            return;
        }
        animationToPlay.WithOnCompleteCallback(operation.Complete);
        if (!animationToPlay.IsPlaying)
        {
            animationToPlay.Play();
        }
        if (!animationToPlay.IsRunInProgress && !operation.IsCompleted)
        {
            animationToPlay.WithOnCompleteCallback(null);
            operation.Complete();
        }
    }

    /// <summary>
    /// Waits <paramref name="delay"/> seconds of game time (unless about 0), then reports a progress from 0 to 1 once per
    /// frame over <paramref name="duration"/> (game time, so a time scale of 0 freezes it), reports 1 once more at the end
    /// and calls <paramref name="onComplete"/>. A duration of 0 reports 1 twice on the first frame.
    /// </summary>
    public static IEnumerator ContinuesEnumerator(float duration, float delay, Action<float> progressCallback, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(progressCallback);
        if (!FloatComparison.Approximately(delay, 0f))
        {
            yield return new WaitForSeconds(delay);
        }
        var elapsed = 0f;
        var zeroDuration = FloatComparison.Approximately(duration, 0f);
        if (!zeroDuration)
        {
            progressCallback(0f);
        }
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var progress = zeroDuration ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
            progressCallback(progress);
            if (FloatComparison.Approximately(progress, 1f))
            {
                progressCallback(1f);
                onComplete?.Invoke();
                yield break;
            }
        }
    }
}
