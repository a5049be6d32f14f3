using Tintvale.Game.Services.Analytics;

namespace Tintvale.Game.Services.Ads;

/// <summary>
/// One interstitial request, paced by real time: at least <see cref="WatchInterstitialInterval"/> seconds after the
/// last interstitial closed and <see cref="WatchRewardedInterval"/> seconds after the last rewarded video closed.
/// </summary>
public sealed class InterstitialAdViewer : AdViewerBase
{
    public const float WatchInterstitialInterval = 35f;
    public const float WatchRewardedInterval = 45f;

    // Only a value indistinguishable from 0 means "never watched".
    private const float ZeroTolerance = 1e-5f;

    private Action? _onWatchListener;

    public InterstitialAdViewer(IGameAnalyticsService gameAnalyticsService, IAdsGateway adsGateway,
        string placement, IGameClock? clock = null)
        : base(gameAnalyticsService, adsGateway, placement, clock)
    {
    }

    /// <summary>
    /// True when the pacing allows an interstitial and the gateway accepted the show. A refused request subscribes
    /// to nothing, so it can never report another ad's close.
    /// </summary>
    public bool WatchAd(Action? listener)
    {
        if (_disposed || !AdsChoice.IsEnabled || !IsAllowedByPacing())
        {
            return false;
        }

        _onWatchListener = listener;
        Subscribe();
        if (_adsGateway.ShowInterstitialAd(_placement))
        {
            return true;
        }

        Unsubscribe();
        _onWatchListener = null;
        return false;
    }

    public bool IsAllowedByPacing()
    {
        var now = _clock.RealtimeSinceStartup;
        var interstitial = _adsGateway.InterstitialAdWatchTime;
        var rewarded = _adsGateway.RewardedAdWatchTime;
        var byInterstitial = IsZero(interstitial) || now > interstitial + WatchInterstitialInterval;
        var byRewarded = IsZero(rewarded) || now > rewarded + WatchRewardedInterval;
        return byInterstitial && byRewarded;
    }

    private protected override void SubscribeEvents()
    {
        _adsGateway.OnInterstitialAdOpen += HandleOpen;
        _adsGateway.OnInterstitialAdClosed += HandleClosed;
        _adsGateway.OnInterstitialAdShowFailed += HandleShowFailed;
    }

    private protected override void UnsubscribeEvents()
    {
        _adsGateway.OnInterstitialAdOpen -= HandleOpen;
        _adsGateway.OnInterstitialAdClosed -= HandleClosed;
        _adsGateway.OnInterstitialAdShowFailed -= HandleShowFailed;
    }

    private protected override void DropListener() => _onWatchListener = null;

    private static bool IsZero(float value) => Math.Abs(value) < ZeroTolerance;

    private void HandleOpen()
    {
        if (!_disposed)
        {
            _gameAnalyticsService.TrackInterstitialAdOpen(_placement);
        }

        FreezeGameTime();
    }

    private void HandleClosed()
    {
        _adsGateway.InterstitialAdWatchTime = _clock.RealtimeSinceStartup;
        ResumeGameTime();
        Unsubscribe();
        if (_disposed)
        {
            return;
        }

        _gameAnalyticsService.TrackInterstitialAdClose(_placement);
        var listener = _onWatchListener;
        _onWatchListener = null;
        listener?.Invoke();
    }

    private void HandleShowFailed()
    {
        Unsubscribe();
        _onWatchListener = null;
    }
}
