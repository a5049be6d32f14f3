namespace Tintvale.Engine.Async;

public static class TaskRunExtentions
{
    // Resume where the caller awaited (the main loop in game code) and never rethrow the wrapped task's failure here.
    private const ConfigureAwaitOptions WaitQuietly =
        ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ContinueOnCapturedContext;

    /// <summary>Completes as soon as <paramref name="task"/> or a delay of <paramref name="duration"/> completes, with the
    /// one that finished first; it never fails on timeout. The delay's timer is released when the task wins. The delay
    /// keeps <paramref name="time"/> (null = the system clock).</summary>
    public static async Task<Task> Timeout(this Task task, TimeSpan duration, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        using var timer = new CancellationTokenSource();
        var delay = Task.Delay(duration, time ?? TimeProvider.System, timer.Token);
        var first = await Task.WhenAny(task, delay);
        await timer.CancelAsync();
        return first;
    }

    /// <summary>
    /// Waits for <paramref name="task"/> while honouring <paramref name="token"/>: fails with cancellation when the token
    /// is (or becomes) cancelled before the task completes, otherwise completes when the task does, whatever its
    /// outcome, without observing its result or error. Waits on a callback, not by polling. A cancelled wait leaves the
    /// task running.
    /// </summary>
    public static async Task RunWithToken(this Task task, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(task);
        await WaitUnlessCancelled(task, token);
    }

    /// <summary>As <see cref="RunWithToken(Task, CancellationToken)"/>, then checks the token once more and gives the
    /// task's result, or fails with its error.</summary>
    public static async Task<T> RunWithToken<T>(this Task<T> task, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(task);
        await WaitUnlessCancelled(task, token);
        token.ThrowIfCancellationRequested();
        return await task;
    }

    private static async ValueTask WaitUnlessCancelled(Task task, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        if (task.IsCompleted)
        {
            return;
        }
        await task.WaitAsync(token).ConfigureAwait(WaitQuietly);
        if (!task.IsCompleted)
        {
            // Woken by the token, not by the task.
            token.ThrowIfCancellationRequested();
        }
    }
}
