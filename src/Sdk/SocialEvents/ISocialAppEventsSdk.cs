namespace Tintvale.Sdk.SocialEvents;

/// <summary>A social network SDK's app events: initialise, then log app events with an optional value and parameters.</summary>
public interface ISocialAppEventsSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on a thread of the SDK's own.</summary>
    void Init(Action? onInitComplete);

    /// <summary>Parameters are passed on as they are: 5 stays the number 5, an absent map stays absent.</summary>
    void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters);
}
