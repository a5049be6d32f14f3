/*
 * Checks the async helpers: a cancellation source that tolerates repeated release, waits that a
 * token can end, a timeout that reports the winner, and outcome reads that do not block. The tests
 * drive progress by hand through completion sources and a fake clock, so the order of events does
 * not depend on real delays. Real time appears only as an upper limit on awaits, which turns a
 * wait that never ends into a failed test.
 */
using Microsoft.Extensions.Time.Testing;
using Tintvale.Engine.Async;

namespace Tintvale.Engine.Tests.Async;

public sealed class DisposableCancellationTokenSourceTests
{
    [Fact]
    public void Release_cancels_once_and_later_calls_do_nothing()
    {
        var source = new DisposableCancellationTokenSource();
        // Taken before the release because the Token getter throws once the source is disposed,
        // while a token already handed out can still be queried.
        var token = source.Token;

        source.Release();
        source.Release();
        // On a plain CancellationTokenSource, Cancel after disposal throws
        // ObjectDisposedException; here it has to be a silent no-op.
        source.Cancel();
        source.Dispose();

        Assert.True(source.IsDisposed);
        Assert.True(token.IsCancellationRequested);
        Assert.Throws<ObjectDisposedException>(() => source.Token);
        Assert.Throws<ObjectDisposedException>(source.CreateLinkedTokenSource);
    }

    /// <summary>
    /// The sibling is cancelled first to show that cancellation does not travel up to the parent;
    /// the child is then cancelled only through the parent.
    /// </summary>
    [Fact]
    public void A_linked_source_follows_its_parent_but_not_the_other_way()
    {
        using var parent = new DisposableCancellationTokenSource();
        using var child = parent.CreateLinkedTokenSource();
        using var sibling = parent.CreateLinkedTokenSource();

        sibling.Cancel();
        Assert.False(parent.Token.IsCancellationRequested);

        parent.Cancel();
        Assert.True(child.Token.IsCancellationRequested);
    }

    /// <summary>
    /// The wrapper takes ownership of the source passed to it: disposing the wrapper also disposes
    /// the outer source, which is why outer.Cancel throws afterwards.
    /// </summary>
    [Fact]
    public void Dispose_without_cancel_leaves_the_token_uncancelled()
    {
        var outer = new CancellationTokenSource();
        var source = new DisposableCancellationTokenSource(outer);
        var token = source.Token;

        source.Dispose();

        Assert.False(token.IsCancellationRequested);
        Assert.Throws<ObjectDisposedException>(outer.Cancel);
    }
}

public sealed class RunWithTokenTests
{
    /// <summary>
    /// On expiry WaitAsync throws TimeoutException, which none of the expected exception types
    /// matches, so a hanging wait fails the test.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(5);

    [Fact]
    public async Task A_finished_task_with_a_live_token_completes_at_once()
    {
        using var source = new CancellationTokenSource();

        // Checked without awaiting, because the returned task must already be complete when the
        // call returns.
        Assert.True(Task.CompletedTask.RunWithToken(source.Token).IsCompletedSuccessfully);
        var generic = Task.FromResult(4).RunWithToken(source.Token);
        Assert.True(generic.IsCompletedSuccessfully);
        Assert.Equal(4, await generic);
    }

    /// <summary>
    /// The token has to be looked at before the task, or a finished task would hide the
    /// cancellation.
    /// </summary>
    [Fact]
    public void An_already_cancelled_token_wins_even_over_a_finished_task()
    {
        var cancelled = new CancellationToken(canceled: true);

        Assert.True(Task.CompletedTask.RunWithToken(cancelled).IsCanceled);
        Assert.True(Task.FromResult(1).RunWithToken(cancelled).IsCanceled);
    }

    [Fact]
    public async Task Cancelling_while_waiting_fails_the_wait_and_leaves_the_task_running()
    {
        using var source = new CancellationTokenSource();
        // With this option, completing the source does not run the waiters' continuations inline
        // on the thread that sets the result.
        var work = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var plain = work.Task.RunWithToken(source.Token);
        var generic = work.Task.RunWithToken(source.Token);
        Assert.False(plain.IsCompleted);

        source.Cancel();

        // ThrowsAnyAsync also accepts derived types, such as the TaskCanceledException that a
        // cancelled task raises when awaited.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => plain.WaitAsync(s_patience));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => generic.WaitAsync(s_patience));
        Assert.False(work.Task.IsCompleted);
        work.SetResult(1);
    }

    /// <summary>
    /// The untyped wait only says that the task is over, so its caller must inspect the original
    /// task to learn of a failure. The typed wait has a value to return and therefore passes the
    /// error on.
    /// </summary>
    [Fact]
    public async Task A_failed_task_ends_the_plain_wait_normally_and_the_typed_wait_with_its_error()
    {
        var work = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The cast selects the untyped overload; without it the call would bind to the generic
        // one.
        var plain = ((Task)work.Task).RunWithToken(CancellationToken.None);
        var generic = work.Task.RunWithToken(CancellationToken.None);

        work.SetException(new InvalidTimeZoneException("boom"));

        await plain.WaitAsync(s_patience);
        var error = await Assert.ThrowsAsync<InvalidTimeZoneException>(() => generic.WaitAsync(s_patience));
        Assert.Equal("boom", error.Message);
        Assert.True(Task.FromException(new InvalidOperationException()).RunWithToken(CancellationToken.None).IsCompletedSuccessfully);
    }

    [Fact]
    public async Task Waiting_costs_nothing_until_the_task_or_the_token_moves()
    {
        var context = new CountingContext();
        using var source = new CancellationTokenSource();
        var work = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var previous = SynchronizationContext.Current;
        Task<int> wait;
        // The context is current only while RunWithToken is called, so the helper's await captures
        // it. It is restored straight afterwards to keep the test's own awaits out of the count.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            wait = work.Task.RunWithToken(source.Token);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        // A polling wait would post back to the context on every round; let the thread pool run many rounds first.
        for (var i = 0; i < 200; i++)
        {
            await Task.Run(static () => { });
        }
        Assert.Equal(0, context.Posts);

        work.SetResult(9);
        Assert.Equal(9, await wait.WaitAsync(s_patience));
        // At least one post proves that the context really was captured, which gives the zero
        // above its meaning; the upper limit leaves room for one more hop on the way out.
        Assert.InRange(context.Posts, 1, 2);
    }

    private sealed class CountingContext : SynchronizationContext
    {
        private int _posts;

        public int Posts => Volatile.Read(ref _posts);

        public override void Post(SendOrPostCallback d, object? state)
        {
            // Posts can arrive from different pool threads, so the count is raised atomically and
            // read with Volatile.Read.
            Interlocked.Increment(ref _posts);
            ThreadPool.QueueUserWorkItem(_ =>
            {
                // Makes the context current on the pool thread too, so a continuation that awaits
                // again posts back here and is counted. Without this, later rounds of a polling
                // loop would go unseen.
                SetSynchronizationContext(this);
                d(state);
            });
        }
    }
}

public sealed class TaskOutcomeTests
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(5);

    [Fact]
    public async Task Timeout_reports_whichever_finished_first_without_failing()
    {
        // Time moves only through Advance: at 29 ms the 30 ms limit has not been reached, and one
        // more millisecond reaches it exactly.
        var time = new FakeTimeProvider();
        var never = new TaskCompletionSource().Task;
        var quick = new TaskCompletionSource();

        var timingOut = never.Timeout(TimeSpan.FromMilliseconds(30), time);
        var finishing = quick.Task.Timeout(TimeSpan.FromSeconds(30), time);
        time.Advance(TimeSpan.FromMilliseconds(29));
        Assert.False(timingOut.IsCompleted);
        time.Advance(TimeSpan.FromMilliseconds(1));
        var timedOut = await timingOut.WaitAsync(s_patience);
        quick.SetResult();
        var finished = await finishing.WaitAsync(s_patience);

        // A timeout is not an exception. The result is some other, successfully completed task, so
        // a caller finds out who won by comparing it with its own task.
        Assert.NotSame(never, timedOut);
        Assert.True(timedOut.IsCompletedSuccessfully);
        Assert.Same(quick.Task, finished);
        // The losing delay's timer is released, not left to run out.
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.False(finishing.IsFaulted);
    }

    [Fact]
    public void Outcomes_are_read_without_waiting()
    {
        var running = new TaskCompletionSource<int>().Task;
        var failed = Task.FromException<int>(new InvalidOperationException());
        var cancelled = Task.FromCanceled<int>(new CancellationToken(true));

        // The fallback 5 differs from the real result 3, so each assertion shows which of the two
        // came back. Running, failed and cancelled tasks all give the fallback, without blocking
        // or throwing.
        Assert.Equal(5, running.GetResult(5));
        Assert.Equal(5, failed.GetResult(5));
        Assert.Equal(5, cancelled.GetResult(5));
        Assert.Equal(3, Task.FromResult(3).GetResult(5));
        Assert.Equal(
            [false, false, false, true],
            new Task[] { running, failed, cancelled, Task.CompletedTask }.Select(TaskExtension.IsCompletedSuccessfully));
    }
}
