/*
 * Checks how the ads gateway turns SDK notifications into game events, attribution calls and
 * retries on the main loop. The fake SDKs and the gateway's event handlers write to one shared
 * log, so a single list shows both what happened and in which order. A test starts the gateway,
 * raises SDK notifications, then steps the headless host, because the gateway's reaction is due in
 * a frame and not at the moment of the raise. Tests about waiting build their own gateway with
 * manual timers and decide themselves when a delay ends.
 */
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Services.Analytics;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Runtime;
using Tintvale.Sdk.AdMediation;
using Tintvale.Sdk.Attribution;
using Tintvale.Sdk.Configuration;

namespace Tintvale.Game.Tests.Services;

public sealed class AdsGatewayTests : IDisposable
{
    private readonly HeadlessHost _host = Headless.NewHost();
    private readonly List<string> _log = [];
    private readonly FakeAdMediationSdk _sdk;
    private readonly FakeAttributionSdk _attribution;
    private readonly MediationAdsGateway _gateway;
    /// <summary>
    /// Taken when the test instance is built; Event compares later callbacks with it to tell the
    /// main loop from the SDK's thread.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public AdsGatewayTests()
    {
        _sdk = new FakeAdMediationSdk(_log);
        _attribution = new FakeAttributionSdk(_log);
        _gateway = new MediationAdsGateway(_sdk, SdkSettings.Defaults, new AttributionController(_attribution, SdkSettings.Defaults),
            new SessionController());
        // These handlers write into the same log as the fake SDKs, which lets a test check a
        // gateway event's place among the SDK calls.
        _gateway.OnInterstitialAdOpen += () => Event("interstitial open");
        _gateway.OnInterstitialAdClosed += () => Event("interstitial closed");
        _gateway.OnRewardedAdOpen += () => Event("rewarded open");
        _gateway.OnRewardedAdClosed += success => Event("rewarded closed " + success);
        _gateway.OnRewardedAdShowFailed += () => Event("rewarded show failed");
    }

    public void Dispose()
    {
        // The gateway goes first, while the host whose frames run its work still exists.
        _gateway.Dispose();
        _host.Dispose();
    }

    [Fact]
    public async Task Initialisation_reported_on_the_sdk_thread_takes_effect_on_the_main_loop()
    {
        var task = _gateway.Initiailze();
        // Attribution is started before the ad SDK, and the banner and interstitial are requested
        // straight after the SDK start without waiting for its result.
        Assert.Equal(["attribution init", "attribution start", "sdk init", "sdk load banner Smart Bottom", "sdk load interstitial"], _log);
        Assert.True(_attribution.IsAdRevenueStarted);

        // Set before the start is reported, so the unavailable answer below can only come from the
        // gateway not being initialised yet.
        _sdk.InterstitialIsReady = true;
        _sdk.RaiseInitialized();
        Assert.NotEqual(_mainThread, _sdk.LastRaiseThreadId);

        // Reported, but not yet handed over: nothing has changed.
        Assert.False(task.IsCompleted);
        Assert.False(_gateway.IsInitialized());
        Assert.False(_gateway.IsInterstitialAdAvailable(AdPlacement.InterstitialAd.LevelStart));
        // The call returns false before initialisation but still reaches the SDK, as the log entry
        // shows.
        Assert.False(_gateway.ShowBanner(AdPlacement.BannerAd.Game));
        Assert.Contains("sdk display banner", _log);

        // One frame is enough to hand the result over, complete the task and open the availability
        // checks.
        _host.StepFrame();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(await task);
        Assert.True(_gateway.IsInitialized());
        Assert.True(_gateway.IsInterstitialAdAvailable(AdPlacement.InterstitialAd.LevelStart));
        Assert.True(_gateway.ShowBanner(AdPlacement.BannerAd.Game));

        // A second game scene starts the gateway again: same task, no second subscription or SDK start.
        _log.Clear();
        Assert.Same(task, _gateway.Initiailze());
        Assert.Empty(_log);
        Assert.Equal(1, _sdk.HandlerCount);
    }

    [Fact]
    public void An_interstitial_is_shown_before_initialisation_when_the_sdk_has_one_ready()
    {
        _gateway.Initiailze();
        _sdk.InterstitialIsReady = true;
        // Availability waits for initialisation, while showing asks only whether the SDK has an ad
        // ready. A caller that checks availability first would therefore miss this early ad.
        Assert.False(_gateway.IsInterstitialAdAvailable("p"));
        Assert.True(_gateway.ShowInterstitialAd("p"));
        Assert.Contains("sdk show interstitial p", _log);
    }

    [Fact]
    public async Task A_failed_sdk_start_ends_the_wait_without_initialising()
    {
        using var logs = new LogCapture();
        var task = _gateway.Initiailze();
        // A failed start completes the task with false instead of faulting it, so code awaiting
        // the start can carry on without ads. The failure is logged as one error.
        _sdk.RaiseInitializationFailed();
        _host.StepFrame();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.False(await task);
        Assert.False(_gateway.IsInitialized());
        Assert.Single(logs.Errors);
    }

    /// <summary>
    /// Each row holds a notification and the exact log it must produce. Revenue is reported when an
    /// interstitial opens, a rewarded video closes or a banner is clicked, and it comes before the
    /// game event. A closed interstitial asks for the next one before the game hears of the close.
    /// The rewarded row ends in False because no reward was raised before it.
    /// </summary>
    public static TheoryData<string, string[]> Notifications => new()
    {
        { "interstitial opened", ["attribution ad revenue", "attribution event impression", "interstitial open (main)"] },
        { "interstitial closed", ["sdk load interstitial", "interstitial closed (main)"] },
        { "rewarded opened", ["rewarded open (main)"] },
        { "rewarded closed", ["attribution ad revenue", "attribution event impression", "rewarded closed False (main)"] },
        { "banner clicked", ["attribution ad revenue", "attribution event impression"] },
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void Each_notification_does_its_work_on_the_main_loop_in_order(string notification, string[] expected)
    {
        _gateway.Initiailze();
        _sdk.RaiseInitialized();
        _host.StepFrame();
        // Drops the start-up calls, so the log compared below holds only what the notification
        // caused.
        _log.Clear();

        Action raise = notification switch
        {
            "interstitial opened" => _sdk.RaiseInterstitialOpened,
            "interstitial closed" => _sdk.RaiseInterstitialClosed,
            "rewarded opened" => _sdk.RaiseRewardedOpened,
            "rewarded closed" => () => _sdk.RaiseRewardedClosed(),
            _ => _sdk.RaiseBannerClicked,
        };
        raise();
        // Raising alone must do nothing; the work waits for the next frame.
        Assert.Empty(_log);

        _host.StepFrame();
        Assert.Equal(expected, _log);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_rewarded_video_succeeds_only_when_it_ran_to_its_end(bool watchedToEnd, bool success)
    {
        _gateway.Initiailze();
        _sdk.RaiseInitialized();
        _sdk.RewardedIsAvailable = true;
        Assert.True(_gateway.ShowRewardedAd(AdPlacement.RewardedAd.GiftTake));

        // Nothing else may start while the video is in flight.
        Assert.False(_gateway.ShowRewardedAd(AdPlacement.RewardedAd.GiftTake));
        Assert.False(_gateway.IsRewardedAdAvailable(AdPlacement.RewardedAd.GiftTake));

        _sdk.RaiseRewardedOpened();
        // The close itself does not say whether the video was watched to its end. Success depends
        // on the reward notification having come before it.
        if (watchedToEnd)
        {
            _sdk.RaiseRewarded();
        }

        _sdk.RaiseRewardedClosed();
        // This frame handles everything raised so far, the initialisation included, and afterwards
        // the gateway accepts another show.
        _host.StepFrame();
        Assert.Contains($"rewarded closed {success} (main)", _log);
        Assert.True(_gateway.IsRewardedAdAvailable(AdPlacement.RewardedAd.GiftTake));
    }

    [Fact]
    public void A_rewarded_video_that_could_not_be_shown_is_reported_and_frees_the_next_show()
    {
        _gateway.Initiailze();
        _sdk.RewardedIsAvailable = true;
        Assert.True(_gateway.ShowRewardedAd("p"));
        // The failure must clear the in-flight state just as a close does, or the second
        // ShowRewardedAd would be refused.
        _sdk.RaiseRewardedShowFailed();
        _host.StepFrame();
        Assert.Contains("rewarded show failed (main)", _log);
        Assert.True(_gateway.ShowRewardedAd("p"));
    }

    /// <summary>
    /// A missing revenue is reported differently in the two places: as 0.0 in the ad revenue data,
    /// but as an empty text in the impression event. A known value such as 0.25 appears in both.
    /// </summary>
    [Theory]
    [InlineData(0.25, 0.25, "0.25")]
    [InlineData(null, 0.0, "")]
    public void Revenue_goes_to_attribution_as_ad_revenue_and_an_impression(double? revenue, double reported, string text)
    {
        _gateway.Initiailze();
        _sdk.RaiseRewardedClosed(revenue);
        _host.StepFrame();

        var (data, parameters) = Assert.Single(_attribution.Revenues);
        Assert.Equal(new AdRevenueData("TestNet", MediationNetwork.DesktopAdMediation, "USD", reported), data);
        // Both key lists are compared in order, so adding, renaming or moving a parameter fails
        // here.
        Assert.Equal(["country", "ad_unit", "ad_type", "revenue_precision", "ad_network", "session_id", "session_uptime"],
            parameters!.Keys);
        Assert.Equal("rewarded_video", parameters["ad_type"]);

        var (name, values) = Assert.Single(_attribution.Events);
        Assert.Equal("impression", name);
        Assert.Equal(["revenue", "revenue_precision", "country", "network_name", "ad_unit", "ad_type", "session_id", "session_uptime"],
            values!.Keys);
        Assert.Equal(text, values["revenue"]);
        Assert.Equal("TestNet", values["network_name"]);
        Assert.Equal(36, values["session_id"].Length);
    }

    [Fact]
    public void An_interstitial_that_found_no_fill_is_asked_for_again_later()
    {
        var timers = new ManualTimers();
        // The fixture's own gateway is left unstarted; this one takes the manual timers, so no
        // real time has to pass.
        using var gateway = new MediationAdsGateway(_sdk, SdkSettings.Defaults,
            new AttributionController(_attribution, SdkSettings.Defaults), new SessionController(), time: timers);
        gateway.Initiailze();
        _log.Clear();

        _sdk.RaiseInterstitialLoadFailed();
        _sdk.RaiseInterstitialLoadFailed();
        _host.StepFrame();

        // Both failures share one retry, 15 s later.
        Assert.Equal(1, timers.Pending);
        // One second short of the delay nothing may be requested. The frames are stepped first, so
        // that a retry sent too early would have reached the log.
        timers.Advance(TimeSpan.FromSeconds(14));
        _host.StepFrames(2);
        Assert.Empty(_log);

        timers.Advance(MediationAdsGateway.InterstitialRetryDelay);
        _host.RunUntil(() => _log.Count > 0, 2);
        Assert.Equal(["sdk load interstitial"], _log);
    }

    [Fact]
    public void A_failed_start_is_tried_again_after_growing_waits_until_the_sdk_comes_up()
    {
        var timers = new ManualTimers();
        using var gateway = new MediationAdsGateway(_sdk, SdkSettings.Defaults,
            new AttributionController(_attribution, SdkSettings.Defaults), new SessionController(), time: timers);
        gateway.Initiailze();
        // A retry repeats the ad SDK's start and both load requests, but not the attribution start
        // that the first call also makes.
        string[] start = ["sdk init", "sdk load banner Smart Bottom", "sdk load interstitial"];
        // The waits grow from 5 to 15 to 60 seconds, and the fourth failure waits 60 again. In the
        // first round an advance of 4 s starts nothing and the following advance of 5 s does.
        foreach (var seconds in new[] { 5, 15, 60, 60 })
        {
            _log.Clear();
            _sdk.RaiseInitializationFailed(520, "network unreachable");
            // The failure is handled on the main loop, so the retry timer exists only after some
            // frames. Advancing the clock before that would miss it.
            _host.RunUntil(() => timers.Pending == 1, 2);
            timers.Advance(TimeSpan.FromSeconds(seconds - 1));
            _host.StepFrames(2);
            Assert.Empty(_log);
            timers.Advance(TimeSpan.FromSeconds(seconds));
            _host.RunUntil(() => _log.Count >= 3, 2);
            Assert.Equal(start, _log);
        }

        _sdk.RaiseInitialized();
        _host.RunUntil(gateway.IsInitialized, 2);
        // Coming up clears the count left by the four failures and leaves no retry waiting.
        Assert.Equal(0, gateway.FailedStarts);
        Assert.Equal(0, timers.Pending);
    }

    [Fact]
    public void A_start_refused_for_its_key_is_not_tried_again()
    {
        var timers = new ManualTimers();
        using var gateway = new MediationAdsGateway(_sdk, SdkSettings.Defaults,
            new AttributionController(_attribution, SdkSettings.Defaults), new SessionController(), time: timers);
        var task = gateway.Initiailze();
        // Raised without arguments, the failure stands for a refused key, unlike the network error
        // with code 520 in the retry test. It is not counted in FailedStarts and sets no timer.
        _sdk.RaiseInitializationFailed();
        _host.RunUntil(() => task.IsCompleted, 2);
        // Extra frames after completion give a wrongly scheduled retry the chance to show up as a
        // pending timer.
        _host.StepFrames(2);
        Assert.Equal(0, timers.Pending);
        Assert.Equal(0, gateway.FailedStarts);
    }

    [Fact]
    public void Setting_test_mode_has_no_effect_and_only_the_stored_switch_turns_it_on()
    {
        var store = _host.Store;
        Assert.False(_gateway.IsTestModeEnabled());
        // The setter neither writes the key nor changes the answer, in either direction. The
        // stored value is read on each query, and only 1 turned test mode on here: a missing key
        // and 2 both read as off.
        _gateway.SetTestModeEnabled(true);
        Assert.False(store.HasKey(AdsSettings.PrefsKeys.IsAdTestModeEnabled));
        Assert.False(_gateway.IsTestModeEnabled());

        store.SetInt(AdsSettings.PrefsKeys.IsAdTestModeEnabled, 1);
        Assert.True(_gateway.IsTestModeEnabled());
        _gateway.SetTestModeEnabled(false);
        Assert.True(_gateway.IsTestModeEnabled());

        store.SetInt(AdsSettings.PrefsKeys.IsAdTestModeEnabled, 2);
        Assert.False(_gateway.IsTestModeEnabled());
    }

    /// <summary>
    /// An entry is marked main only if it ran on the test's thread while a game runtime was
    /// current; either one missing gives the other suffix.
    /// </summary>
    private void Event(string text) =>
        _log.Add(text + (Environment.CurrentManagedThreadId == _mainThread && GameRuntime.Current is not null ? " (main)" : " (other)"));
}
