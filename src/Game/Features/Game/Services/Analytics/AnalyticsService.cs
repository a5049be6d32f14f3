using System.Globalization;
using Tintvale.Engine.Logging;
using Tintvale.Platform;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Game.Services.Analytics;

/// <summary>
/// Base of the back-ends: queues events until the SDK is started, then sends them in tracking order. Runs on the
/// main loop. An SDK that throws while sending loses that one event (logged); the game and the other events go on.
/// </summary>
public abstract class AnalyticsService : IAnalyticsService
{
    private Queue<(string EventName, IReadOnlyDictionary<string, object?>? Args)> _eventsQueue = new();
    private TaskCompletionSource<bool> _initializationTask = NewCompletionSource();
    private ServiceState _state;

    public ServiceState State => _state;

    /// <summary>Events tracked and not yet sent.</summary>
    public int QueuedCount => _eventsQueue.Count;

    /// <summary>Resets the back-end to an empty queue, not started.</summary>
    public virtual void Prepare()
    {
        _eventsQueue = new();
        _initializationTask = NewCompletionSource();
        _state = ServiceState.None;
    }

    public async Task Initialize()
    {
        if (_state == ServiceState.None)
        {
            _state = ServiceState.Initializing;
            var attempt = _initializationTask;
            await MainLoop.SwitchToMainLoop();
            try
            {
                await PerfromInitialization();
            }
            catch (Exception e)
            {
                _state = ServiceState.None;

                // Whoever waits on this attempt hears of the failure; a later start begins afresh.
                var failure = new AggregateException($"{GetType().Name} did not start", e);
                _initializationTask = NewCompletionSource();
                attempt.TrySetException(failure);
                throw failure;
            }

            await MainLoop.SwitchToMainLoop();
            _state = ServiceState.Ready;
            attempt.TrySetResult(true);
        }

        await _initializationTask.Task;
        await MainLoop.SwitchToMainLoop();
        HandleEventsQueue();
    }

    public void TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? args)
    {
        _eventsQueue.Enqueue((eventName, args));
        HandleEventsQueue();
    }

    protected abstract Task PerfromInitialization();

    protected abstract void PerformTrackEvent(string eventName, IReadOnlyDictionary<string, object?>? args);

    /// <summary>The text an SDK that takes text receives: invariant decimal, "True"/"False", empty for none.</summary>
    protected static string ValueText(object? value) => value switch
    {
        null => string.Empty,
        string text => text,
        bool flag => flag ? bool.TrueString : bool.FalseString,
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    private static TaskCompletionSource<bool> NewCompletionSource() =>
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    private void HandleEventsQueue()
    {
        while (_eventsQueue.Count > 0 && _state == ServiceState.Ready)
        {
            var (eventName, args) = _eventsQueue.Dequeue();
            try
            {
                PerformTrackEvent(eventName, args);
            }
            catch (Exception e)
            {
                VLLog.LogError($"{GetType().Name}: sending \"{eventName}\" failed: {e}");
            }
        }
    }
}
