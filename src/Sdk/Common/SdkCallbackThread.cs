using System.Collections.Concurrent;

namespace Tintvale.Sdk.Common;

/// <summary>
/// One background thread that raises an SDK's notifications in the order they were posted, the way a vendor SDK
/// reports from its own thread. A handler that throws is logged and does not stop the thread.
/// </summary>
public sealed class SdkCallbackThread : IDisposable
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Thread _thread;
    private readonly ISdkLog _log;
    private readonly string _name;
    private int _pending;

    public SdkCallbackThread(string name, ISdkLog log)
    {
        _name = name;
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>True while notifications are queued or being raised.</summary>
    public bool IsBusy => Volatile.Read(ref _pending) > 0;

    public void Post(Action action)
    {
        Interlocked.Increment(ref _pending);
        try
        {
            _queue.Add(action);
        }
        catch (InvalidOperationException)
        {
            Interlocked.Decrement(ref _pending);
            // Disposed: late notifications have nobody left to hear them.
        }
    }

    /// <summary>Completes once everything posted before this call has run.</summary>
    public Task WhenIdleAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() => done.TrySetResult());
        return done.Task;
    }

    public void Dispose() => _queue.CompleteAdding();

    private void Run()
    {
        foreach (var action in _queue.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                _log.Error($"{_name}: a notification handler failed: {e}");
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
            }
        }
    }
}
