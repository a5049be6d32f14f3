/*
 * Captures each group's starting alpha once per run, then blends from it to the end alpha as the
 * timing engine reports progress, so looped cycles restart from the same values.
 */
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Animations.Generic;

/// <summary>Fades canvas groups from their current (or a given) alpha to <see cref="AlphaAnimationParams.EndAlpha"/>.</summary>
public sealed class CanvasAlphaAnimation : BaseAnimation<List<CanvasGroup?>>
{
    private List<float> _startAlpha = new();

    public AlphaAnimationParams AnimationParams { get; set; } = new();

    /// <summary>
    /// An empty list passes, and the run then changes nothing.
    /// </summary>
    public override bool IsAnimationSettingsValid => AnimationTargets.AllAlive(Target);

    protected override void OnAnimationInit()
    {
        _startAlpha = Target!.Select(g => AnimationParams.OverrideStartColorAlpha ? AnimationParams.StartAlpha : g!.Alpha).ToList();
    }

    protected override void OnAnimationUpdate(float progress)
    {
        // Cuts off a curve's overshoot, keeping alpha between start and end.
        var p = Math.Clamp(progress, 0f, 1f);
        var groups = Target!;
        // Groups added mid-run have no captured start and are skipped.
        for (var i = 0; i < groups.Count && i < _startAlpha.Count; i++)
        {
            var start = _startAlpha[i];
            // From 0.4 to 0, progress 0.5 gives 0.2.
            groups[i]!.Alpha = start + (p * (AnimationParams.EndAlpha - start));
        }
    }

    /// <summary>
    /// Without "_animationParams" the current parameters stay.
    /// </summary>
    protected override void ApplyParameters(string json, string source) =>
        AnimationParams = AnimationSettings.ParseParameters<AlphaAnimationParams>(json, source) ?? AnimationParams;

    public sealed class AlphaAnimationParams
    {
        public float EndAlpha { get; set; }

        public bool OverrideStartColorAlpha { get; set; }

        public float StartAlpha { get; set; }
    }
}
