using System.Globalization;
using Tintvale.Engine.Logging;
using Tintvale.Game.Services.Analytics;
using Tintvale.Platform;
using Tintvale.Platform.Scheduling;
using Tintvale.Sdk.AdMediation;
using Tintvale.Sdk.Attribution;
using Tintvale.Sdk.Configuration;

namespace Tintvale.Game.Services.Ads;

/// <summary>
/// The ads gateway over the ad-mediation SDK. The SDK reports on a thread of its own; every notification is moved
/// to the main loop before anything else happens, so events, watch times and state change on the main loop only.
/// A rewarded video succeeds only when the SDK said it was watched to its end.
/// </summary>
public sealed class MediationAdsGateway : IAdsGateway, IDisposable
{
    public const string ImpressionEvent = "impression";
    public const string RevenueCurrency = "USD";
    public const string InitializationWarningPrefix = "OnSdkInitializationCompletedEvent: ";

    /// <summary>The SDK does not retry a failed interstitial load by itself.</summary>
    public static readonly TimeSpan InterstitialRetryDelay = TimeSpan.FromSeconds(15);

    private readonly IAdMediationSdk _sdk;
    private readonly SecretValue _appKeyAndroid;
    private readonly SecretValue _appKeyIos;
    private readonly AttributionController _attribution;
    private readonly GameEventsLogger _eventsLogger;
    private readonly SessionController _session;
    private readonly SynchronizationContext _mainLoop;
    private readonly TimeProvider _time;
    private readonly TaskCompletionSource<bool> _initializationTask = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly AdsSettings _adsSettings = new();

    private bool _subscribed;
    private bool _started;
    private bool _isInitialized;
    private bool _isBannerVisible;
    private bool _fullScreenInFlight;
    private bool _rewardEarned;
    private bool _interstitialRetryPending;
    private bool _startRetryPending;
    private int _failedStarts;
    private bool _disposed;

    public MediationAdsGateway(IAdMediationSdk sdk, SdkSettings settings, AttributionController attribution,
        SessionController session, SynchronizationContext? mainLoop = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(settings);
        _sdk = sdk;
        _appKeyAndroid = settings.AdMediationAppKey;
        _appKeyIos = settings.AdMediationAppKeyIos;
        _attribution = attribution;
        _session = session;
        _eventsLogger = new GameEventsLogger(attribution.Sdk, session);
        _mainLoop = mainLoop ?? MainLoop.Context;
        _time = time ?? TimeProvider.System;
    }

    public event Action? OnInterstitialAdOpen;

    public event Action? OnInterstitialAdClosed;

    public event Action? OnRewardedAdOpen;

    public event Action<bool>? OnRewardedAdClosed;

    public event Action? OnInterstitialAdShowFailed;

    public event Action? OnRewardedAdShowFailed;

    public event Action<float>? OnBannerHeightChanged;

    public float BannerHeight { get; private set; }

    public float InterstitialAdWatchTime { get; set; }

    public float RewardedAdWatchTime { get; set; }

    /// <summary>Kept beside the key in use for a build of the other platform; never logged.</summary>
    internal SecretValue AppKeyIos => _appKeyIos;

    public bool IsInitialized() => _isInitialized;

    /// <summary>
    /// Subscribes to the SDK and starts it, once: a later call (a new game scene) returns the same task rather than
    /// subscribing twice. Start errors are logged; the task completes when the SDK reports back.
    /// </summary>
    public Task<bool> Initiailze()
    {
        if (!_subscribed && !_disposed)
        {
            Subscribe();
        }

        if (!_started)
        {
            _started = true;
            try
            {
                _attribution.Run();
            }
            catch (Exception e)
            {
                VLLog.LogError("Ads: starting the attribution SDK failed: " + e);
            }

            StartSdk();
        }

        return _initializationTask.Task;
    }

    /// <summary>How long each failed start waits before the next try; the last wait repeats.</summary>
    public static IReadOnlyList<TimeSpan> StartRetryDelays { get; } =
        [TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(60)];

    /// <summary>Failed starts so far (0 once a start has succeeded or none has failed).</summary>
    public int FailedStarts => _failedStarts;

    private void StartSdk()
    {
        try
        {
            _sdk.Init(_appKeyAndroid.Reveal());
            _sdk.LoadBanner(BannerSize.Smart, BannerPosition.Bottom);
            _sdk.LoadInterstitial();
        }
        catch (Exception e)
        {
            VLLog.LogError("Ads: starting the SDKs failed: " + e);
            ScheduleStartRetry();
        }
    }

    // A start that failed (no network, a service down) is tried again with growing waits, so ads and rewards come back
    // without a restart of the game.
    private void ScheduleStartRetry()
    {
        if (_disposed || _isInitialized || _startRetryPending)
        {
            return;
        }

        var delay = StartRetryDelays[Math.Min(_failedStarts, StartRetryDelays.Count - 1)];
        _failedStarts++;
        _startRetryPending = true;
        VLLog.LogPublicWarning($"Ads: trying to start the ad SDK again in {delay.TotalSeconds:0} s");
        RetryStartAfter(delay);
    }

    // The timer hands over to the main loop from its own callback, so the try is queued the moment the wait is over.
    private void RetryStartAfter(TimeSpan delay)
    {
        ITimer? timer = null;
        timer = _time.CreateTimer(_ =>
        {
            timer?.Dispose();
            OnMainLoop(() =>
            {
                _startRetryPending = false;
                if (!_disposed && !_isInitialized)
                {
                    StartSdk();
                }
            });
        }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        timer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    Task IAdsGateway.Initiailze() => Initiailze();

    public bool IsTestModeEnabled() => _adsSettings.IsAdTestModeEnabled;

    /// <summary>
    /// Has no effect: test mode is read from the stored switch only, so a hidden tap sequence can never turn it on for
    /// good (with its fast reminders and free level skips).
    /// </summary>
    public void SetTestModeEnabled(bool modeEnabled)
    {
    }

    public bool ShowBanner(string placement)
    {
        _isBannerVisible = _isInitialized;
        _sdk.DisplayBanner();
        return _isBannerVisible;
    }

    public void CloseBanner()
    {
        _isBannerVisible = false;
        _sdk.HideBanner();
    }

    public bool IsInterstitialAdAvailable(string placement) => _isInitialized && _sdk.IsInterstitialReady();

    /// <summary>Shows the loaded interstitial; false when none is ready or another full-screen ad is in flight.</summary>
    public bool ShowInterstitialAd(string placement)
    {
        if (_fullScreenInFlight)
        {
            return false;
        }

        var ready = _sdk.IsInterstitialReady();
        if (ready)
        {
            _fullScreenInFlight = true;
            _sdk.ShowInterstitial(placement);
        }
        else
        {
            // Nothing ready yet: make sure one is on its way for the next request.
            _sdk.LoadInterstitial();
        }

        return ready;
    }

    public bool IsRewardedAdAvailable(string placement) => !_fullScreenInFlight && _sdk.IsRewardedVideoAvailable();

    public bool ShowRewardedAd(string placement)
    {
        if (_fullScreenInFlight)
        {
            return false;
        }

        var available = _sdk.IsRewardedVideoAvailable();
        if (available)
        {
            _fullScreenInFlight = true;
            _rewardEarned = false;
            _sdk.ShowRewardedVideo(placement);
        }

        return available;
    }

    /// <summary>Runs on the main loop: marks the SDK ready and logs what it reported.</summary>
    public void OnInitializationFinished(IReadOnlyList<string>? errors) => OnMainLoop(() =>
    {
        _isInitialized = true;
        _failedStarts = 0;
        _initializationTask.TrySetResult(true);
        if (errors is null)
        {
            return;
        }

        foreach (var error in errors)
        {
            VLLog.LogPublicWarning(InitializationWarningPrefix + error);
        }
    });

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_subscribed)
        {
            Unsubscribe();
        }
    }

    private void Subscribe()
    {
        _subscribed = true;
        _sdk.BannerClicked += HandleBannerClicked;
        _sdk.BannerDisplayed += HandleBannerDisplayed;
        _sdk.BannerHidden += HandleBannerHidden;
        _sdk.InterstitialOpened += HandleInterstitialOpened;
        _sdk.InterstitialClosed += HandleInterstitialClosed;
        _sdk.RewardedVideoOpened += HandleRewardedVideoOpened;
        _sdk.RewardedVideoRewarded += HandleRewardedVideoRewarded;
        _sdk.RewardedVideoClosed += HandleRewardedVideoClosed;
        _sdk.InterstitialShowFailed += HandleInterstitialShowFailed;
        _sdk.RewardedVideoShowFailed += HandleRewardedVideoShowFailed;
        _sdk.InterstitialLoadFailed += HandleInterstitialLoadFailed;
        _sdk.InitializationCompleted += HandleInitializationCompleted;
        _sdk.InitializationFailed += HandleInitializationFailed;
    }

    private void Unsubscribe()
    {
        _subscribed = false;
        _sdk.BannerClicked -= HandleBannerClicked;
        _sdk.BannerDisplayed -= HandleBannerDisplayed;
        _sdk.BannerHidden -= HandleBannerHidden;
        _sdk.InterstitialOpened -= HandleInterstitialOpened;
        _sdk.InterstitialClosed -= HandleInterstitialClosed;
        _sdk.RewardedVideoOpened -= HandleRewardedVideoOpened;
        _sdk.RewardedVideoRewarded -= HandleRewardedVideoRewarded;
        _sdk.RewardedVideoClosed -= HandleRewardedVideoClosed;
        _sdk.InterstitialShowFailed -= HandleInterstitialShowFailed;
        _sdk.RewardedVideoShowFailed -= HandleRewardedVideoShowFailed;
        _sdk.InterstitialLoadFailed -= HandleInterstitialLoadFailed;
        _sdk.InitializationCompleted -= HandleInitializationCompleted;
        _sdk.InitializationFailed -= HandleInitializationFailed;
    }

    private void HandleInitializationCompleted() => OnInitializationFinished([]);

    private void HandleInitializationFailed(AdError error) => OnMainLoop(() =>
    {
        VLLog.LogError("Ads: the ad SDK did not start: " + error);
        _initializationTask.TrySetResult(false);
        // A missing or wrong key stays wrong until the settings change: only other failures are worth a new try.
        if (error.Code != AdErrorCodes.InvalidAppKey)
        {
            ScheduleStartRetry();
        }
    });

    private void HandleBannerDisplayed(AdInfo info) => OnMainLoop(() => SetBannerHeight(_sdk.BannerDisplayedHeight));

    private void HandleBannerHidden() => OnMainLoop(() => SetBannerHeight(0f));

    private void SetBannerHeight(float height)
    {
        if (height == BannerHeight)
        {
            return;
        }

        BannerHeight = height;
        OnBannerHeightChanged?.Invoke(height);
    }

    private void HandleBannerClicked(AdInfo info) => OnMainLoop(() => OnAdRevenuePaidEvent(info));

    private void HandleInterstitialOpened(AdInfo info) => OnMainLoop(() =>
    {
        OnAdRevenuePaidEvent(info);
        OnInterstitialAdOpen?.Invoke();
    });

    private void HandleInterstitialClosed(AdInfo info) => OnMainLoop(() =>
    {
        _fullScreenInFlight = false;
        _sdk.LoadInterstitial();
        OnInterstitialAdClosed?.Invoke();
    });

    private void HandleInterstitialShowFailed(AdError error, AdInfo? info) => OnMainLoop(() =>
    {
        _fullScreenInFlight = false;
        VLLog.LogWarning("Ads: the interstitial could not be shown: " + error);
        _sdk.LoadInterstitial();
        OnInterstitialAdShowFailed?.Invoke();
    });

    private void HandleInterstitialLoadFailed(AdError error) => OnMainLoop(() =>
    {
        VLLog.LogMessage("Ads: no interstitial loaded (" + error + "); asking again later");
        if (_interstitialRetryPending || _disposed)
        {
            return;
        }

        _interstitialRetryPending = true;
        RetryInterstitialLoadAsync().Forget("interstitial reload");
    });

    private void HandleRewardedVideoOpened(AdInfo info) => OnMainLoop(() =>
    {
        _rewardEarned = false;
        OnRewardedAdOpen?.Invoke();
    });

    private void HandleRewardedVideoRewarded(AdReward reward, AdInfo info) => OnMainLoop(() => _rewardEarned = true);

    private void HandleRewardedVideoClosed(AdInfo info) => OnMainLoop(() =>
    {
        _fullScreenInFlight = false;
        var success = _rewardEarned;
        _rewardEarned = false;
        OnAdRevenuePaidEvent(info);
        OnRewardedAdClosed?.Invoke(success);
    });

    private void HandleRewardedVideoShowFailed(AdError error, AdInfo? info) => OnMainLoop(() =>
    {
        _fullScreenInFlight = false;
        _rewardEarned = false;
        VLLog.LogWarning("Ads: the rewarded video could not be shown: " + error);
        OnRewardedAdShowFailed?.Invoke();
    });

    private async Task RetryInterstitialLoadAsync()
    {
        try
        {
            // Resumes through the main loop that started the retry, straight from the clock's timer: no thread-pool
            // hop, so a stepped clock's retry lands on the next frame.
            await Task.Delay(InterstitialRetryDelay, _time);
        }
        finally
        {
            OnMainLoop(() =>
            {
                _interstitialRetryPending = false;
                if (!_disposed)
                {
                    _sdk.LoadInterstitial();
                }
            });
        }
    }

    /// <summary>Reports one ad's revenue to the attribution SDK, as ad revenue and as an impression event.</summary>
    private void OnAdRevenuePaidEvent(AdInfo info)
    {
        try
        {
            var additional = new Dictionary<string, string>
            {
                ["country"] = info.Country,
                ["ad_unit"] = info.AdUnit,
                ["ad_type"] = info.AdUnit,
                ["revenue_precision"] = info.RevenuePrecision,
                ["ad_network"] = info.AdNetwork,
                [GameEventsLogger.SessionIdKey] = _session.SessionId,
                [GameEventsLogger.SessionUptimeKey] = _session.SessionUptime.ToString(CultureInfo.InvariantCulture),
            };
            _attribution.Sdk.LogAdRevenue(
                new AdRevenueData(info.AdNetwork, MediationNetwork.DesktopAdMediation, RevenueCurrency, info.Revenue ?? 0),
                additional);

            var values = new Dictionary<string, string>
            {
                ["revenue"] = info.Revenue is { } revenue ? revenue.ToString(CultureInfo.InvariantCulture) : string.Empty,
                ["revenue_precision"] = info.RevenuePrecision,
                ["country"] = info.Country,
                ["network_name"] = info.AdNetwork,
                ["ad_unit"] = info.AdUnit,
                ["ad_type"] = info.AdUnit,
            };
            _eventsLogger.LogEventAf(ImpressionEvent, values);
        }
        catch (Exception e)
        {
            // A revenue report must never keep the ad's own event from being raised.
            VLLog.LogError("Ads: reporting ad revenue failed: " + e);
        }
    }

    private void OnMainLoop(Action work) => _mainLoop.Post(static state => ((Action)state!)(), work);
}
