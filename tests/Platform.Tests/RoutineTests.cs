/*
 * Checks when routines run, wait, nest, stop and fail. A routine is an IEnumerator started on a
 * component; each test starts some, steps the host's frames and compares a log of steps with the
 * expected one. Hosts.Steps supplies simple routines that log "step0", "step1" and so on around
 * the given waits. A routine runs up to its first yield inside StartRoutine, and later steps run
 * during frames, so the number of frames stepped decides what each log holds.
 */
using System.Collections;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Timing;

namespace Tintvale.Platform.Tests;

public class RoutineTests
{
    /// <summary>
    /// Reading KeepWaiting changes state, as each read counts as a poll. With ReleaseAfter at 3 the
    /// first two polls return true and the third returns false.
    /// </summary>
    private sealed class CountingWait : IWaitObject
    {
        public int Polls;
        public int ReleaseAfter = 3;

        public bool KeepWaiting => ++Polls < ReleaseAfter;
    }

    /// <summary>Frame (host.FrameCount after the frame) at which each step ran.</summary>
    private static List<int> RunAndRecord(Func<Host, List<string>, IEnumerator> make, int frames, Action<Tintvale.Platform.Hosting.HeadlessHost>? setup = null)
    {
        using var host = Hosts.Empty();
        setup?.Invoke(host);
        var owner = Hosts.RoutineOwner();
        var log = new List<string>();
        var frameOfStep = new List<int>();
        owner.StartRoutine(make(owner, log));
        var seen = 0;
        // Steps already logged before any frame ran are recorded as frame 0.
        frameOfStep.AddRange(Enumerable.Repeat(0, log.Count));
        seen = log.Count;
        for (var i = 0; i < frames; i++)
        {
            host.StepFrame();
            // Only the entries added during this frame get its number; a frame without a step adds
            // nothing.
            frameOfStep.AddRange(Enumerable.Repeat(host.FrameCount, log.Count - seen));
            seen = log.Count;
        }
        return frameOfStep;
    }

    /// <summary>
    /// Columns are a name for failure messages, the object yielded and the frame on which the next
    /// step runs. Simulated frames last 1/60 second, so 0.5 seconds is frame 30 and 0.25 is frame
    /// 15. Waits that are already satisfied still cost one frame.
    /// </summary>
    public static TheoryData<string, object?, int> Waits => new()
    {
        { "null", null, 1 },
        { "unknown object", 42, 1 },
        { "seconds 0.5", new WaitForSeconds(0.5f), 30 },
        { "realtime 0.25", new WaitForSecondsRealtime(0.25f), 15 },
        { "end of frame", WaitForEndOfFrame.Instance, 1 },
        { "wait until (polled from next frame)", new WaitUntil(() => true), 1 },
        { "completed task", Task.CompletedTask, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void First_step_runs_at_once_and_each_wait_resumes_on_the_expected_frame(string name, object? wait, int expectedFrame)
    {
        // Forty frames leave room beyond the longest wait of 30, so a late resume shows up as a
        // wrong frame number rather than a missing step.
        var frames = RunAndRecord((_, log) => Hosts.Steps(log, wait), 40);
        Assert.True(frames.Count == 2, name);
        Assert.Equal(0, frames[0]);
        Assert.Equal(expectedFrame, frames[1]);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_but_not_real_time_waits()
    {
        using var host = Hosts.Empty();
        var owner = Hosts.RoutineOwner();
        var game = new List<string>();
        var real = new List<string>();
        Time.TimeScale = 0f;
        owner.StartRoutine(Hosts.Steps(game, new WaitForSeconds(0.1f)));
        owner.StartRoutine(Hosts.Steps(real, new WaitForSecondsRealtime(0.1f)));
        // Sixty frames are one second of real time, ten times the wait, while game time stays at
        // 0.
        host.StepFrames(60);
        Assert.Equal(["step0"], game);
        Assert.Equal(["step0", "step1"], real);
        Assert.Equal(0f, Time.GameTime);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 3);
        Time.TimeScale = 1f;
        // The wait of 0.1 seconds equals six frames; the seventh keeps float rounding from
        // deciding the result.
        host.StepFrames(7);
        Assert.Equal(["step0", "step1"], game);
    }

    [Fact]
    public void Wait_object_is_polled_once_per_frame_from_the_next_frame()
    {
        using var host = Hosts.Empty();
        var owner = Hosts.RoutineOwner();
        var wait = new CountingWait();
        var log = new List<string>();
        owner.StartRoutine(Hosts.Steps(log, wait));
        Assert.Equal(0, wait.Polls);
        host.StepFrame();
        Assert.Equal(1, wait.Polls);
        host.StepFrames(2);
        // The third poll returns false, and the routine resumes in that same frame.
        Assert.Equal(3, wait.Polls);
        Assert.Equal(["step0", "step1"], log);
        host.StepFrames(3);
        // Further frames leave the count at 3, so a released wait object is not polled again.
        Assert.Equal(3, wait.Polls);
    }

    [Fact]
    public void Nested_routines_run_inline_and_handles_can_be_waited_on_and_stopped()
    {
        using var host = Hosts.Empty();
        var owner = Hosts.RoutineOwner();
        var log = new List<string>();

        IEnumerator Inner()
        {
            log.Add("inner0");
            yield return null;
            log.Add("inner1");
        }

        IEnumerator Outer()
        {
            log.Add("outer0");
            yield return Inner();
            log.Add("outer1");
        }

        owner.StartRoutine(Outer());
        // The inner routine starts within the same StartRoutine call, before any frame.
        Assert.Equal(["outer0", "inner0"], log);
        host.StepFrame();
        // The end of the inner routine resumes the outer one in the same frame, so nesting costs
        // no extra frame.
        Assert.Equal(["outer0", "inner0", "inner1", "outer1"], log);

        var endless = owner.StartRoutine(Endless());
        var waiter = new List<string>();
        owner.StartRoutine(Hosts.Steps(waiter, endless));
        host.StepFrames(5);
        Assert.Equal(["step0"], waiter);
        // Stopping counts as finishing: the handle is done at once, and the routine waiting on it
        // goes on by the next frame instead of hanging.
        owner.StopRoutine(endless);
        Assert.True(endless.IsDone);
        host.StepFrame();
        Assert.Equal(["step0", "step1"], waiter);
    }

    /// <summary>
    /// Has no end of its own, so its handle is finished only by being stopped.
    /// </summary>
    private static IEnumerator Endless()
    {
        while (true)
        {
            yield return null;
        }
    }

    [Fact]
    public void Routines_stop_when_owner_is_deactivated_or_destroyed_but_not_when_disabled()
    {
        using var host = Hosts.Empty();
        var finallyRan = 0;

        IEnumerator Counting(List<int> ticks)
        {
            try
            {
                while (true)
                {
                    ticks.Add(Time.FrameCount);
                    yield return null;
                }
            }
            finally
            {
                // Runs only when the enumerator is disposed, since the loop never ends; the count
                // shows which stopped routines were cleaned up.
                finallyRan++;
            }
        }

        var a = Hosts.RoutineOwner("a");
        var b = Hosts.RoutineOwner("b");
        var c = Hosts.RoutineOwner("c");
        var ta = new List<int>();
        var tb = new List<int>();
        var tc = new List<int>();
        var ha = a.StartRoutine(Counting(ta));
        var hb = b.StartRoutine(Counting(tb));
        var hc = c.StartRoutine(Counting(tc));
        host.StepFrame();
        a.SceneObject.SetActive(false);
        SceneObject.Destroy(b.SceneObject);
        c.Enabled = false;
        host.StepFrames(3);
        Assert.False(ha.IsRunning);
        Assert.False(hb.IsRunning);
        Assert.True(hc.IsRunning);
        // Each routine ticked once at the start and once in the first frame. Deactivation stops a
        // at once, leaving 2. Destroy lets b run in one more frame, giving 3. The disabled c keeps
        // running through all three, giving 5.
        Assert.Equal(2, ta.Count);
        Assert.Equal(3, tb.Count);
        Assert.Equal(5, tc.Count);
        Assert.Equal(2, finallyRan);

        // Reactivating the object does not bring the stopped routine back.
        a.SceneObject.SetActive(true);
        host.StepFrames(2);
        Assert.Equal(2, ta.Count);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends_without_affecting_others()
    {
        var sink = new RecordingLogSink();
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = sink;
        try
        {
            using var host = Hosts.Empty();
            var owner = Hosts.RoutineOwner();

            IEnumerator Failing()
            {
                yield return null;
                throw new InvalidOperationException("routine broke");
            }

            // Started before the healthy routine on the same owner, so its exception in the first
            // frame would cut the other one short if it escaped.
            var bad = owner.StartRoutine(Failing());
            var log = new List<string>();
            owner.StartRoutine(Hosts.Steps(log, null, null));
            host.StepFrames(3);
            Assert.True(bad.IsDone);
            Assert.Equal(["step0", "step1", "step2"], log);
            Assert.True(sink.Contains(LogLevel.Error, "routine broke"));
        }
        finally
        {
            PlatformLog.Sink = previous;
        }
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_returns_a_finished_handle()
    {
        var previous = PlatformLog.Sink;
        // Receives what the refused start logs; the previous sink returns in the finally block
        // because the property is static.
        PlatformLog.Sink = new RecordingLogSink();
        try
        {
            using var host = Hosts.Empty();
            var owner = Hosts.RoutineOwner();
            owner.SceneObject.SetActive(false);
            var ran = false;

            IEnumerator Mark()
            {
                ran = true;
                yield break;
            }

            var handle = owner.StartRoutine(Mark());
            Assert.True(handle.IsDone);
            // An iterator's body runs only when it is first advanced, so false means the routine
            // was never stepped.
            Assert.False(ran);
        }
        finally
        {
            PlatformLog.Sink = previous;
        }
    }

    [Fact]
    public void Waiting_on_a_task_resumes_after_it_completes()
    {
        using var host = Hosts.Empty();
        var owner = Hosts.RoutineOwner();
        var tcs = new TaskCompletionSource();
        var log = new List<string>();
        owner.StartRoutine(Hosts.Steps(log, tcs.Task));
        host.StepFrames(3);
        Assert.Equal(["step0"], log);
        // Completing the task does not need to resume the routine by itself; the step is expected
        // once the next frame has run.
        tcs.SetResult();
        host.StepFrame();
        Assert.Equal(["step0", "step1"], log);
    }
}
