/*
 * Moves a node in a straight line between two points, in world or parent space. OnAnimationInit
 * captures the current position, then OnAnimationUpdate works out the space, start and end afresh
 * and writes the blended point. Because references are read on each update, a moving reference
 * bends the path. The captured start is not converted, so the choice of space must not change
 * between init and the last update.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Engine.Animations.Generic;

/// <summary>
/// Moves a transform. Positions are world positions when local space is ignored or a reference transform is in use,
/// otherwise positions local to the parent. An ignored axis follows the target's own current coordinate in that space.
/// Progress is not clamped, so an overshooting curve moves past the end.
/// </summary>
public sealed class TweenAnimation : BaseAnimation<RectNode>
{
    private Vector2 _startPosition;

    public TweenAnimationParams AnimationParams { get; set; } = new();

    public override bool IsAnimationSettingsValid => AnimationTargets.IsAlive(Target);

    /// <summary>
    /// One condition is enough. Reference positions are read as world coordinates, so using one
    /// forces the target to be read and written in world space too.
    /// </summary>
    private bool UsesWorldSpace =>
        AnimationParams.Constraints.IgnoreLocalSpace
        || (AnimationParams.OverrideStartPosition && AnimationTargets.IsAlive(AnimationParams.StartPositionTransform))
        || AnimationTargets.IsAlive(AnimationParams.EndPositionTransform);

    /// <summary>
    /// With a live reference EndPosition becomes an offset: a reference at (100, 50) and an
    /// EndPosition of (0, 20) give (100, 70). Without one it is the destination itself.
    /// </summary>
    private Vector2 ActiveEnd => AnimationTargets.IsAlive(AnimationParams.EndPositionTransform)
        ? AnimationParams.EndPositionTransform!.WorldPosition + AnimationParams.EndPosition
        : AnimationParams.EndPosition;

    private Vector2 ActiveStart => AnimationTargets.IsAlive(AnimationParams.StartPositionTransform)
        ? AnimationParams.StartPositionTransform!.WorldPosition + AnimationParams.StartPosition
        : AnimationParams.StartPosition;

    protected override void OnAnimationInit() => _startPosition = Current(UsesWorldSpace);

    protected override void OnAnimationUpdate(float progress)
    {
        var world = UsesWorldSpace;
        var start = AnimationParams.OverrideStartPosition ? ActiveStart : _startPosition;
        var end = ActiveEnd;
        // Read before the write below and in the same space as start and end, so the ignored axes
        // can borrow its coordinates.
        var current = Current(world);
        if (AnimationParams.Constraints.IgnoreX)
        {
            // With the captured start and nothing else moving the target, end and start agree on
            // this axis, so their difference is zero and the coordinate holds still.
            end.X = current.X;
        }
        if (AnimationParams.Constraints.IgnoreY)
        {
            end.Y = current.Y;
        }
        var value = start + ((end - start) * progress);
        if (world)
        {
            Target!.WorldPosition = value;
        }
        else
        {
            Target!.LocalPosition = value;
        }
    }

    private Vector2 Current(bool world) => world ? Target!.WorldPosition : Target!.LocalPosition;

    protected override void ApplyParameters(string json, string source) =>
        AnimationParams = AnimationSettings.ParseParameters<TweenAnimationParams>(json, source) ?? AnimationParams;

    public sealed class TweenAnimationParams
    {
        public VectorConstraints Constraints { get; set; } = new();

        public Vector2 EndPosition { get; set; }

        [JsonIgnore]
        public RectNode? EndPositionTransform { get; set; }

        public bool OverrideStartPosition { get; set; }

        public Vector2 StartPosition { get; set; }

        [JsonIgnore]
        public RectNode? StartPositionTransform { get; set; }
    }
}
