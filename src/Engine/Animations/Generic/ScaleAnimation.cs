/*
 * Blends a node's local scale linearly between two vectors. OnAnimationInit stores the scale found
 * on the target, and each update starts from that or from StartScale, so init has to run first.
 */
using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Engine.Animations.Generic;

/// <summary>Scales a transform from its current (or a given) local scale to <see cref="ScaleAnimationParams.EndScale"/>.</summary>
public sealed class ScaleAnimation : BaseAnimation<RectNode>
{
    private Vector2 _startScale;

    public ScaleAnimationParams AnimationParams { get; set; } = new();

    public override bool IsAnimationSettingsValid => AnimationTargets.IsAlive(Target);

    protected override void OnAnimationInit() => _startScale = Target!.LocalScale;

    protected override void OnAnimationUpdate(float progress)
    {
        var start = AnimationParams.OverrideStartScale ? AnimationParams.StartScale : _startScale;
        // The axes blend independently and progress is not clamped here: from (1, 1) to (2, 3),
        // progress 0.5 gives (1.5, 2) and 1.1 gives (2.1, 3.2).
        Target!.LocalScale = start + ((AnimationParams.EndScale - start) * progress);
    }

    protected override void ApplyParameters(string json, string source) =>
        AnimationParams = AnimationSettings.ParseParameters<ScaleAnimationParams>(json, source) ?? AnimationParams;

    public sealed class ScaleAnimationParams
    {
        public Vector2 EndScale { get; set; }

        public bool OverrideStartScale { get; set; }

        public Vector2 StartScale { get; set; }
    }
}
