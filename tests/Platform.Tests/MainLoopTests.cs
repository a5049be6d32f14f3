/*
 * Checks how MainLoop moves work onto the main thread and on which frame that work runs. Most
 * tests create a host, queue callbacks or start an async flow, step frames by hand and compare
 * what was recorded with the expected frames or threads. Flows get onto the loop either by
 * awaiting SwitchToMainLoop or by starting while the loop is the current SynchronizationContext.
 * The Forget test also swaps the static PlatformLog.Sink, which has to be put back afterwards.
 */
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Timing;

namespace Tintvale.Platform.Tests;

public class MainLoopTests
{
    [Fact]
    public void Work_posted_during_a_frame_runs_in_the_next_frame_and_posts_from_it_wait_another()
    {
        using var host = Hosts.Empty();
        var ranAt = new List<(string What, int Frame)>();
        var poster = new SceneObject("poster").AddComponent<Probe>(p => p.Log = new List<string>());
        poster.OnUpdate = _ =>
        {
            // Clearing the hook first makes it post once; otherwise each later frame would add
            // entries.
            poster.OnUpdate = null;
            MainLoop.Post(() =>
            {
                ranAt.Add(("first", Time.FrameCount));
                MainLoop.Post(() => ranAt.Add(("second", Time.FrameCount)));
            });
        };
        host.StepFrame();
        // Number of the frame that did the posting, so the first callback is due at posted + 1 and
        // the one it posts at posted + 2.
        var posted = host.FrameCount;
        host.StepFrames(3);
        Assert.Equal([("first", posted + 1), ("second", posted + 2)], ranAt);
    }

    [Fact]
    public void Posts_from_other_threads_all_arrive_on_the_main_thread()
    {
        using var host = Hosts.Empty();
        var mainThread = Environment.CurrentManagedThreadId;
        var count = 0;
        var wrongThread = 0;
        // Parallel.For returns only when all 400 posts are made, so a single frame is enough to
        // run them. The plain count++ is exact only if the callbacks run one at a time.
        Parallel.For(0, 400, _ => MainLoop.Post(() =>
        {
            count++;
            if (Environment.CurrentManagedThreadId != mainThread)
            {
                wrongThread++;
            }
        }));
        host.StepFrame();
        Assert.Equal(400, count);
        Assert.Equal(0, wrongThread);
    }

    [Fact]
    public async Task Async_code_continues_on_the_main_loop_frame_by_frame()
    {
        using var host = new Tintvale.Platform.Hosting.HeadlessHost(
            new Tintvale.Platform.Hosting.HeadlessHostOptions { StartScene = -1 });
        var frames = new List<int>();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();

        async Task Flow()
        {
            await MainLoop.SwitchToMainLoop();
            frames.Add(Time.FrameCount);
            await MainLoop.NextFrame();
            frames.Add(Time.FrameCount);
            await Task.Run(() => Thread.Sleep(5));
            await MainLoop.SwitchToMainLoop();
            threads.Add(Environment.CurrentManagedThreadId);
            frames.Add(Time.FrameCount);
        }

        var task = Task.Run(Flow);
        // Simulated frames would outrun the thread-pool hops: before each frame, wait for the flow to hand work back.
        host.RunUntil(() =>
        {
            // Waits up to a second of real time for the flow to finish or to queue something, so
            // that the next frame has work to run.
            SpinWait.SpinUntil(() => task.IsCompleted || host.Runtime.MainLoop.PendingCount > 0, TimeSpan.FromSeconds(1));
            return task.IsCompleted;
        }, 5);
        // Rethrows an exception from the flow, which the completion check alone would hide.
        await task;
        Assert.Equal(frames[0] + 1, frames[1]);
        // The sleep takes real time, so the number of frames it spans is not fixed; only the order
        // can be asserted.
        Assert.True(frames[2] > frames[1]);
        Assert.Equal([mainThread], threads);
    }

    [Fact]
    public void Forget_logs_a_failure_and_ignores_success_and_cancellation()
    {
        var sink = new RecordingLogSink();
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = sink;
        try
        {
            using var host = Hosts.Empty();
            Task.FromException(new InvalidOperationException("lost cause")).Forget("the test");
            Task.CompletedTask.Forget();
            Task.FromCanceled(new CancellationToken(true)).Forget();
            var later = new TaskCompletionSource();
            later.Task.Forget();
            later.SetException(new InvalidOperationException("late failure"));
            // No frame is stepped before this count, so the late failure must be logged by the
            // time SetException returns. The completed and the cancelled task add nothing.
            Assert.Equal(2, sink.Entries.Count(e => e.Level == LogLevel.Error));
            Assert.True(sink.Contains(LogLevel.Error, "the test"));
            Assert.True(sink.Contains(LogLevel.Error, "late failure"));
        }
        finally
        {
            PlatformLog.Sink = previous;
        }
    }

    [Fact]
    public void Whenall_completes_after_every_task_on_the_main_loop()
    {
        using var host = Hosts.Empty();
        var done = false;

        async Task Flow()
        {
            await MainLoop.WhenAll(MainLoop.Frames(3), MainLoop.NextFrame());
            done = true;
        }

        // Flow runs synchronously up to its first await and captures this context there, which
        // brings its continuation back to the main loop. It is cleared straight afterwards so that
        // the test thread does not keep it.
        SynchronizationContext.SetSynchronizationContext(host.Runtime.MainLoop);
        try
        {
            Flow().Forget();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(null);
        }
        // Frames(3) is the longer wait: after two frames NextFrame is long done but the whole is
        // not, and the third frame completes both the wait and the flow's continuation.
        host.StepFrames(2);
        Assert.False(done);
        host.StepFrame();
        Assert.True(done);
    }
}
