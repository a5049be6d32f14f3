using Tintvale.Platform.Scheduling;

namespace Tintvale.Game.Presenter;

/// <summary>
/// The solver's searches for the game screen (hint, dead-end check, daily deal): run on a pool thread, their result
/// posted to the main loop before the work counts as done, so a headless host that waits for background work to hand
/// back (see <c>IBackgroundWork</c>) sees each answer in the same frame on every run.
/// </summary>
public static class SolverWork
{
    private static int s_running;

    /// <summary>Some search is running or has not yet posted its result.</summary>
    public static bool IsBusy => Volatile.Read(ref s_running) > 0;

    /// <summary>Starts <paramref name="work"/> off the main loop; the task completes on the main loop. Call it there.</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var context = MainLoop.Context;
        var completion = new TaskCompletionSource<T>();
        Interlocked.Increment(ref s_running);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                var result = work();
                context.Post(_ => completion.TrySetResult(result), null);
            }
            catch (Exception e)
            {
                context.Post(_ => completion.TrySetException(e), null);
            }
            finally
            {
                Interlocked.Decrement(ref s_running);
            }
        }, null);
        return completion.Task;
    }
}
