/*
 * Resizes a rectangle linearly. OnAnimationInit settles the start size for the run, from StartSize
 * or the target's current size, and OnAnimationUpdate blends it with EndSize and hands the result
 * to SetSize.
 */
using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Engine.Animations.Generic;

/// <summary>Resizes a UI rectangle (keeping its anchors) to <see cref="UITSizeAnimationParams.EndSize"/>.</summary>
public sealed class UISizeAnimation : BaseAnimation<RectNode>
{
    private Vector2 _startSize;

    public UITSizeAnimationParams AnimationParams { get; set; } = new();

    public override bool IsAnimationSettingsValid => AnimationTargets.IsAlive(Target);

    protected override void OnAnimationInit() =>
        _startSize = AnimationParams.OverrideStartSize ? AnimationParams.StartSize : Target!.Size;

    /// <summary>
    /// EndSize is read on each update, so a change during a run bends the course at once: from
    /// (100, 40) to (200, 80), progress 0.5 gives (150, 60).
    /// </summary>
    protected override void OnAnimationUpdate(float progress) =>
        Target!.SetSize(_startSize + ((AnimationParams.EndSize - _startSize) * progress));

    protected override void ApplyParameters(string json, string source) =>
        AnimationParams = AnimationSettings.ParseParameters<UITSizeAnimationParams>(json, source) ?? AnimationParams;

    public sealed class UITSizeAnimationParams
    {
        public Vector2 EndSize { get; set; }

        public bool OverrideStartSize { get; set; }

        public Vector2 StartSize { get; set; }
    }
}
