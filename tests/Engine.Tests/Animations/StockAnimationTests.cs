/*
 * Plays the stock animations on a headless host and checks what they leave on nodes, images and
 * canvas groups. A typical test builds a scene object, adds the animation as a component through a
 * configuring callback, calls Play and then steps the host until an end callback or a state flag
 * shows that the run is over. Assertions placed between Play and the first host step check the
 * starting state, and those after the wait check the final one. xUnit creates a new class instance
 * for each test case, so every case has its own host.
 */
using System.Numerics;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Animations.Generic;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Tests.Animations;

public sealed class StockAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { StartScene = -1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The flag is set only by the end callback, so an animation that reached its end value without
    /// reporting it would not count as ended here.
    /// </summary>
    private void RunToEnd(AbstractAnimation animation)
    {
        var ended = false;
        animation.Play(() => ended = true);
        _host.RunUntil(() => ended, 3);
    }

    /// <summary>
    /// The parent is moved or turned so that the target's local and world values differ; with a
    /// parent at the origin, a test could pass even if the animation worked in the wrong space.
    /// </summary>
    private static (SceneObject Parent, SceneObject Target) Nested(Vector2 parentPosition, float parentRotation = 0f)
    {
        var parent = new SceneObject("Parent");
        parent.Node.AnchoredPosition = parentPosition;
        parent.Node.LocalRotation = parentRotation;
        return (parent, new SceneObject("Target", parent));
    }

    /// <summary>
    /// The target starts at local (0, 0) under a parent at (0, 500), so its world position is (0,
    /// 500). With Y ignored, a local move must end at local (300, 0) and a world move at world
    /// (300, 500).
    /// </summary>
    [Theory]
    [InlineData(false, 300f, 0f)]
    [InlineData(true, 300f, 500f)]
    public void A_move_with_an_ignored_axis_keeps_the_target_on_it_in_its_own_space(bool worldSpace, float x, float y)
    {
        var (_, target) = Nested(new Vector2(0f, 500f));
        var tween = target.AddComponent<TweenAnimation>(a =>
        {
            a.Target = target.Node;
            a.AnimationCurve = AnimationCurve.Linear(0f, 0f, 0.2f, 1f);
            // The end Y of 999 is a decoy: it would show up in the result if the ignored axis were
            // animated after all.
            a.AnimationParams = new TweenAnimation.TweenAnimationParams
            {
                EndPosition = new Vector2(300f, 999f),
                Constraints = new VectorConstraints { IgnoreY = true, IgnoreLocalSpace = worldSpace },
            };
        });

        RunToEnd(tween);

        var position = worldSpace ? target.Node.WorldPosition : target.Node.LocalPosition;
        Assert.Equal(x, position.X, 3);
        Assert.Equal(y, position.Y, 3);
    }

    /// <summary>
    /// The parent is turned by 30 and the target by 0, so the target's world angle starts at 30.
    /// The reference has no parent and stands at 90, which leaves the target a local angle of 90 -
    /// 30 = 60 at the end.
    /// </summary>
    [Fact]
    public void A_turn_towards_a_reference_starts_from_the_world_angle_it_reads()
    {
        var (_, target) = Nested(Vector2.Zero, parentRotation: 30f);
        var reference = new SceneObject("Reference");
        reference.Node.LocalRotation = 90f;
        var rotation = target.AddComponent<RotationAnimation>(a =>
        {
            a.Target = target.Node;
            a.AnimationParams = new RotationAnimation.RotationAnimationParams { EndRotationTransform = reference.Node };
        });
        var ended = false;

        rotation.Play(() => ended = true);
        // Read before any host step: a start taken from the local angle would already have turned
        // the target to world angle 0.
        Assert.Equal(30f, target.Node.WorldRotation, 3);
        _host.RunUntil(() => ended, 3);

        Assert.Equal(90f, target.Node.WorldRotation, 3);
        Assert.Equal(60f, target.Node.LocalRotation, 3);
    }

    /// <summary>
    /// Each name selects a case in the switch below. "local turn" has no label of its own and uses
    /// the default branch, so a name added here needs its own label or it will run the rotation
    /// check.
    /// </summary>
    public static TheoryData<string> EndValueCases => new() { "scale", "size", "ui move", "colour", "canvas alpha", "local turn" };

    /// <summary>
    /// The comparisons have no tolerance, so the last update has to write the end value itself and
    /// not an interpolated value close to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndValueCases))]
    public void Each_stock_animation_lands_exactly_on_its_end_value(string kind)
    {
        var obj = new SceneObject("Target");
        var image = obj.AddComponent<Image>(i => i.Color = Color.White);
        var group = obj.AddComponent<CanvasGroup>();
        var node = obj.Node;
        // Each case pairs its animation with a check that reads the live object, so the check must
        // run only after the animation has ended.
        Action check;
        AbstractAnimation animation;
        switch (kind)
        {
            case "scale":
                // Only the target and the end value are set, here and in the other cases, so
                // everything else runs on the component's defaults.
                animation = obj.AddComponent<ScaleAnimation>(a => { a.Target = node; a.AnimationParams.EndScale = new Vector2(2f, 3f); });
                check = () => Assert.Equal(new Vector2(2f, 3f), node.LocalScale);
                break;
            case "size":
                animation = obj.AddComponent<UISizeAnimation>(a => { a.Target = node; a.AnimationParams.EndSize = new Vector2(300f, 200f); });
                check = () => Assert.Equal(new Vector2(300f, 200f), node.Size);
                break;
            case "ui move":
                animation = obj.AddComponent<UITweenAnimation>(a => { a.Target = node; a.AnimationParams.EndPosition = new Vector2(40f, -60f); });
                check = () => Assert.Equal(new Vector2(40f, -60f), node.AnchoredPosition);
                break;
            case "colour":
                animation = obj.AddComponent<UIColorAnimation>(a => { a.Target = [image]; a.AnimationParams.EndColor = new Color(0f, 1f, 0f, 0.5f); });
                check = () => Assert.Equal(new Color(0f, 1f, 0f, 0.5f), image.Color);
                break;
            case "canvas alpha":
                animation = obj.AddComponent<CanvasAlphaAnimation>(a => { a.Target = [group]; a.AnimationParams.EndAlpha = 0.25f; });
                check = () => Assert.Equal(0.25f, group.Alpha);
                break;
            default:
                animation = obj.AddComponent<RotationAnimation>(a => { a.Target = node; a.AnimationParams.EndRotation = 45f; });
                check = () => Assert.Equal(45f, node.LocalRotation);
                break;
        }

        RunToEnd(animation);

        check();
    }

    /// <summary>
    /// One null among the targets blocks the whole run, even though the other entry is valid. The
    /// end callback is not called either, so a caller must not rely on it to learn that nothing was
    /// played.
    /// </summary>
    [Fact]
    public void A_widget_list_with_an_empty_entry_never_plays()
    {
        var obj = new SceneObject("Fade");
        var fade = obj.AddComponent<CanvasAlphaAnimation>(a => a.Target = [obj.AddComponent<CanvasGroup>(), null]);
        var calls = 0;

        fade.Play(() => calls++);
        // Steps many frames so that a late start or a late callback would be noticed too.
        _host.StepFrames(120);

        Assert.False(fade.IsPlaying);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void An_alpha_fade_keeps_each_graphic_colour()
    {
        var obj = new SceneObject("Red");
        var image = obj.AddComponent<Image>(i => i.Color = Color.Red);
        var fade = obj.AddComponent<UIAlphaAnimator>(a =>
        {
            a.Target = [image];
            // Only the alpha of this colour may be used. Red (1, 0, 0, 1) must become (1, 0, 0,
            // 0); any blue in the result would mean the whole colour was blended.
            a.AnimationParams.EndColorAlpha = new Color(0f, 0f, 1f, 0f);
        });

        RunToEnd(fade);

        Assert.Equal(new Color(1f, 0f, 0f, 0f), image.Color);
    }

    [Fact]
    public void A_fill_starts_from_its_start_fill_even_over_a_full_image()
    {
        var obj = new SceneObject("Meter");
        var image = obj.AddComponent<Image>(i =>
        {
            // The image starts full, so the 0 asserted right after Play can only come from the
            // animation's start fill, which is written before the first host step.
            i.FillMethod = ImageFillMethod.Radial360;
            i.FillAmount = 1f;
        });
        var fill = obj.AddComponent<UIImageFillAnimation>(a =>
        {
            a.Target = [image];
            a.AnimationParams.OverrideFillDirection = true;
            a.AnimationParams.FillClockwise = false;
        });
        var ended = false;

        fill.Play(() => ended = true);
        Assert.Equal(0f, image.FillAmount);
        // The overridden direction reaches the image inverted: FillClockwise false becomes
        // FillFromEnd true.
        Assert.True(image.FillFromEnd);
        _host.RunUntil(() => ended, 3);

        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void A_screen_slide_from_the_right_starts_a_view_width_away_and_keeps_that_start()
    {
        var obj = new SceneObject("Panel");
        var slide = obj.AddComponent<UIScreenAnimation>(a =>
        {
            a.Target = obj.Node;
            a.StartPosition = UIPosition.Right;
            a.EndPosition = UIPosition.Center;
        });

        slide.Play();
        Assert.Equal(new Vector2(1080f, 0f), obj.Node.WorldPosition);
        // Play was given no callback here, so the wait depends on IsPlaying being cleared at the
        // end.
        _host.RunUntil(() => !slide.IsPlaying, 3);
        Assert.Equal(Vector2.Zero, obj.Node.WorldPosition);

        // Moves the panel off its path before the second run. The start must again be (1080, 0),
        // worked out from StartPosition and not from where the node happens to be.
        obj.Node.WorldPosition = new Vector2(-200f, 300f);
        slide.Play();
        Assert.Equal(new Vector2(1080f, 0f), obj.Node.WorldPosition);
    }

    [Fact]
    public void A_screen_slide_to_an_unknown_position_fails_and_does_not_stay_playing()
    {
        var log = new RecordingLogSink();
        // The sink is static, so it is put back in the finally block even when an assertion fails;
        // otherwise later tests would log into this recorder.
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = log;
        try
        {
            var obj = new SceneObject("Panel");
            var slide = obj.AddComponent<UIScreenAnimation>(a =>
            {
                a.Target = obj.Node;
                a.StartPosition = (UIPosition)9;
            });

            // The failure does not reach the caller as an exception, so the log entry and the
            // cleared IsPlaying are the signs of it. A flag left set would keep anyone waiting for
            // the slide to end.
            slide.Play();

            Assert.Contains(log.Entries, e => e.Message.Contains("unknown position"));
            Assert.False(slide.IsPlaying);
        }
        finally
        {
            PlatformLog.Sink = previous;
        }
    }

    /// <summary>
    /// Play chooses the direction from the canvas: shown means exit, hidden means enter. The pair
    /// only starts the other animation, so its own IsPlaying stays false and stopping the pair
    /// leaves the exit running.
    /// </summary>
    [Fact]
    public void A_transition_pair_exits_a_shown_canvas_and_ignores_a_request_to_enter_it()
    {
        var obj = new SceneObject("Dialog");
        var canvas = obj.AddComponent<Canvas>();
        var enter = obj.AddComponent<ProbeAnimation>();
        var exit = obj.AddComponent<ProbeAnimation>();
        var pair = obj.AddComponent<TransitionAnimation>(t =>
        {
            t.TargetCanvas = canvas;
            t.EnterAnimation = enter;
            t.ExitAnimation = exit;
        });
        // Hides the canvas when the exit ends. The wait below needs this, and so does the second
        // Play, which picks enter only once the canvas is disabled.
        exit.AnimationEndEvent.AddListener(pair.HideTarget);

        pair.PlayTransition(true);
        Assert.False(enter.IsPlaying || exit.IsPlaying);

        pair.Play();
        Assert.True(exit.IsPlaying);
        Assert.False(pair.IsPlaying);
        pair.StopIfPlaying();
        Assert.True(exit.IsPlaying);

        _host.RunUntil(() => !canvas.Enabled, 3);
        pair.Play();
        Assert.True(enter.IsPlaying);
    }
}
