/*
 * Turns a node linearly between two angles as progress runs from 0 to 1. OnAnimationInit captures
 * the target's current angle, and OnAnimationUpdate picks that or the overriding start, blends it
 * towards the end angle and writes the result, so init has to come before the first update. The
 * reference transforms are read again on each update, so the path follows them while they turn.
 */
using System.Text.Json.Serialization;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Engine.Animations.Generic;

/// <summary>
/// Turns a transform (degrees, counter-clockwise). With a reference transform (a start reference in use, or an end
/// reference) the angles are world angles, otherwise local ones; the start is read in the same space it is written in.
/// </summary>
public sealed class RotationAnimation : BaseAnimation<RectNode>
{
    /// <summary>
    /// Held in the space UsesWorldSpace chose at init and never converted, so that choice has to
    /// stay the same until the run ends.
    /// </summary>
    private float _startRotation;

    public RotationAnimationParams AnimationParams { get; set; } = new();

    public override bool IsAnimationSettingsValid => AnimationTargets.IsAlive(Target);

    /// <summary>
    /// A start reference counts only while the start is overridden; a live end reference is enough
    /// by itself.
    /// </summary>
    private bool UsesWorldSpace =>
        (AnimationParams.OverrideStartRotation && AnimationTargets.IsAlive(AnimationParams.StartRotationTransform))
        || AnimationTargets.IsAlive(AnimationParams.EndRotationTransform);

    private float ActiveEnd => AnimationTargets.IsAlive(AnimationParams.EndRotationTransform)
        ? AnimationParams.EndRotationTransform!.WorldRotation
        : AnimationParams.EndRotation;

    private float ActiveStart => AnimationTargets.IsAlive(AnimationParams.StartRotationTransform)
        ? AnimationParams.StartRotationTransform!.WorldRotation
        : AnimationParams.StartRotation;

    protected override void OnAnimationInit() =>
        _startRotation = UsesWorldSpace ? Target!.WorldRotation : Target!.LocalRotation;

    protected override void OnAnimationUpdate(float progress)
    {
        var start = AnimationParams.OverrideStartRotation ? ActiveStart : _startRotation;
        // A plain blend that takes no shortest arc: from 350 to 10 at progress 0.5 gives 180,
        // turning backwards through 340 degrees.
        var value = start + ((ActiveEnd - start) * progress);
        if (UsesWorldSpace)
        {
            Target!.WorldRotation = value;
        }
        else
        {
            Target!.LocalRotation = value;
        }
    }

    /// <summary>
    /// A null parse result keeps the parameters already set.
    /// </summary>
    protected override void ApplyParameters(string json, string source) =>
        AnimationParams = AnimationSettings.ParseParameters<RotationAnimationParams>(json, source) ?? AnimationParams;

    public sealed class RotationAnimationParams
    {
        public float EndRotation { get; set; }

        [JsonIgnore]
        public RectNode? EndRotationTransform { get; set; }

        public bool OverrideStartRotation { get; set; }

        public float StartRotation { get; set; }

        [JsonIgnore]
        public RectNode? StartRotationTransform { get; set; }
    }
}
