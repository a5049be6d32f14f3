/*
 * Feeds the analytics and crash SDK from the queueing base class. Create returns an instance that
 * is not started; Initialize then runs the SDK's dependency check, and queued events flow to
 * PerformTrackEvent once it completes, whatever status it reports. Only an exception makes the
 * start fail.
 */
using Tintvale.Engine.Logging;
using Tintvale.Platform;
using Tintvale.Platform.Scheduling;
using Tintvale.Sdk.AnalyticsCrash;

namespace Tintvale.Game.Services.Analytics;

/// <summary>The analytics and crash-reporting back-end: every parameter reaches the SDK as text.</summary>
public sealed class InsightsService : AnalyticsService
{
    private readonly IAnalyticsCrashSdk _sdk;

    private InsightsService(IAnalyticsCrashSdk sdk) => _sdk = sdk;

    /// <summary>True once the dependency check answered "available"; the back-end is ready either way.</summary>
    public bool DependenciesAvailable { get; private set; }

    public static IAnalyticsService Create(IAnalyticsCrashSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        var service = new InsightsService(sdk);
        service.Prepare();
        return service;
    }

    protected override async Task PerfromInitialization()
    {
        Task<DependencyStatus> check;
        try
        {
            // This try covers an exception thrown by the call itself; one carried by the returned
            // task surfaces at the await below. Either way the base catches it and allows another
            // start.
            check = _sdk.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            VLLog.LogError(e);
            throw new AggregateException(e);
        }

        var status = await check;
        // The check may finish on another thread, so control returns to the main loop before the
        // result is stored.
        await MainLoop.SwitchToMainLoop();
        DependenciesAvailable = status == DependencyStatus.Available;
        if (!DependenciesAvailable)
        {
            VLLog.LogWarning("InsightsService: dependencies reported " + status);
        }
    }

    protected override void PerformTrackEvent(string eventName, IReadOnlyDictionary<string, object?>? args)
    {
        if (args is null || args.Count == 0)
        {
            _sdk.LogEvent(eventName);
            return;
        }

        // Sized from Count and filled in the map's own order, so the map must not change during
        // the loop.
        var parameters = new AnalyticsParameter[args.Count];
        var i = 0;
        foreach (var (name, value) in args)
        {
            parameters[i++] = new AnalyticsParameter(name, ValueText(value));
        }

        _sdk.LogEvent(eventName, parameters);
    }
}
