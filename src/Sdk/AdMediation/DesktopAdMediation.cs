/*
 * Plays the part of an ad network inside the process, taking banners, interstitials and rewarded
 * videos through a timed load, a fill decision and a show. Init arms a timer through After, and
 * CompleteInitialization then starts the loads asked for earlier plus the first rewarded video.
 * Each load arms another timer, whose step draws from AdFillDecider, stores a filled ad under
 * _lock and raises the outcome. ShowFullScreen moves a stored ad into a FullScreenAdSession, which
 * reports back through IFullScreenAdOwner. The presenter is called outside _lock, and events leave
 * through Raise.
 */
using Tintvale.Platform.Runtime;
using Tintvale.Sdk.Common;

namespace Tintvale.Sdk.AdMediation;

/// <summary>
/// The ad-mediation SDK on the desktop: a local "network" that fills requests by the configured fill mode and
/// shows its ads through an <see cref="IAdPresenter"/>. Initialisation, loads and retries take real (injectable)
/// time; every notification is raised on the SDK's own callback thread, in order.
/// </summary>
public sealed class DesktopAdMediation : IAdMediationSdk, IFullScreenAdOwner, IDisposable
{
    public const string NetworkName = "DesktopDemo";
    public const string InstanceName = "desktop-demo";
    public const string RevenuePrecision = "exact";
    public const string RewardName = "Reward";

    /// <summary>
    /// Guards the mutable state below. A session calls the owner methods while holding its own
    /// lock, and some of them then take this one, so the order is session lock first, this lock
    /// second. Calling Opened, Closed, Failed or State on a session while holding this lock could
    /// deadlock.
    /// </summary>
    private readonly object _lock = new();
    private readonly DesktopAdMediationOptions _options;
    private readonly IAdPresenter _presenter;
    private readonly ISdkLog _log;
    private readonly TimeProvider _time;
    private readonly AdFillDecider _fill;
    private readonly SdkCallbackThread _callbacks;
    /// <summary>
    /// Timers armed or about to be armed. Membership is the permission to run: a timer callback
    /// goes ahead only if it can remove its own timer, so clearing the set in Dispose stops a
    /// callback that has fired but not yet taken the lock.
    /// </summary>
    private readonly HashSet<ITimer> _timers = [];
    private readonly string _country;

    private InitState _init;
    private bool _disposed;

    /// <summary>
    /// Set by a LoadBanner that came before initialisation and by each load that starts.
    /// DestroyBanner clears it, which makes a load in flight drop its result.
    /// </summary>
    private bool _bannerRequested;
    private bool _bannerLoading;
    /// <summary>
    /// Remembers a DisplayBanner made while no banner was loaded, so that the load can present the
    /// banner itself once it fills.
    /// </summary>
    private bool _bannerWanted;
    private BannerAdSession? _banner;
    private BannerSize _bannerSize = BannerSize.Smart;
    private bool _bannerOnScreen;

    private bool _interstitialRequested;
    private bool _interstitialLoading;
    /// <summary>
    /// The loaded ad waiting to be shown, or null. It doubles as the readiness flag, and a show
    /// empties it, so one fill serves one show.
    /// </summary>
    private AdInfo? _interstitial;

    private bool _rewardedLoading;
    private AdInfo? _rewarded;

    /// <summary>
    /// Taken when an ad is handed to the presenter, not when it opens, so a second show is refused
    /// even while the first is still pending. OnClosed and OnFailed free it.
    /// </summary>
    private FullScreenAdSession? _showing;

    public DesktopAdMediation(DesktopAdMediationOptions options, IAdPresenter presenter, ISdkLog? log = null,
        TimeProvider? time = null)
    {
        _options = options;
        _presenter = presenter;
        _log = log ?? PlatformSdkLog.Instance;
        _time = time ?? TimeProvider.System;
        // Without a configured seed, a rate gives a different run of fills each time. With one,
        // the decisions repeat in the order in which loads finish, whichever formats those loads
        // are for.
        _fill = new AdFillDecider(options.Fill, options.FillSeed ?? Random.Shared.Next());
        _callbacks = new SdkCallbackThread("Ad mediation callbacks", _log);
        _country = CountryOfLocale();
    }

    private enum InitState
    {
        NotStarted,
        Initializing,
        Initialized,
        Failed,
    }

    public event Action? InitializationCompleted;

    public event Action<AdError>? InitializationFailed;

    public event Action<AdInfo>? BannerLoaded;

    public event Action<AdError>? BannerLoadFailed;

    public event Action<AdInfo>? BannerClicked;

    public event Action<AdInfo>? BannerDisplayed;

    public event Action? BannerHidden;

    public event Action<AdInfo>? InterstitialReady;

    public event Action<AdError>? InterstitialLoadFailed;

    public event Action<AdInfo>? InterstitialOpened;

    public event Action<AdError, AdInfo?>? InterstitialShowFailed;

    public event Action<AdInfo>? InterstitialClicked;

    public event Action<AdInfo>? InterstitialClosed;

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action<AdInfo>? RewardedVideoOpened;

    public event Action<AdError, AdInfo?>? RewardedVideoShowFailed;

    public event Action<AdInfo>? RewardedVideoClicked;

    public event Action<AdReward, AdInfo>? RewardedVideoRewarded;

    public event Action<AdInfo>? RewardedVideoClosed;

    /// <summary>The thread every notification is raised on.</summary>
    public int CallbackThreadId => _callbacks.ManagedThreadId;

    public bool IsInitialized
    {
        get
        {
            lock (_lock)
            {
                return _init == InitState.Initialized;
            }
        }
    }

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public FullScreenAdSession? CurrentFullScreenAd
    {
        get
        {
            lock (_lock)
            {
                return _showing;
            }
        }
    }

    /// <summary>Completes once every notification raised so far has been delivered.</summary>
    public Task WhenCallbacksIdleAsync() => _callbacks.WhenIdleAsync();

    /// <summary>True while notifications are queued or being raised on the callback thread.</summary>
    public bool AreCallbacksBusy => _callbacks.IsBusy;

    public void Init(string appKey)
    {
        lock (_lock)
        {
            // A start that failed may be tried again; one under way or done is not repeated.
            if (_init is InitState.Initializing or InitState.Initialized)
            {
                _log.Warning("ad mediation: Init called again; ignored");
                return;
            }

            if (string.IsNullOrWhiteSpace(appKey))
            {
                _init = InitState.Failed;
                _log.Error("ad mediation: no application key; ads stay off");
                var error = new AdError(AdErrorCodes.InvalidAppKey, "missing application key");
                Raise(() => InitializationFailed?.Invoke(error));
                return;
            }

            _init = InitState.Initializing;
        }

        // With the default options initialisation ends 500 ms from here and the first rewarded
        // load 300 ms later, so a rewarded video can be available about 800 ms after Init.
        After(_options.InitializationDelay, CompleteInitialization);
    }

    public float BannerDisplayedHeight
    {
        get
        {
            lock (_lock)
            {
                // Follows the size last passed to LoadBanner: 160 for Smart and 130 for Standard
                // while a banner shows, otherwise 0.
                return _bannerOnScreen ? BannerSizes.HeightOf(_bannerSize) : 0f;
            }
        }
    }

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        lock (_lock)
        {
            _bannerSize = size;
            if (_init != InitState.Initialized)
            {
                _bannerRequested = true;
                return;
            }
        }

        StartBannerLoad();
    }

    public void DisplayBanner()
    {
        BannerAdSession? banner;
        lock (_lock)
        {
            // The wish is written and the banner read under one lock, and a finishing load does
            // the reverse under the same lock. Whichever comes second sees what the other wrote,
            // so a banner that loads at this moment is still presented.
            _bannerWanted = true;
            banner = _banner;
        }

        if (banner is not null)
        {
            PresentBanner(banner);
        }
    }

    public void HideBanner()
    {
        lock (_lock)
        {
            _bannerWanted = false;
        }

        // The loaded banner stays in _banner, so a later DisplayBanner shows it again without
        // another load.
        RemoveBanner();
    }

    public void DestroyBanner()
    {
        lock (_lock)
        {
            _bannerWanted = false;
            // Before initialisation this withdraws the queued request; during a load it makes the
            // finished step return without storing a banner or raising an event.
            _bannerRequested = false;
            _banner = null;
        }

        RemoveBanner();
    }

    // Whoever lays out the screen hears when the strip appears and leaves, so its controls can make room for it.
    private void PresentBanner(BannerAdSession banner)
    {
        bool announce;
        lock (_lock)
        {
            // Only the change from hidden to shown is announced. Calling DisplayBanner twice
            // reaches the presenter twice but raises BannerDisplayed once.
            announce = !_bannerOnScreen;
            _bannerOnScreen = true;
        }

        _presenter.ShowBanner(banner);
        if (announce)
        {
            var info = banner.Info;
            Raise(() => BannerDisplayed?.Invoke(info));
        }
    }

    private void RemoveBanner()
    {
        bool announce;
        lock (_lock)
        {
            announce = _bannerOnScreen;
            _bannerOnScreen = false;
        }

        // Called even when no banner was on screen; just the BannerHidden event depends on the
        // earlier state.
        _presenter.HideBanner();
        if (announce)
        {
            Raise(() => BannerHidden?.Invoke());
        }
    }

    public void LoadInterstitial()
    {
        lock (_lock)
        {
            if (_init != InitState.Initialized)
            {
                // Kept until CompleteInitialization picks it up. It also survives an Init that
                // failed for lack of a key, so a later successful Init still serves it.
                _interstitialRequested = true;
                return;
            }
        }

        StartInterstitialLoad();
    }

    public bool IsInterstitialReady()
    {
        lock (_lock)
        {
            return _interstitial is not null;
        }
    }

    public void ShowInterstitial(string placement) => ShowFullScreen(AdFormat.Interstitial, placement);

    public bool IsRewardedVideoAvailable()
    {
        lock (_lock)
        {
            return _rewarded is not null;
        }
    }

    public void ShowRewardedVideo(string placement) => ShowFullScreen(AdFormat.RewardedVideo, placement);

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            // Set in the same locked section that empties the timer set, so After can't add a
            // timer once the set has been cleared.
            _disposed = true;
            foreach (var timer in _timers)
            {
                timer.Dispose();
            }

            _timers.Clear();
        }

        // Done after _lock is released, because a handler still running on the callback thread may
        // call members that need it.
        _callbacks.Dispose();
    }

    void IFullScreenAdOwner.OnOpened(FullScreenAdSession session)
    {
        var info = session.Info;
        if (session.IsRewarded)
        {
            Raise(() => RewardedVideoOpened?.Invoke(info));
        }
        else
        {
            Raise(() => InterstitialOpened?.Invoke(info));
        }
    }

    void IFullScreenAdOwner.OnCompleted(FullScreenAdSession session)
    {
        // The end of an interstitial's countdown raises nothing. For a rewarded video the session
        // completes before it closes, so the reward is queued ahead of RewardedVideoClosed.
        if (session.IsRewarded)
        {
            var info = session.Info;
            var reward = new AdReward(session.Placement, RewardName, 1);
            Raise(() => RewardedVideoRewarded?.Invoke(reward, info));
        }
    }

    void IFullScreenAdOwner.OnClosed(FullScreenAdSession session)
    {
        lock (_lock)
        {
            // The slot is freed before the closed event is queued, so a handler of that event can
            // show the next ad without being told that another one is on screen.
            if (ReferenceEquals(_showing, session))
            {
                _showing = null;
            }
        }

        var info = session.Info;
        if (session.IsRewarded)
        {
            Raise(() => RewardedVideoClosed?.Invoke(info));
            StartRewardedLoad();
        }
        else
        {
            Raise(() => InterstitialClosed?.Invoke(info));
        }
    }

    void IFullScreenAdOwner.OnFailed(FullScreenAdSession session, string reason)
    {
        lock (_lock)
        {
            if (ReferenceEquals(_showing, session))
            {
                _showing = null;
            }
        }

        _log.Warning($"ad mediation: the {AdUnits.Of(session.Format)} could not be shown: {reason}");
        var error = new AdError(AdErrorCodes.ShowFailed, reason);
        var info = session.Info;
        if (session.IsRewarded)
        {
            Raise(() => RewardedVideoShowFailed?.Invoke(error, info));
            // The failed show has already used up the loaded video, so a replacement is fetched
            // here just as after a close. An interstitial gets no such reload; the caller has to
            // ask again.
            StartRewardedLoad();
        }
        else
        {
            Raise(() => InterstitialShowFailed?.Invoke(error, info));
        }
    }

    void IFullScreenAdOwner.OnClicked(FullScreenAdSession session)
    {
        var info = session.Info;
        if (session.IsRewarded)
        {
            Raise(() => RewardedVideoClicked?.Invoke(info));
        }
        else
        {
            Raise(() => InterstitialClicked?.Invoke(info));
        }
    }

    // The region of the player's locale setting, not a location.
    private static string CountryOfLocale() => SystemLocale.Region ?? "ZZ";

    private void CompleteInitialization()
    {
        bool loadBanner;
        bool loadInterstitial;
        lock (_lock)
        {
            // Must come before StartRewardedLoad below, which does nothing unless the state is
            // Initialized.
            _init = InitState.Initialized;
            loadBanner = _bannerRequested;
            loadInterstitial = _interstitialRequested;
            _interstitialRequested = false;
        }

        _log.Info("ad mediation: initialised");
        Raise(() => InitializationCompleted?.Invoke());
        if (loadBanner)
        {
            StartBannerLoad();
        }

        if (loadInterstitial)
        {
            StartInterstitialLoad();
        }

        StartRewardedLoad();
    }

    private void StartBannerLoad()
    {
        lock (_lock)
        {
            // One load at a time, and none while a banner is held, so repeated requests and a
            // retry that comes due late fold into the one already there.
            if (_bannerLoading || _banner is not null)
            {
                return;
            }

            _bannerRequested = true;
            _bannerLoading = true;
        }

        After(_options.LoadDelay, () =>
        {
            // Drawn before the check for a destroyed banner, so an abandoned load still uses up
            // one decision of a seeded sequence.
            var filled = _fill.NextFill();
            BannerAdSession? loaded = null;
            BannerAdSession? show = null;
            lock (_lock)
            {
                _bannerLoading = false;
                if (!_bannerRequested)
                {
                    return; // destroyed while loading
                }

                if (filled)
                {
                    loaded = _banner = new BannerAdSession(NewInfo(AdFormat.Banner, null), OnBannerClicked);
                    show = _bannerWanted ? loaded : null;
                }
            }

            if (loaded is not null)
            {
                var info = loaded.Info;
                Raise(() => BannerLoaded?.Invoke(info));
                if (show is not null)
                {
                    PresentBanner(show);
                }
            }
            else
            {
                var error = NoFill(AdFormat.Banner);
                Raise(() => BannerLoadFailed?.Invoke(error));
                // By default the next decision falls 15.3 s after this one: 15 s of waiting and
                // 300 ms of loading.
                After(_options.RetryDelay, StartBannerLoad);
            }
        });
    }

    private void StartInterstitialLoad()
    {
        lock (_lock)
        {
            if (_interstitialLoading || _interstitial is not null)
            {
                return;
            }

            _interstitialLoading = true;
        }

        After(_options.LoadDelay, () =>
        {
            var filled = _fill.NextFill();
            var info = NewInfo(AdFormat.Interstitial, null);
            lock (_lock)
            {
                _interstitialLoading = false;
                _interstitial = filled ? info : null;
            }

            if (filled)
            {
                Raise(() => InterstitialReady?.Invoke(info));
            }
            else
            {
                // Unlike banners and rewarded videos, an unfilled interstitial is not retried
                // here; another LoadInterstitial is needed.
                var error = NoFill(AdFormat.Interstitial);
                Raise(() => InterstitialLoadFailed?.Invoke(error));
            }
        });
    }

    private void StartRewardedLoad()
    {
        lock (_lock)
        {
            if (_rewardedLoading || _rewarded is not null || _init != InitState.Initialized)
            {
                return;
            }

            _rewardedLoading = true;
        }

        After(_options.LoadDelay, () =>
        {
            var filled = _fill.NextFill();
            lock (_lock)
            {
                _rewardedLoading = false;
                _rewarded = filled ? NewInfo(AdFormat.RewardedVideo, null) : null;
            }

            if (filled)
            {
                Raise(() => RewardedVideoAvailabilityChanged?.Invoke(true));
            }
            else
            {
                // No failure event exists for this format, so a miss is silent and availability
                // simply stays false until a retry fills.
                After(_options.RetryDelay, StartRewardedLoad);
            }
        });
    }

    private void ShowFullScreen(AdFormat format, string placement)
    {
        var rewarded = format == AdFormat.RewardedVideo;
        FullScreenAdSession? session = null;
        AdError? error = null;
        lock (_lock)
        {
            var loaded = rewarded ? _rewarded : _interstitial;
            // Checked first, so a show during another ad reports 521 even if nothing is loaded,
            // and an ad that is loaded stays available. With no ad showing or loaded, the code is
            // 508 before initialisation and 520 after it.
            if (_showing is not null)
            {
                error = new AdError(AdErrorCodes.AnotherAdShowing, "another full-screen ad is on screen");
            }
            else if (loaded is null)
            {
                error = _init == InitState.Initialized
                    ? new AdError(AdErrorCodes.NoAdToShow, $"no {AdUnits.Of(format)} is loaded")
                    : new AdError(AdErrorCodes.NotInitialized, "the SDK is not initialised");
            }
            else
            {
                var duration = rewarded ? _options.RewardedDuration : _options.InterstitialDuration;
                // Ads are loaded without a placement, since it is known only now; the copy made
                // here carries it into the session's events.
                session = new FullScreenAdSession(format, placement, duration, loaded with { Placement = placement },
                    _time, this);
                _showing = session;
                if (rewarded)
                {
                    _rewarded = null;
                }
                else
                {
                    _interstitial = null;
                }
            }
        }

        if (error is not null)
        {
            if (rewarded)
            {
                Raise(() => RewardedVideoShowFailed?.Invoke(error, null));
            }
            else
            {
                Raise(() => InterstitialShowFailed?.Invoke(error, null));
            }

            return;
        }

        if (rewarded)
        {
            // Queued before the presenter gets the session, so listeners hear that the video is
            // gone before they hear that it opened.
            Raise(() => RewardedVideoAvailabilityChanged?.Invoke(false));
        }

        try
        {
            _presenter.ShowFullScreen(session!);
        }
        catch (Exception e)
        {
            // Leads to OnFailed, which frees _showing and raises error 522. The session ignores
            // the call once it has left Pending, so a failure the presenter has already reported
            // is not raised twice.
            session!.Failed(e.Message);
        }
    }

    private void OnBannerClicked(BannerAdSession banner)
    {
        var info = banner.Info;
        Raise(() => BannerClicked?.Invoke(info));
    }

    private AdInfo NewInfo(AdFormat format, string? placement) => new(format, AdUnits.Of(format), NetworkName,
        InstanceName, _country, 0.0, RevenuePrecision, placement);

    private static AdError NoFill(AdFormat format) => new(AdErrorCodes.NoFill, $"no fill for the {AdUnits.Of(format)}");

    private void Raise(Action notification) => _callbacks.Post(notification);

    /// <summary>
    /// Runs a step once after the delay, unless Dispose comes first. The step runs outside _lock on
    /// the time provider's timer callback, so it takes the lock itself where it touches state.
    /// </summary>
    private void After(TimeSpan delay, Action action)
    {
        ITimer? timer = null;
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            // Armed only once the set holds it, so the callback always finds its own timer.
            timer = _time.CreateTimer(_ =>
            {
                lock (_lock)
                {
                    if (_disposed || !_timers.Remove(timer!))
                    {
                        return;
                    }
                }

                timer!.Dispose();
                // An exception escaping a system timer callback would end the process, so it is
                // logged here instead; whatever the step had left to do is lost.
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    _log.Error($"ad mediation: internal step failed: {e}");
                }
            }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            _timers.Add(timer);
        }

        try
        {
            timer.Change(delay, Timeout.InfiniteTimeSpan);
        }
        catch (ObjectDisposedException)
        {
            // Disposed in between: nothing more happens.
        }
    }
}
