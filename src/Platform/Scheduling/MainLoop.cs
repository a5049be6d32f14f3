using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Runtime;

namespace Tintvale.Platform.Scheduling;

/// <summary>
/// The main loop's <see cref="SynchronizationContext"/>. Work posted (from any thread) during frame N runs in the
/// posted-work step of frame N+1; work posted between frames runs in the next frame. A failing callback is logged.
/// </summary>
public sealed class MainLoopContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _incoming = new();
    private readonly List<(SendOrPostCallback Callback, object? State)> _ready = new();
    private readonly ManualResetEventSlim _posted = new();
    private int _mainThreadId;

    internal MainLoopContext() => _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public int PendingCount => _incoming.Count + _ready.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _incoming.Enqueue((d, state));
        _posted.Set();
    }

    /// <summary>Blocks until work is pending or <paramref name="timeout"/> has passed; true when work is pending. For
    /// hosts whose frames outrun other threads (the headless host): wait for a worker to hand work back instead of
    /// stepping on.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        _posted.Reset();
        return PendingCount > 0 || _posted.Wait(timeout) || PendingCount > 0;
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure is not null)
        {
            throw new InvalidOperationException("Work sent to the main loop failed.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Frame start: what was posted so far becomes this frame's work.</summary>
    internal void TakeIncoming()
    {
        while (_incoming.TryDequeue(out var item))
        {
            _ready.Add(item);
        }
    }

    /// <summary>The posted-work step.</summary>
    internal void RunReady()
    {
        // Items posted while these run were queued in _incoming and wait for the next frame.
        for (var i = 0; i < _ready.Count; i++)
        {
            var (callback, state) = _ready[i];
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                PlatformLog.Error($"Unhandled error in main-loop work: {e.Message}", e);
                Runtime.GameRuntime.Current?.ReportFailure(e);
            }
        }
        _ready.Clear();
    }
}

/// <summary>Task helpers for the main loop of the current runtime.</summary>
public static class MainLoop
{
    /// <summary>The context of the current runtime.</summary>
    public static MainLoopContext Context => GameRuntime.Require().MainLoop;

    /// <summary>Thread-safe: runs <paramref name="action"/> on the main loop in the next frame. With no runtime (a late
    /// callback after shutdown) the work is dropped with a warning rather than thrown into a background thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var runtime = GameRuntime.Current;
        if (runtime is null || runtime.HasQuit)
        {
            PlatformLog.Warning("Work posted to the main loop after the game stopped was dropped.");
            return;
        }
        runtime.MainLoop.Post(static s => ((Action)s!)(), action);
    }

    /// <summary>Completes in the posted-work step of the next frame (continuations then run on the main loop).</summary>
    public static Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        Context.Post(static s => ((TaskCompletionSource)s!).TrySetResult(), tcs);
        return tcs.Task;
    }

    /// <summary>Waits the given number of frames.</summary>
    public static async Task Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            await NextFrame();
        }
    }

    /// <summary>Await to continue on the main loop: at once when already there, else in the next frame.</summary>
    public static MainLoopAwaitable SwitchToMainLoop() => new(Context);

    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    public static Task WhenAll(IEnumerable<Task> tasks) => Task.WhenAll(tasks);

    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => Task.WhenAll(tasks);

    /// <summary>Lets a task run on without waiting; a failure is logged instead of lost (cancellation is not a failure).</summary>
    public static void Forget(this Task task, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task, what);
            return;
        }
        task.ContinueWith(static (t, w) => Report(t, (string?)w), what, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task, string? what)
    {
        if (task.IsFaulted)
        {
            var e = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
            PlatformLog.Error($"Unobserved failure of {what ?? "a detached task"}: {e.Message}", e);
            Runtime.GameRuntime.Current?.ReportFailure(e);
        }
    }
}

public readonly struct MainLoopAwaitable
{
    private readonly MainLoopContext _context;

    internal MainLoopAwaitable(MainLoopContext context) => _context = context;

    public Awaiter GetAwaiter() => new(_context);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly MainLoopContext _context;

        internal Awaiter(MainLoopContext context) => _context = context;

        public bool IsCompleted => _context.IsMainThread && ReferenceEquals(SynchronizationContext.Current, _context);

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation) => _context.Post(static s => ((Action)s!)(), continuation);

        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }
}
