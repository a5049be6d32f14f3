/*
 * Pins down when a TransitionInstruction runs its work, when it reports completion and when it
 * resumes whoever waits on it. Three tests drive it directly through await, Run, ActiveTrigger and
 * Complete. The last one yields it from a routine on a headless host, where polling happens frame
 * by frame.
 */
using System.Collections;
using Tintvale.Engine.Async;
using Tintvale.Engine.Coroutines;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;

namespace Tintvale.Engine.Tests.SceneManagement;

public sealed class TransitionInstructionTests
{
    [Fact]
    public void Awaiting_starts_the_work_unless_a_trigger_is_pending()
    {
        // Both instructions add to this one counter, so 1 means only the plain one has run and 2
        // means the trigger has released the other.
        var runs = 0;
        var plain = new TransitionInstruction(false, _ => runs++);
        var triggered = new TransitionInstruction(true, _ => runs++);

        _ = Await(plain);
        Assert.Equal(1, runs);
        var waiting = Await(triggered);
        Assert.Equal(1, runs);
        triggered.ActiveTrigger();
        Assert.Equal(2, runs);

        triggered.Complete();
        Assert.True(waiting.IsCompleted);
        // Run on a completed instruction is ignored, so the count stays at 2.
        triggered.Run();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Completed_instructions_continue_without_a_pause_and_call_late_listeners_once()
    {
        var continued = Await(TransitionInstruction.Completed);
        var calls = 0;
        var done = TransitionInstruction.Completed;
        // The listener is added after completion, so it has to be called during the += itself for
        // the count to be 1.
        done.OnCompleted += _ => calls++;

        Assert.True(continued.IsCompleted);
        Assert.Equal(1, calls);
        Assert.NotSame(TransitionInstruction.Completed, TransitionInstruction.Completed);
    }

    [Fact]
    public void Completing_twice_calls_listeners_twice_but_resumes_an_awaiter_once()
    {
        var instruction = new TransitionInstruction(false, null);
        var listener = 0;
        var resumed = 0;
        instruction.OnCompleted += _ => listener++;
        async Task Wait()
        {
            await instruction;
            resumed++;
        }
        // An async method runs up to its first incomplete await before it returns, so the
        // instruction is already running at the next check, even with null as its work.
        _ = Wait();

        Assert.True(instruction.IsRunning);
        instruction.Complete();
        instruction.Complete();

        Assert.Equal((2, 1), (listener, resumed));
        Assert.False(instruction.IsRunning);
    }

    [Fact]
    public void A_frame_routine_starts_it_on_the_first_poll_and_resumes_on_the_first_poll_after_completion()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1 });
        var owner = new SceneObject("Owner").AddComponent<Probe>();
        TransitionInstruction? running = null;
        var instruction = new TransitionInstruction(false, op => running = op);
        var resumedAt = -1;
        IEnumerator Routine()
        {
            yield return instruction;
            resumedAt = Time.FrameCount;
        }

        owner.StartRoutine(Routine());
        Assert.Null(running);
        host.StepFrame();
        Assert.Same(instruction, running);
        host.StepFrames(3);
        // Completion falls between two frames, so the routine can notice it no earlier than the
        // poll of the next step, which is why the expected frame is one later.
        instruction.Complete();
        var completedAt = Time.FrameCount;
        host.StepFrame();

        Assert.Equal(completedAt + 1, resumedAt);
    }

    private static Task Await(TransitionInstruction instruction)
    {
        async Task Run() => await instruction;
        return Run();
    }

    /// <summary>
    /// Routines are started on a component, and this empty one serves only as their owner.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
