/*
 * Plays every preset listed in AnimationPresets.All through one cycle on a real component, and
 * checks that AnimationSettings.Parse refuses unusable settings. The preset test picks the
 * component type by path, loads the settings into it and steps a headless host until the end event
 * fires. The parsing test needs no host.
 */
using Tintvale.Engine.Animations;
using Tintvale.Engine.Animations.Generic;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Tests.Animations;

public sealed class AnimationSettingsTests
{
    /// <summary>
    /// Built from the list itself, so a preset added there is tested automatically and fails in the
    /// switch below until it is given a target.
    /// </summary>
    public static TheoryData<string> Presets => new(AnimationPresets.All);

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_shipped_preset_loads_into_its_animation_and_plays_through(string path)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1 });
        var obj = new SceneObject("Target");
        // One object carries both the canvas group and the image, so it can serve as the target of
        // whichever animation is chosen.
        obj.AddComponent<CanvasGroup>();
        var image = obj.AddComponent<Image>();
        BaseAnimation animation = path switch
        {
            AnimationPresets.DialogFadeIn or AnimationPresets.DialogFadeOut or AnimationPresets.WidgetsFadeIn or AnimationPresets.WidgetsFadeOut =>
                obj.AddComponent<CanvasAlphaAnimation>(a => a.Target = [obj.GetComponent<CanvasGroup>()]),
            AnimationPresets.DialogPopIn or AnimationPresets.DialogPopOut or AnimationPresets.ButtonPulse =>
                obj.AddComponent<ScaleAnimation>(a => a.Target = obj.Node),
            AnimationPresets.ToastSlideIn or AnimationPresets.ToastSlideOut => obj.AddComponent<UIScreenAnimation>(a => a.Target = obj.Node),
            AnimationPresets.GiftShake => obj.AddComponent<RotationAnimation>(a => a.Target = obj.Node),
            AnimationPresets.MeterFill => obj.AddComponent<UIImageFillAnimation>(a => a.Target = [image]),
            _ => throw new ArgumentOutOfRangeException(nameof(path), path, "a preset without a test target"),
        };

        animation.LoadSettings(path);
        var cycles = 0;
        // Counting end events works for looping presets too, which never leave the playing state
        // by themselves.
        animation.AnimationEndEvent.AddListener(() => cycles++);
        animation.Play();
        host.RunUntil(() => cycles > 0, 5);

        Assert.InRange(animation.AnimationCurve.Duration(), 0.1f, 1.5f);
        // After one cycle a looping preset must still be playing and a one-shot preset must have
        // stopped.
        Assert.Equal(animation.IsLoopAnimation, animation.IsPlaying);
        switch (animation)
        {
            case ScaleAnimation scale when path == AnimationPresets.DialogPopIn:
                // The pop-in starts at 0.82 and has to land exactly on full size, or the dialog
                // would stay slightly scaled.
                Assert.Equal(new System.Numerics.Vector2(1f), obj.Node.LocalScale);
                Assert.Equal(0.82f, scale.AnimationParams.StartScale.X);
                break;
            case UIScreenAnimation screen:
                Assert.Equal(UILockPosition.PosX, screen.LockPosition);
                break;
        }
    }

    /// <summary>
    /// Each row breaks a single rule. A speed of 0, for example, would never finish, since playing
    /// time is the curve's length divided by the speed.
    /// </summary>
    [Theory]
    [InlineData("""{ "_animationSpeed": 0 }""", "_animationSpeed")]
    [InlineData("""{ "_animationSpeed": -1 }""", "_animationSpeed")]
    [InlineData("""{ "_startDelay": -0.5 }""", "delays")]
    [InlineData("""{ "_animationCurve": [ { "Time": 0, "Value": 0, "OutTangent": "NaN" } ] }""", "finite")]
    [InlineData("""{ "_loop": "yes" }""", "AnimationSettings")]
    public void Settings_that_could_never_play_properly_are_refused_naming_the_source(string json, string mentions)
    {
        var e = Assert.Throws<InvalidDataException>(() => AnimationSettings.Parse(json, "Animations/Broken"));

        // The source name must appear exactly as passed in, so a bad file can be found from the
        // message alone; the second check ignores case.
        Assert.Contains("Animations/Broken", e.Message);
        Assert.Contains(mentions, e.Message, StringComparison.OrdinalIgnoreCase);
    }
}
