/*
 * Fades a list of graphics by blending alpha alone. OnAnimationInit takes one starting colour per
 * graphic, and OnAnimationUpdate pairs the two lists by index, so the order of the targets must
 * not change during a run.
 */
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Animations.Generic;

/// <summary>Fades UI graphics: only alpha moves, each graphic keeps its own red, green and blue.</summary>
public sealed class UIAlphaAnimator : BaseAnimation<List<Graphic?>>
{
    private List<Color> _startAlphaColor = new();

    public AlphaAnimationParams AnimationParams { get; set; } = new();

    public override bool IsAnimationSettingsValid => AnimationTargets.AllAlive(Target);

    protected override void OnAnimationInit() =>
        _startAlphaColor = Target!.Select(g => AnimationParams.OverrideStartColorAlpha ? AnimationParams.StartColorAlpha : g!.Color).ToList();

    protected override void OnAnimationUpdate(float progress)
    {
        // Clamped, so a curve that overshoots cannot push alpha beyond its start or end value.
        var p = Math.Clamp(progress, 0f, 1f);
        var graphics = Target!;
        var endAlpha = AnimationParams.EndColorAlpha.A;
        // Stops at the shorter list, so graphics added after init are left alone.
        for (var i = 0; i < graphics.Count && i < _startAlphaColor.Count; i++)
        {
            var startAlpha = _startAlphaColor[i].A;
            var graphic = graphics[i]!;
            // Starts from the graphic's colour of this moment, so red, green and blue changed by
            // other code during the fade survive. Alpha from 1 to 0 at 0.25 gives 0.75.
            graphic.Color = graphic.Color.WithAlpha(startAlpha + ((endAlpha - startAlpha) * p));
        }
    }

    protected override void ApplyParameters(string json, string source) =>
        AnimationParams = AnimationSettings.ParseParameters<AlphaAnimationParams>(json, source) ?? AnimationParams;

    /// <summary>Colours of which only the alpha is used.</summary>
    public sealed class AlphaAnimationParams
    {
        public Color EndColorAlpha { get; set; }

        public bool OverrideStartColorAlpha { get; set; }

        public Color StartColorAlpha { get; set; }
    }
}
