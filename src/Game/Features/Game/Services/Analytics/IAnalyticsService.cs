namespace Tintvale.Game.Services.Analytics;

/// <summary>One analytics back-end: started once, fed events that it queues until it is ready.</summary>
public interface IAnalyticsService
{
    /// <summary>Completes when the back-end is ready (and has sent what it queued); fails when its start fails.</summary>
    Task Initialize();

    /// <summary>Never waits and never throws into the caller. <paramref name="args"/> may be absent.</summary>
    void TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? args);
}

/// <summary>The life of a back-end.</summary>
public enum ServiceState
{
    /// <summary>Not started, or the last start failed.</summary>
    None = 0,

    Initializing = 1,

    /// <summary>Started: events are sent at once.</summary>
    Ready = 2,
}
