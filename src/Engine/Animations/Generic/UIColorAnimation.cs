/*
 * Blends the colours of a list of graphics, alpha included, towards one shared end colour.
 * OnAnimationInit snapshots a start colour per graphic and OnAnimationUpdate matches them by
 * index, so the list has to keep its order between the two.
 */
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Animations.Generic;

/// <summary>Blends UI graphics to <see cref="ColorAnimationParams.EndColor"/>, all four channels.</summary>
public sealed class UIColorAnimation : BaseAnimation<List<Graphic?>>
{
    private List<Color> _startColor = new();

    public ColorAnimationParams AnimationParams { get; set; } = new();

    public override bool IsAnimationSettingsValid => AnimationTargets.AllAlive(Target);

    /// <summary>
    /// The override is settled here, so changing StartColor during a run has no effect until the
    /// next init, while EndColor is read on each update.
    /// </summary>
    protected override void OnAnimationInit() =>
        _startColor = Target!.Select(g => AnimationParams.OverrideStartColor ? AnimationParams.StartColor : g!.Color).ToList();

    protected override void OnAnimationUpdate(float progress)
    {
        var p = Math.Clamp(progress, 0f, 1f);
        var graphics = Target!;
        var end = AnimationParams.EndColor;
        for (var i = 0; i < graphics.Count && i < _startColor.Count; i++)
        {
            var s = _startColor[i];
            // Computed from the snapshot, not the current colour, so updates do not build on each
            // other: red from 0.2 to 1 at 0.5 gives 0.6.
            graphics[i]!.Color = new Color(s.R + (p * (end.R - s.R)), s.G + (p * (end.G - s.G)), s.B + (p * (end.B - s.B)),
                s.A + (p * (end.A - s.A)));
        }
    }

    protected override void ApplyParameters(string json, string source) =>
        AnimationParams = AnimationSettings.ParseParameters<ColorAnimationParams>(json, source) ?? AnimationParams;

    public sealed class ColorAnimationParams
    {
        public Color EndColor { get; set; }

        public bool OverrideStartColor { get; set; }

        public Color StartColor { get; set; }
    }
}
