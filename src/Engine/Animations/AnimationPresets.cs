namespace Tintvale.Engine.Animations;

/// <summary>Resource paths of the designer animation settings we ship (load with <see cref="BaseAnimation.LoadSettings"/>).</summary>
public static class AnimationPresets
{
    /// <summary><c>CanvasAlphaAnimation</c>: 0 to 1 in 0.25 s.</summary>
    public const string DialogFadeIn = "Animations/Dialog Fade In";

    /// <summary><c>CanvasAlphaAnimation</c>: current alpha to 0 in 0.2 s.</summary>
    public const string DialogFadeOut = "Animations/Dialog Fade Out";

    /// <summary><c>ScaleAnimation</c>: 0.82 to 1 with a small overshoot, 0.34 s.</summary>
    public const string DialogPopIn = "Animations/Dialog Pop In";

    /// <summary><c>ScaleAnimation</c>: current scale to 0.9 in 0.18 s.</summary>
    public const string DialogPopOut = "Animations/Dialog Pop Out";

    /// <summary><c>CanvasAlphaAnimation</c>: current alpha to 0 in 0.3 s.</summary>
    public const string WidgetsFadeOut = "Animations/Widgets Fade Out";

    /// <summary><c>CanvasAlphaAnimation</c>: current alpha to 1 in 0.3 s.</summary>
    public const string WidgetsFadeIn = "Animations/Widgets Fade In";

    /// <summary><c>UIScreenAnimation</c>: from above the screen down to the target's place, 0.4 s.</summary>
    public const string ToastSlideIn = "Animations/Toast Slide In";

    /// <summary><c>UIScreenAnimation</c>: after 1.6 s, from the target's place up and off the screen, 0.35 s.</summary>
    public const string ToastSlideOut = "Animations/Toast Slide Out";

    /// <summary><c>ScaleAnimation</c>, looping: 1 to 1.07 and back in 0.9 s, then a 0.4 s rest.</summary>
    public const string ButtonPulse = "Animations/Button Pulse";

    /// <summary><c>RotationAnimation</c>, looping: a ±9° wobble in 0.8 s, then a 1.2 s rest.</summary>
    public const string GiftShake = "Animations/Gift Shake";

    /// <summary><c>UIImageFillAnimation</c>: 0 to 1 in 0.6 s.</summary>
    public const string MeterFill = "Animations/Meter Fill";

    public static IReadOnlyList<string> All { get; } =
    [
        DialogFadeIn, DialogFadeOut, DialogPopIn, DialogPopOut, WidgetsFadeOut, WidgetsFadeIn, ToastSlideIn, ToastSlideOut,
        ButtonPulse, GiftShake, MeterFill,
    ];
}
