/*
 * Moves a rectangle by its anchored position. OnAnimationInit does the harder part: it puts the
 * target at its start, restores the ignored axes and reads back the anchored position, which
 * OnAnimationUpdate blends towards EndPosition. The target can therefore jump during init, before
 * the first update.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Engine.Animations.Generic;

/// <summary>Moves a UI rectangle's anchored position to <see cref="UITweenAnimationParams.EndPosition"/>; an ignored axis
/// stays where the start put it.</summary>
public sealed class UITweenAnimation : BaseAnimation<RectNode>
{
    private Vector2 _startPosition;

    public UITweenAnimationParams AnimationParams { get; set; } = new();

    public override bool IsAnimationSettingsValid => AnimationTargets.IsAlive(Target);

    protected override void OnAnimationInit()
    {
        var target = Target!;
        var constraints = AnimationParams.Constraints;
        // Taken before the override moves the target, since the ignored axes are put back from it.
        var remembered = target.WorldPosition;
        if (AnimationParams.OverrideStartPosition && AnimationTargets.IsAlive(AnimationParams.StartPositionTransform))
        {
            // StartPosition is an offset here: a reference at (100, 50) and (-20, 0) give (80,
            // 50). In the branch below it is the anchored position itself.
            target.WorldPosition = AnimationParams.StartPositionTransform!.WorldPosition + AnimationParams.StartPosition;
        }
        else if (AnimationParams.OverrideStartPosition)
        {
            target.AnchoredPosition = AnimationParams.StartPosition;
        }
        // World space serves both override branches. If the target stood at (10, 5), was moved to
        // (0, 0) and X is ignored, it ends up at (10, 0).
        if (constraints.IgnoreX || constraints.IgnoreY)
        {
            var world = target.WorldPosition;
            if (constraints.IgnoreX)
            {
                world.X = remembered.X;
            }
            if (constraints.IgnoreY)
            {
                world.Y = remembered.Y;
            }
            target.WorldPosition = world;
        }
        // Has to come last, so that the override and the restored axes are both included,
        // expressed in the anchored space the updates write.
        _startPosition = target.AnchoredPosition;
    }

    protected override void OnAnimationUpdate(float progress)
    {
        var constraints = AnimationParams.Constraints;
        // An ignored axis gets its own start as its end, so the difference is zero and progress
        // cannot move it.
        var end = new Vector2(
            constraints.IgnoreX ? _startPosition.X : AnimationParams.EndPosition.X,
            constraints.IgnoreY ? _startPosition.Y : AnimationParams.EndPosition.Y);
        Target!.AnchoredPosition = _startPosition + ((end - _startPosition) * progress);
    }

    protected override void ApplyParameters(string json, string source) =>
        AnimationParams = AnimationSettings.ParseParameters<UITweenAnimationParams>(json, source) ?? AnimationParams;

    public sealed class UITweenAnimationParams
    {
        public VectorConstraints Constraints { get; set; } = new();

        /// <summary>
        /// An anchored position even when the start came from a reference's world position.
        /// </summary>
        public Vector2 EndPosition { get; set; }

        public bool OverrideStartPosition { get; set; }

        public Vector2 StartPosition { get; set; }

        [JsonIgnore]
        public RectNode? StartPositionTransform { get; set; }
    }
}
