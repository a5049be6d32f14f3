/*
 * Tests the life cycle that animations share: playing, replaying, stopping, looping, ending and
 * being destroyed, then the groups, queues and transitions built on it. Each test owns a headless
 * host and steps its frames explicitly, so a check placed straight after a call, with no step
 * between, proves that the effect was immediate. Probe creates a ProbeAnimation on its own scene
 * object, and the counters in it show which hooks were called. Those hooks, the end event and the
 * callback given to Play are separate signals, and several tests turn on the difference.
 */
using Tintvale.Engine.Animations;
using Tintvale.Engine.Async;
using Tintvale.Engine.Coroutines;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Timing;

namespace Tintvale.Engine.Tests.Animations;

/// <summary>Records what the timing engine asks of an animation.</summary>
public sealed class ProbeAnimation : BaseAnimation<object>
{
    /// <summary>
    /// Feeds IsAnimationSettingsValid, so a test can make a probe unplayable without building
    /// broken settings.
    /// </summary>
    public bool Valid = true;
    public List<float> Updates { get; } = new();
    /// <summary>
    /// Goes up once per Play that starts, not once per loop cycle.
    /// </summary>
    public int Inits { get; private set; }
    /// <summary>
    /// Goes up at the end of each cycle and when a running animation is stopped, but not when a new
    /// Play replaces the run.
    /// </summary>
    public int Ends { get; private set; }

    public override bool IsAnimationSettingsValid => Valid;

    protected override void OnAnimationInit() => Inits++;

    protected override void OnAnimationUpdate(float progress) => Updates.Add(progress);

    protected override void OnAnimationEnd() => Ends++;
}

public sealed class AnimationFrameworkTests : IDisposable
{
    /// <summary>
    /// Unit for the timing allowances below; six frames make 0.1 s.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { StartScene = -1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The curve rises in a straight line from 0 to 1, so recorded updates read directly as
    /// progress. The configure action runs last and can override the values set before it.
    /// </summary>
    private static ProbeAnimation Probe(float duration = 1f, bool valid = true, Action<ProbeAnimation>? configure = null) =>
        new SceneObject("Probe").AddComponent<ProbeAnimation>(a =>
        {
            a.AnimationCurve = AnimationCurve.Linear(0f, 0f, duration, 1f);
            a.Valid = valid;
            configure?.Invoke(a);
        });

    /// <summary>Game seconds from the start until <paramref name="done"/> holds.</summary>
    private float SecondsUntil(Func<bool> done, double timeout = 10)
    {
        var start = Time.GameTime;
        _host.RunUntil(done, timeout);
        return Time.GameTime - start;
    }

    /// <summary>
    /// Speed divides the curve's length: 1 s at speed 2 takes 0.5 s.
    /// </summary>
    public static TheoryData<float, float, float> TimingCases => new()
    {
        // curve length, speed -> seconds of game time the curve takes
        { 1f, 1f, 1f },
        { 1f, 2f, 0.5f },
        { 0.3f, 1f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(TimingCases))]
    public void A_run_follows_the_curve_in_game_time_and_ends_exactly_on_the_last_key(float length, float speed, float seconds)
    {
        var probe = Probe(length, configure: a => a.AnimationSpeed = speed);
        var ended = false;

        probe.Play(() => ended = true);
        var took = SecondsUntil(() => ended);

        // Two end-of-frame waits and one frame per yield come on top of the curve itself.
        Assert.InRange(took, seconds, seconds + (6 * Frame));
        // The last update must be exactly 1, not the value of whichever frame came closest, or
        // animated objects would stop just short of their final state.
        Assert.Equal(1f, probe.Updates[^1]);
        Assert.Equal(0f, probe.Updates[0]);
        // Pairs each update with its successor. Equal neighbours are allowed, so a value may be
        // reported twice.
        Assert.True(probe.Updates.Zip(probe.Updates.Skip(1)).All(p => p.Second >= p.First));
        Assert.False(probe.IsPlaying);
    }

    [Fact]
    public void A_time_scale_of_0_freezes_a_run()
    {
        var probe = Probe(0.5f);
        probe.Play();
        // Ten frames are about 0.17 s of a 0.5 s curve, so the freeze catches the run midway. The
        // 120 frames that follow would otherwise be ample to finish it.
        _host.StepFrames(10);
        Time.TimeScale = 0f;
        var frozenAt = probe.Updates[^1];

        _host.StepFrames(120);
        Assert.True(probe.IsPlaying);
        Assert.Equal(frozenAt, probe.Updates[^1]);

        Time.TimeScale = 1f;
        _host.RunUntil(() => !probe.IsPlaying, 2);
    }

    [Fact]
    public void Playing_again_cancels_silently_and_only_the_last_callback_fires_once()
    {
        var probe = Probe(0.2f);
        var calls = new List<string>();
        probe.Play(() => calls.Add("first"));
        _host.StepFrames(3);
        probe.Play(() => calls.Add("second"));

        _host.RunUntil(() => !probe.IsPlaying, 2);
        // The extra frames give a leftover first run time to call back, if it had survived the
        // second Play.
        _host.StepFrames(30);

        Assert.Equal(["second"], calls);
        // Two runs were initialised but only one end was reported: replacing a run skips the end
        // notification that Stop would have sent.
        Assert.Equal(1, probe.Ends);
        Assert.Equal(2, probe.Inits);
    }

    [Fact]
    public void Stop_notifies_a_running_animation_at_once_and_an_idle_one_not_at_all()
    {
        var probe = Probe();
        var ends = 0;
        var calls = 0;
        probe.AnimationEndEvent.AddListener(() => ends++);

        probe.Stop();
        Assert.Equal((0, 0), (ends, probe.Ends));

        probe.Play(() => calls++);
        _host.StepFrames(5);
        probe.Stop();
        // No frame has passed since Stop, so the hook, the event and the callback were all
        // delivered inside that call.
        Assert.Equal((1, 1, 1), (ends, probe.Ends, calls));
        Assert.False(probe.IsPlaying);

        var updates = probe.Updates.Count;
        _host.StepFrames(10);
        Assert.Equal(updates, probe.Updates.Count);
    }

    [Fact]
    public void A_looping_run_notifies_every_cycle_but_calls_back_only_once()
    {
        var probe = Probe(0.1f, configure: a => a.IsLoopAnimation = true);
        var calls = 0;

        probe.Play(() => calls++);
        // Waiting on Ends rather than on IsPlaying is needed because a looping run stays in the
        // playing state between cycles.
        _host.RunUntil(() => probe.Ends >= 3, 3);

        Assert.Equal(1, calls);
        Assert.True(probe.IsPlaying);
        Assert.Equal(1, probe.Inits);
    }

    [Fact]
    public void Invalid_settings_never_play_and_never_call_back()
    {
        var probe = Probe(valid: false);
        var calls = 0;

        probe.Play(() => calls++);
        // Ninety frames outlast the one-second curve, so a run that had wrongly started would show
        // up by now.
        _host.StepFrames(90);

        Assert.False(probe.IsPlaying);
        Assert.Equal((0, 0, 0), (calls, probe.Inits, probe.Updates.Count));
        // Begin may return nothing or a handle that is already done. Either way, code waiting on
        // it is not left hanging.
        Assert.True(probe.Begin() is null or { IsDone: true });
    }

    [Fact]
    public void A_failing_callback_is_dropped_and_cleared()
    {
        var probe = Probe(0.1f);
        var calls = 0;
        probe.Play(() =>
        {
            calls++;
            throw new InvalidOperationException("listener bug");
        });
        _host.RunUntil(() => !probe.IsPlaying, 2);

        // Played without a callback: if the throwing one had been kept, it would run again here
        // and calls would reach 2.
        probe.Play();
        _host.RunUntil(() => !probe.IsPlaying, 2);

        Assert.Equal(1, calls);
        Assert.Equal(2, probe.Ends);
    }

    [Fact]
    public void Destroying_a_running_animation_stops_it_with_its_end_notification()
    {
        var probe = Probe();
        var ends = 0;
        probe.Play(() => ends++);
        _host.StepFrames(5);

        SceneObject.Destroy(probe.SceneObject);
        _host.StepFrame();
        // Sampled one frame after Destroy, so updates up to that point are tolerated and only
        // later ones fail the test.
        var updates = probe.Updates.Count;
        _host.StepFrames(10);

        Assert.Equal(1, ends);
        Assert.Equal(updates, probe.Updates.Count);
    }

    [Fact]
    public void An_animation_keeps_running_while_its_object_is_inactive()
    {
        var probe = Probe(0.3f);
        var ended = false;
        probe.Play(() => ended = true);
        // Deactivated straight after Play, so practically the whole curve has to run on an
        // inactive object.
        probe.SceneObject.SetActive(false);

        _host.RunUntil(() => ended, 2);
    }

    // Children: a length in seconds, or "x" for a child whose settings are invalid.
    public static TheoryData<string, string[], float> CompositeCases => new()
    {
        { "group", ["0.2", "0.5"], 0.5f },
        { "group", [], 0f },
        { "group", ["x", "x"], 0f },
        { "group", ["x", "0.3"], 0.3f },
        { "queue", ["0.2", "0.3", "0.1"], 0.6f },
        { "queue", [], 0f },
        { "queue", ["x", "0.2"], 0.2f },
    };

    /// <summary>
    /// Children of 0.2 s and 0.5 s take 0.5 s in a group, while 0.2, 0.3 and 0.1 s take 0.6 s in a
    /// queue. Invalid children add no time, and a composite with nothing to play still ends and
    /// calls back.
    /// </summary>
    [Theory]
    [MemberData(nameof(CompositeCases))]
    public void Groups_end_with_their_slowest_child_and_queues_after_their_last(string kind, string[] children, float seconds)
    {
        var obj = new SceneObject(kind);
        AnimationComposite composite = kind == "group" ? obj.AddComponent<AnimationGroup>() : obj.AddComponent<AnimationQueue>();
        // Parsed with the invariant culture, so "0.2" means the same on machines that use a
        // decimal comma.
        var probes = children.Select(c => c == "x" ? Probe(valid: false) : Probe(float.Parse(c, System.Globalization.CultureInfo.InvariantCulture))).ToList();
        composite.Animations.AddRange(probes);
        var order = new List<string>();
        foreach (var (probe, i) in probes.Select((p, i) => (p, i)))
        {
            probe.AnimationStartEvent.AddListener(() => order.Add($"start {i}"));
            probe.AnimationEndEvent.AddListener(() => order.Add($"end {i}"));
        }
        var ends = 0;
        composite.AnimationEndEvent.AddListener(() => ends++);

        var ended = false;
        composite.Play(() => ended = true);
        var took = SecondsUntil(() => ended, 5);
        // Leaves room for a surplus end notification to arrive before ends is checked.
        _host.StepFrames(30);

        // Allows six frames per child and twelve more for the composite: three children give 30
        // frames, or 0.5 s.
        var overhead = (children.Length + 2) * 6 * Frame;
        Assert.InRange(took, seconds, seconds + overhead);
        Assert.Equal(1, ends);
        Assert.False(composite.IsPlaying);
        if (kind == "queue")
        {
            // Only queues promise this order. For ["x", "0.2"] the expected list is "start 1",
            // "end 1", as the skipped child reports nothing.
            var valid = probes.Select((p, i) => (p, i)).Where(x => x.p.Valid).Select(x => x.i);
            Assert.Equal(valid.SelectMany(i => new[] { $"start {i}", $"end {i}" }), order);
        }
    }

    [Fact]
    public void Stopping_a_group_stops_its_children_and_each_reports_its_end()
    {
        var group = new SceneObject("Group").AddComponent<AnimationGroup>();
        var children = new[] { Probe(), Probe() };
        group.Animations.AddRange(children);
        group.Play();
        _host.StepFrames(5);
        Assert.Equal(2, group.ActiveAnimationsCount);

        group.Stop();

        // Stopping the group reaches the children within the same call, and each gets its own end
        // notification.
        Assert.All(children, c => Assert.Equal(1, c.Ends));
        Assert.False(group.IsChildAnimationPlaying);
    }

    [Fact]
    public void A_transition_in_stops_the_playing_out_animation_and_completes_when_in_ends()
    {
        var enter = Probe(0.3f);
        var exit = Probe(1f);
        var exitEnded = 0;
        exit.AnimationEndEvent.AddListener(() => exitEnded++);
        exit.Play();
        _host.StepFrames(5);

        var transition = AnimationsUtils.CreateTransition(enter, exit, true);
        transition.Run();

        // Run does both halves at once: it stops the outgoing animation, with its end event, and
        // starts the incoming one. Completion then depends on the incoming animation alone.
        Assert.Equal(1, exitEnded);
        Assert.False(exit.IsPlaying);
        Assert.True(enter.IsPlaying);
        Assert.False(transition.IsCompleted);
        _host.RunUntil(() => transition.IsCompleted, 2);
        Assert.False(enter.IsPlaying);
    }

    public static TheoryData<string> UnstartableCases => new() { "none", "invalid", "destroyed" };

    [Theory]
    [MemberData(nameof(UnstartableCases))]
    public void A_transition_whose_animation_cannot_start_completes_at_once(string situation)
    {
        ProbeAnimation? animation = situation == "none" ? null : Probe(valid: situation != "invalid");
        // Destroying the object leaves a reference that is not null but can no longer play, which
        // a plain null check would miss.
        if (situation == "destroyed")
        {
            SceneObject.DestroyImmediate(animation!.SceneObject);
        }

        var transition = AnimationsUtils.CreateTransition(animation);
        transition.Run();

        // Checked without stepping a frame, so a caller awaiting such a transition has nothing to
        // wait for.
        Assert.True(transition.IsCompleted);
    }

    [Fact]
    public void Awaiting_a_transition_of_an_animation_resumes_in_the_frame_it_ends()
    {
        var probe = Probe(0.2f);
        var resumedAt = -1;
        async Task Wait()
        {
            // There is no call to Run: awaiting the transition is enough to get the probe played.
            await AnimationsUtils.CreateTransition(probe);
            resumedAt = Time.FrameCount;
        }
        var endedAt = -1;
        probe.AnimationEndEvent.AddListener(() => endedAt = Time.FrameCount);

        var waiting = Wait();
        _host.RunUntil(() => waiting.IsCompleted, 2);

        // Comparing frame numbers rules out a resume that comes even one frame late, when the
        // finished state might already have been drawn.
        Assert.Equal(endedAt, resumedAt);
    }

    [Fact]
    public void The_shared_runner_is_one_persistent_object_recreated_after_destruction()
    {
        var first = AnimationsHandler.Instance;
        Assert.Same(first, AnimationsHandler.Instance);
        Assert.Equal("VL.AnimationsHandler", first.SceneObject.Name);
        Assert.Same(Scenes.PersistentScene, first.SceneObject.Scene);

        // The next read of Instance must notice that the old runner is gone and build another,
        // instead of handing out the destroyed one.
        SceneObject.DestroyImmediate(first.SceneObject);

        Assert.NotSame(first, AnimationsHandler.Instance);
    }

    [Fact]
    public void The_progress_routine_reports_0_to_1_over_its_duration_then_completes()
    {
        // The probe serves only as a component that can host the routine; it is not played.
        var owner = new SceneObject("Owner").AddComponent<ProbeAnimation>();
        var reports = new List<float>();
        var completed = false;
        owner.StartRoutine(AnimationsUtils.ContinuesEnumerator(0.25f, 0f, reports.Add, () => completed = true));

        _host.RunUntil(() => completed, 1);

        Assert.Equal(0f, reports[0]);
        Assert.Equal([1f, 1f], reports[^2..]);
        // A quarter of a second is 15 frames at 60 per second. The opening 0 and the doubled final
        // 1 come on top, hence 16 to 18 reports.
        Assert.InRange(reports.Count, 16, 18);
    }
}
