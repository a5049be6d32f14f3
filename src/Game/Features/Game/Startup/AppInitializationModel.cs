using Tintvale.Engine.Logging;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Services.Analytics;
using Tintvale.Platform;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Timing;

namespace Tintvale.Game.Startup;

/// <summary>
/// The start-up sequence, one stage after the other: the analytics/crash back-end alone, then the ads gateway (given
/// at most <see cref="AdsTimeLimitSeconds"/> of real time), then the remaining back-ends side by side. A back-end
/// that fails to start is logged and skipped; nothing here fails.
/// </summary>
public sealed class AppInitializationModel : IAppInitializationModel
{
    public const float AdsTimeLimitSeconds = 10f;

    private readonly IAdsGateway _adsGateway;
    private readonly IAnalyticsService _insightsAnalytics;
    private readonly List<IAnalyticsService> _analyticsServices;
    private readonly float _adsTimeLimit;

    public AppInitializationModel(IAdsGateway adsGateway, IAnalyticsService insightsAnalytics,
        IEnumerable<IAnalyticsService> analyticsServices, float adsTimeLimitSeconds = AdsTimeLimitSeconds)
    {
        ArgumentNullException.ThrowIfNull(adsGateway);
        ArgumentNullException.ThrowIfNull(insightsAnalytics);
        ArgumentNullException.ThrowIfNull(analyticsServices);
        _adsGateway = adsGateway;
        _insightsAnalytics = insightsAnalytics;
        _analyticsServices = [.. analyticsServices];
        _adsTimeLimit = adsTimeLimitSeconds;
    }

    /// <summary>True when the last run gave up waiting for the ads gateway.</summary>
    public bool AdsTimedOut { get; private set; }

    public async Task Initialize()
    {
        await MainLoop.SwitchToMainLoop();
        await TryInitializeService(_insightsAnalytics);
        await InitializeAds();
        await InitializeAnalytics();
        await MainLoop.SwitchToMainLoop();
    }

    public async Task InitializeAnalytics()
    {
        await MainLoop.SwitchToMainLoop();
        var tasks = new List<Task>(_analyticsServices.Count);
        foreach (var service in _analyticsServices)
        {
            tasks.Add(TryInitializeService(service));
        }

        await Task.WhenAll(tasks);
    }

    public static async Task TryInitializeService(IAnalyticsService service)
    {
        try
        {
            await service.Initialize();
            await MainLoop.SwitchToMainLoop();
        }
        catch (Exception e)
        {
            VLLog.LogError($"Start-up: {service.GetType().Name} did not start: {Describe(e)}");
            await MainLoop.SwitchToMainLoop();
        }
    }

    private static string Describe(Exception e) =>
        e is AggregateException { InnerExceptions.Count: 1 } aggregate ? aggregate.InnerExceptions[0].ToString() : e.ToString();

    /// <summary>Waits for the gateway in real time (which runs on while game time stands still), up to the limit.</summary>
    private async Task InitializeAds()
    {
        await MainLoop.SwitchToMainLoop();
        AdsTimedOut = false;
        Task ads;
        try
        {
            ads = _adsGateway.Initiailze();
        }
        catch (Exception e)
        {
            VLLog.LogError("Start-up: the ads gateway did not start: " + e);
            return;
        }

        var deadline = Time.RealtimeSinceStartupAsDouble + _adsTimeLimit;
        while (!ads.IsCompleted)
        {
            if (Time.RealtimeSinceStartupAsDouble >= deadline)
            {
                AdsTimedOut = true;
                VLLog.LogPublicWarning($"Start-up: the ads are not ready after {_adsTimeLimit:0.#} s; going on without them");
                return;
            }

            await MainLoop.NextFrame();
        }

        if (ads.IsFaulted)
        {
            VLLog.LogError("Start-up: the ads gateway did not start: " + ads.Exception);
        }

        await MainLoop.SwitchToMainLoop();
    }
}
