/*
 * Sends analytics events to the social SDK. Create is the only way in: it builds the service and
 * then calls Prepare.
 */
using Tintvale.Platform;
using Tintvale.Platform.Scheduling;
using Tintvale.Sdk.SocialEvents;

namespace Tintvale.Game.Services.Analytics;

/// <summary>The social SDK's app events: the parameter map is passed on unchanged (5 stays the number 5).</summary>
public sealed class SocialService : AnalyticsService
{
    private readonly ISocialAppEventsSdk _sdk;

    private SocialService(ISocialAppEventsSdk sdk) => _sdk = sdk;

    public static IAnalyticsService Create(ISocialAppEventsSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        var service = new SocialService(sdk);
        service.Prepare();
        return service;
    }

    protected override async Task PerfromInitialization()
    {
        await MainLoop.SwitchToMainLoop();
        // Turns the SDK's callback into an awaitable task. TrySetResult tolerates a repeated
        // callback, and the asynchronous option keeps the awaiting code from running inside the
        // SDK's call.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _sdk.Init(() => done.TrySetResult(true));
        await done.Task;
    }

    protected override void PerformTrackEvent(string eventName, IReadOnlyDictionary<string, object?>? args) =>
        _sdk.LogAppEvent(eventName, null, args);
}
