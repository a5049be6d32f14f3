/*
 * Drives the fill amount of a list of images from a common start to a common end. OnAnimationInit
 * sets the fill direction where asked and stores a start value per image, and OnAnimationUpdate
 * pairs those values with the images by index.
 */
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Animations.Generic;

/// <summary>Fills images from <see cref="UIFillAnimationParams.StartFill"/> (never their current fill) to
/// <see cref="UIFillAnimationParams.EndFill"/>.</summary>
public sealed class UIImageFillAnimation : BaseAnimation<List<Image?>>
{
    private List<float> _startFill = new();

    public UIFillAnimationParams AnimationParams { get; set; } = new();

    public override bool IsAnimationSettingsValid => AnimationTargets.AllAlive(Target);

    protected override void OnAnimationInit()
    {
        foreach (var image in Target!)
        {
            // The clockwise flag means something for radial fills only.
            if (AnimationParams.OverrideFillDirection && image!.FillMethod == ImageFillMethod.Radial360)
            {
                // The flag is the inverse of clockwise: FillClockwise true writes false here.
                // Images with another fill method keep their own direction.
                image.FillFromEnd = !AnimationParams.FillClockwise;
            }
        }
        // Fixes the start for the run; a later change to StartFill waits for the next init, while
        // EndFill takes effect at once.
        _startFill = Target!.Select(_ => AnimationParams.StartFill).ToList();
    }

    protected override void OnAnimationUpdate(float progress)
    {
        var images = Target!;
        for (var i = 0; i < images.Count && i < _startFill.Count; i++)
        {
            var start = _startFill[i];
            // Progress is passed on unclamped: from 0.2 to 1, progress 0.5 gives 0.6 and 1.1 gives
            // 1.08.
            images[i]!.FillAmount = start + ((AnimationParams.EndFill - start) * progress);
        }
    }

    protected override void ApplyParameters(string json, string source) =>
        AnimationParams = AnimationSettings.ParseParameters<UIFillAnimationParams>(json, source) ?? AnimationParams;

    public sealed class UIFillAnimationParams
    {
        /// <summary>
        /// With StartFill left at 0, the defaults fill an image from empty to full.
        /// </summary>
        public float EndFill { get; set; } = 1f;

        public float StartFill { get; set; }

        public bool OverrideFillDirection { get; set; }

        public bool FillClockwise { get; set; }
    }
}
