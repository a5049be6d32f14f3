using System.Collections;
using System.Runtime.CompilerServices;
using Tintvale.Engine.Actions;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Timing;

namespace Tintvale.Engine.Tests.Actions;

/// <summary>
/// Covers the queue itself: order, actions that end or fail at once, clearing, posting from inside
/// an action, and a host component that is destroyed or inactive.
/// </summary>
public sealed class ActionsThreadTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { StartScene = -1 });
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink that was in place
    /// before the constructor installs the recording one.
    /// </summary>
    private readonly IPlatformLogSink _savedSink = PlatformLog.Sink;
    private readonly RecordingLogSink _log = new();
    private readonly List<string> _events = new();
    private readonly Component _hostComponent;
    private readonly ActionsThread _thread;

    public ActionsThreadTests()
    {
        PlatformLog.Sink = _log;
        _hostComponent = new SceneObject("Host").AddComponent<Marker>();
        _thread = new ActionsThread(_hostComponent);
    }

    public void Dispose()
    {
        // The sink is static. Without this, later tests would go on logging into this instance's
        // recorder.
        PlatformLog.Sink = _savedSink;
        _host.Dispose();
    }

    private int Frame => _host.FrameCount;

    /// <summary>Logs "name+" with the frame when it starts, waits the frames, then logs "name-".</summary>
    private RecordingAction Frames(string name, int frames) => new(name, _events, () => Frame, Wait(frames));

    /// <summary>
    /// Yields once per frame to wait. With 0 it ends on the first MoveNext, so an action built on
    /// it starts and ends in the same frame.
    /// </summary>
    private static IEnumerator Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
    }

    [Fact]
    public void An_immediate_post_runs_after_the_current_action_and_before_the_others()
    {
        _thread.Post(Frames("a", 2));
        _thread.Post(Frames("b", 1));
        _thread.PostImmediate(Frames("c", 1));

        // Action a already started inside its Post, at frame 0, so c cannot overtake it. When a
        // ends in frame 2, c starts in that same frame, ahead of b, although b was posted earlier.
        _host.RunUntil(() => _thread.IsIdle, 2);

        Assert.Equal(["a+@0", "a-@2", "c+@2", "c-@3", "b+@3", "b-@4"], _events);
    }

    public static TheoryData<string> EndingsAtOnce => ["returns", "throws", "null action", "null routine"];

    [Theory]
    [MemberData(nameof(EndingsAtOnce))]
    public void An_action_that_ends_in_its_first_step_does_not_stall_the_queue(string ending)
    {
        // Four ways to finish without ever waiting: a routine with no steps, one that throws on
        // its first step, no action at all, and an action whose Execute returns null.
        IAction? first = ending switch
        {
            "returns" => Frames("x", 0),
            "throws" => new RecordingAction("x", _events, () => Frame, Throwing()),
            "null action" => null,
            _ => new NullRoutineAction(),
        };

        _thread.Post(first);
        // No frame has been stepped yet, so the thread must have finished with the first action
        // inside Post and be free again.
        Assert.True(_thread.IsIdle);
        Assert.Null(_thread.ActiveCoroutine);

        _thread.Post(Frames("after", 1));
        _thread.Post(Frames("last", 0));
        _host.RunUntil(() => _thread.IsIdle, 2);

        // The x entries are left out because they differ by case: "returns" logs a start and an
        // end, "throws" only a start, and the null cases nothing. Action last has no wait, so it
        // starts and ends in frame 1, where after ended.
        Assert.Equal(["after+@0", "after-@1", "last+@1", "last-@1"], _events.Where(e => !e.StartsWith('x')));
    }

    [Fact]
    public void Many_actions_that_end_at_once_run_in_one_go_without_deep_recursion()
    {
        var count = 0;
        for (var i = 0; i < 20_000; i++)
        {
            _thread.Post(new RecordingAction("n", [], () => Frame, Count()));
        }

        // No frame is stepped before this, so the Post calls alone must have run every action.
        // Nested calls that piled up would end in a stack overflow, which kills the test process
        // instead of failing one test.
        Assert.Equal(20_000, count);
        Assert.True(_thread.IsIdle);

        // The body of an iterator runs only on MoveNext, so the counter measures executed actions,
        // not created ones.
        IEnumerator Count()
        {
            count++;
            yield break;
        }
    }

    [Fact]
    public void A_failure_after_some_frames_ends_that_action_and_the_next_one_starts()
    {
        _thread.Post(new RecordingAction("bad", _events, () => Frame, FailLater()));
        _thread.Post(Frames("good", 1));

        _host.RunUntil(() => _thread.IsIdle, 2);

        // The failure ends "bad" in frame 1; the next action starts with the following frame.
        Assert.Equal(["bad+@0", "good+@2", "good-@3"], _events);
        // The exception must arrive in the log as an error; it does not escape from the host's
        // frame step into the test.
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("late failure", StringComparison.Ordinal));

        static IEnumerator FailLater()
        {
            yield return null;
            throw new InvalidOperationException("late failure");
        }
    }

    [Fact]
    public void Clear_stops_the_running_action_clears_it_and_lets_the_next_post_start_at_once()
    {
        var running = Frames("long", 100);
        _thread.Post(running);
        _thread.Post(Frames("dropped", 0));
        _host.StepFrames(2);

        _thread.Clear();

        // Two separate signals: Cleared means the thread called the action's Clear, Disposed means
        // that its suspended routine was disposed and its finally block ran.
        Assert.True(running.Cleared);
        Assert.True(running.Disposed);
        Assert.True(_thread.IsIdle);
        _thread.Post(Frames("next", 0));
        // Action next runs entirely inside its Post, in frame 2 where the thread was cleared, and
        // dropped leaves no entry at all.
        Assert.Equal(["long+@0", "next+@2", "next-@2"], _events);
        _host.StepFrames(3);
        Assert.DoesNotContain("long-", string.Join(",", _events));
    }

    [Fact]
    public void An_action_can_post_and_clear_from_inside_the_thread()
    {
        var inner = Frames("inner", 0);
        _thread.Post(new RecordingAction("outer", _events, () => Frame, PostInside()));
        // Inner is posted while outer is still running, yet it starts only after "outer-". All of
        // it happens inside the one Post call, in frame 0.
        Assert.Equal(["outer+@0", "outer-@0", "inner+@0", "inner-@0"], _events);

        _events.Clear();
        var self = new RecordingAction("self", _events, () => Frame, ClearInside());
        _thread.Post(Frames("first", 1));
        _thread.Post(self);
        _thread.Post(Frames("gone", 0));
        // One step ends first in frame 1 and starts self in the same frame, which then clears the
        // thread it is running on.
        _host.StepFrame();
        Assert.True(self.Cleared);
        Assert.True(_thread.IsIdle);
        _thread.Post(Frames("fresh", 0));
        _host.StepFrames(2);
        // There is no "self-" and no "self continued": the routine is not resumed after its yield
        // once it has cleared the thread. Action gone was still queued and is dropped with it.
        Assert.Equal(["first+@0", "first-@1", "self+@1", "fresh+@1", "fresh-@1"], _events);

        IEnumerator PostInside()
        {
            _thread.Post(inner);
            yield break;
        }

        IEnumerator ClearInside()
        {
            _thread.Clear();
            // Gives the thread a point at which to abandon the routine; the line after it would
            // leave a trace if the routine were resumed.
            yield return null;
            _events.Add("self continued");
        }
    }

    [Fact]
    public void A_thread_whose_host_is_gone_drops_what_it_is_given()
    {
        _thread.Post(Frames("running", 100));
        _thread.Post(Frames("waiting", 0));
        // Destroys the host while one action is running and another waits, so both the running
        // routine and the queue have lost the component that carried them.
        SceneObject.DestroyImmediate(_hostComponent.SceneObject);
        _host.StepFrame();

        _thread.Post(Frames("late", 0));

        Assert.Null(_thread.GetHandler());
        Assert.True(_thread.IsIdle);
        // Neither waiting nor late leaves an entry, and running has no end entry: nothing is run
        // later or kept for another host.
        Assert.Equal(["running+@0"], _events);
    }

    [Fact]
    public void An_inactive_host_keeps_the_queue_until_a_post_finds_it_active_again()
    {
        _thread.Post(Frames("running", 100));
        _thread.Post(Frames("waiting", 0));
        _hostComponent.SceneObject.SetActive(false);
        _host.StepFrames(2);
        Assert.Equal(["running+@0"], _events);
        // Deactivating the host stops the running action but not the queue: waiting is still
        // stored after two frames.
        Assert.Single(_thread.ActionsQueue);

        _hostComponent.SceneObject.SetActive(true);
        _thread.Post(Frames("later", 0));

        // The new post gets the queue moving again in order, waiting before later, both in frame
        // 2. The interrupted action is not resumed; it needed 100 frames, yet the thread is idle
        // at once.
        Assert.Equal(["running+@0", "waiting+@2", "waiting-@2", "later+@2", "later-@2"], _events);
        Assert.True(_thread.IsIdle);
    }

    /// <summary>
    /// The unreachable yield makes this an iterator, so the exception is thrown on the first
    /// MoveNext, inside the running action. In a plain method it would be thrown while the test was
    /// still building the action.
    /// </summary>
    private static IEnumerator Throwing()
    {
        throw new InvalidOperationException("first step");
#pragma warning disable CS0162 // an iterator needs a yield
        yield break;
#pragma warning restore CS0162
    }

    private sealed class NullRoutineAction : IAction
    {
        public IEnumerator Execute() => null!;

        public void Clear()
        {
        }
    }
}

/// <summary>
/// Covers the callback actions, run directly as routines on a component without a queue, with
/// attention to what happens when their owner is destroyed or collected.
/// </summary>
public sealed class IEnumeratorActionTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { StartScene = -1 });
    private readonly Component _runner;

    public IEnumeratorActionTests() => _runner = new SceneObject("Runner").AddComponent<Marker>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Callable_runs_one_frame_later_and_only_while_its_owner_lives()
    {
        var calls = new List<string>();
        var owner = new SceneObject("Owner");
        _runner.StartRoutine(IEnumeratorAction.Callable(owner, () => calls.Add("live")).Execute());
        Assert.Empty(calls);
        _host.StepFrame();
        Assert.Equal(["live"], calls);

        // Three ways to lose the owner follow: destroyed before the routine starts, destroyed
        // during its one-frame wait, and garbage collected. None of the three callbacks may run.
        var destroyed = new SceneObject("Destroyed");
        var beforeStart = IEnumeratorAction.Callable(destroyed, () => calls.Add("destroyed before start"));
        SceneObject.DestroyImmediate(destroyed);
        _runner.StartRoutine(beforeStart.Execute());

        var dying = new SceneObject("Dying");
        _runner.StartRoutine(IEnumeratorAction.Callable(dying, () => calls.Add("destroyed while waiting")).Execute());
        SceneObject.DestroyImmediate(dying);

        // Nothing here refers to the owner after the helper returns. The callback stays silent
        // only if the action itself does not keep its owner alive.
        var reclaimed = CallableOwnedByGarbage(() => calls.Add("reclaimed"));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _runner.StartRoutine(reclaimed.Execute());

        _host.StepFrames(3);
        Assert.Equal(["live"], calls);
    }

    [Fact]
    public void Delays_wait_in_game_time_and_WaitFor_polls_its_object()
    {
        var fired = 0;
        var open = false;
        _runner.StartRoutine(IEnumeratorAction.DelayAction(this, 0.5f, () => fired++).Execute());
        var gate = _runner.StartRoutine(IEnumeratorAction.WaitFor(this, new WaitUntil(() => open)).Execute());

        // With the time scale at 0, a whole second of stepping adds no game time, so the 0.5 s
        // delay must not fire. At scale 1 the following 0.6 s is enough.
        Time.TimeScale = 0f;
        _host.StepSeconds(1);
        Assert.Equal(0, fired);
        Time.TimeScale = 1f;
        _host.StepSeconds(0.6);
        Assert.Equal(1, fired);

        // The routine has been polling a false condition all this time. The lambda reads the
        // variable itself, so setting it to true is noticed in the next frame.
        Assert.True(gate.IsRunning);
        open = true;
        _host.StepFrame();
        Assert.True(gate.IsDone);
    }

    [Fact]
    public void Clear_runs_the_clear_callback_only_while_the_owner_lives()
    {
        var cleared = 0;
        var owner = new SceneObject("Owner");
        var action = IEnumeratorAction.Just(owner, null, () => cleared++);

        action.Clear();
        SceneObject.DestroyImmediate(owner);
        // The second call comes after the owner is destroyed and must not raise the count, which
        // therefore stays at 1.
        action.Clear();

        Assert.Equal(1, cleared);
    }

    /// <summary>
    /// Inlining could leave the new owner referenced from the calling test's stack frame, and the
    /// collection there would then not reclaim it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static IEnumeratorAction CallableOwnedByGarbage(Action action) => IEnumeratorAction.Callable(new object(), action);
}

public sealed class ActionControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { StartScene = -1 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Routines_run_on_the_application_host_and_clear_stops_them_and_clears_children()
    {
        var controller = new Composite();
        // Must come before Initialize: it checks that a controller refuses to start a routine
        // while there is no application to run it.
        Assert.Throws<InvalidOperationException>(() => controller.PostDelay(1f, null));

        VlApplication.Initialize<QuietApplication>();
        var fired = new List<string>();
        var delayed = controller.PostDelay(0.5f, () => fired.Add("delay"));
        var child = new RecordingAction("child", fired, () => 0, ChildWork());
        var childRoutine = controller.StartCoroutine(controller.ExecuteChild(child));
        Assert.Same(VlApplication.Handler, delayed.Owner);

        _host.StepSeconds(0.2);
        // Cleared after 0.2 s, before the 0.5 s delay and the child's 5 s wait are over. The
        // further second would let the delay fire if it had survived.
        controller.Clear();
        _host.StepSeconds(1);

        Assert.True(delayed.IsDone);
        Assert.True(childRoutine.IsDone);
        Assert.True(child.Cleared);
        // The child logs frame 0 because its frame function is a constant. Its end entry is
        // missing, since it was stopped while waiting.
        Assert.Equal(["child+@0"], fired);

        // Clearing does not use up the controller: a routine posted afterwards still runs to its
        // end.
        var again = controller.PostDelay(0.1f, () => fired.Add("after clear"));
        _host.StepSeconds(0.2);
        Assert.True(again.IsDone);
        Assert.Equal("after clear", fired[^1]);

        static IEnumerator ChildWork()
        {
            yield return new WaitForSeconds(5);
        }
    }

    private sealed class Composite : ActionController
    {
        public override IEnumerator Execute()
        {
            yield break;
        }
    }

    private sealed class QuietApplication : IVlApplication
    {
        public void OnCreate()
        {
        }

        public void OnDestroy()
        {
        }
    }
}

/// <summary>
/// An empty component, there only to give the tests something on a scene object that can own
/// routines.
/// </summary>
internal sealed class Marker : Component
{
}

/// <summary>Logs its start and end with the frame number; notes Clear and disposal.</summary>
internal sealed class RecordingAction(string name, List<string> events, Func<int> frame, IEnumerator work) : IAction
{
    public bool Cleared { get; private set; }

    /// <summary>
    /// Set in the finally block, so it is also true after a normal end or an exception. It proves a
    /// forced stop only for an action that was still waiting.
    /// </summary>
    public bool Disposed { get; private set; }

    public IEnumerator Execute()
    {
        events.Add($"{name}+@{frame()}");
        try
        {
            while (work.MoveNext())
            {
                // Hands on whatever the work yields, so waits such as WaitForSeconds reach the
                // scheduler unchanged. The work enumerator is passed in ready-made and can be run
                // only once.
                yield return work.Current;
            }
            // Skipped when the work throws or the routine is disposed early, so a missing "-"
            // entry means that the action did not finish.
            events.Add($"{name}-@{frame()}");
        }
        finally
        {
            Disposed = true;
        }
    }

    public void Clear() => Cleared = true;
}
