using System.Collections;

namespace Tintvale.Engine.Animations;

/// <summary>Plays its children one after another; completes after the last.</summary>
public sealed class AnimationQueue : AnimationComposite
{
    protected override IEnumerator PlayChildren(int runId)
    {
        foreach (var child in Animations.ToArray())
        {
            // An empty slot or a child that could not start costs one frame.
            var run = child != null ? child.Begin() : null;
            if (!IsCurrentRun(runId))
            {
                yield break;
            }
            yield return run;
        }
    }
}
