using System.Collections;
using Tintvale.Platform;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Engine.Animations;

/// <summary>Plays its children together and completes when the slowest has ended. A group with no child that starts
/// (none at all, or only ones whose settings are invalid) completes at once instead of waiting for ever.</summary>
public sealed class AnimationGroup : AnimationComposite
{
    protected override IEnumerator PlayChildren(int runId)
    {
        foreach (var child in Animations.ToArray())
        {
            if (child != null)
            {
                child.Play();
            }
            if (!IsCurrentRun(runId))
            {
                yield break;
            }
        }
        // Children start their runs at once, so a group with none playing now has nothing to wait for.
        if (IsChildAnimationPlaying)
        {
            yield return new WaitWhile(() => IsChildAnimationPlaying);
        }
    }
}
