/*
 * Drives DesktopAdMediation from initialisation to the closing of an ad with a fake clock and a
 * scripted presenter instead of a real screen. Create turns the SDK's events into short strings in
 * one queue, and CreateInitialised goes on to initialise and load. A test then moves the clock,
 * plays the part of the player by calling methods on the sessions the presenter was given, and
 * compares the queue. Callbacks arrive on the SDK's own thread, so a test awaits
 * WhenCallbacksIdleAsync, or a task that a handler completes, before it checks what was reported.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Time.Testing;
using Tintvale.Sdk.AdMediation;
using Tintvale.Sdk.Configuration;

namespace Tintvale.Sdk.Tests;

public sealed class AdMediationTests : IDisposable
{
    /// <summary>
    /// The boundary behind the 9.999 and 10.0 rows of the payout test; change it and those rows
    /// must move too.
    /// </summary>
    private static readonly TimeSpan s_rewardedLength = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan s_interstitialLength = TimeSpan.FromSeconds(5);

    private readonly FakeTimeProvider _time = new();
    private readonly ScriptedPresenter _presenter = new();
    private readonly RecordingLog _log = new();
    /// <summary>
    /// Concurrent because handlers add to it on the callback thread while the test thread reads or
    /// clears it.
    /// </summary>
    private readonly ConcurrentQueue<string> _events = new();
    /// <summary>
    /// Set by Create. It stays null in the fill rate test, which builds no SDK but is still
    /// disposed.
    /// </summary>
    private DesktopAdMediation? _sdk;

    public void Dispose() => _sdk?.Dispose();

    [Fact]
    public async Task Initialisation_completes_after_its_delay_and_is_reported_on_the_sdk_thread()
    {
        var sdk = Create(AdFillMode.Always);
        // Continuations must not run inline: the test could then resume on the callback thread
        // itself, and the check that the two thread ids differ would fail.
        var reported = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        sdk.InitializationCompleted += () => reported.TrySetResult(Environment.CurrentManagedThreadId);

        sdk.Init("123456789");
        // One millisecond short of the 500 ms delay; the single millisecond added further down
        // reaches it.
        _time.Advance(TimeSpan.FromMilliseconds(499));
        // Draining the callbacks first means the checks below see an event that came too early,
        // rather than one still waiting in the queue.
        await sdk.WhenCallbacksIdleAsync();
        Assert.False(sdk.IsInitialized);
        Assert.False(reported.Task.IsCompleted);

        _time.Advance(TimeSpan.FromMilliseconds(1));
        var thread = await Wait.For(reported.Task);
        Assert.True(sdk.IsInitialized);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(sdk.CallbackThreadId, thread);
    }

    [Fact]
    public async Task A_blank_key_fails_initialisation_and_nothing_loads()
    {
        var sdk = Create(AdFillMode.Always);
        var failed = new TaskCompletionSource<AdError>();
        sdk.InitializationFailed += e => failed.TrySetResult(e);

        sdk.Init(" ");
        sdk.LoadInterstitial();
        // Ten times the 500 ms start delay, so a load wrongly accepted after the failed start has
        // time to turn up.
        _time.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(AdErrorCodes.InvalidAppKey, (await Wait.For(failed.Task)).Code);
        Assert.False(sdk.IsInitialized);
        Assert.False(sdk.IsInterstitialReady());
        Assert.False(sdk.IsRewardedVideoAvailable());

        // A failed start may be tried again.
        var completed = new TaskCompletionSource<bool>();
        sdk.InitializationCompleted += () => completed.TrySetResult(true);
        // The same instance is used again, so a failed start must leave no state behind that
        // blocks a second Init.
        sdk.Init("abc123def");
        _time.Advance(TimeSpan.FromSeconds(5));
        await Wait.For(completed.Task);
        Assert.True(sdk.IsInitialized);
    }

    [Theory]
    [InlineData("always", true)]
    [InlineData("never", false)]
    public async Task Fill_mode_decides_whether_ads_load(string fill, bool filled)
    {
        // Attribute arguments must be constants, so the rows carry text and the mode is parsed
        // here.
        AdFillMode.TryParse(fill, out var mode);
        var sdk = await CreateInitialised(mode);

        Assert.Equal(filled, sdk.IsInterstitialReady());
        Assert.Equal(filled, sdk.IsRewardedVideoAvailable());
        Assert.Equal(filled, _presenter.Banner is not null);
        // Both lists are in sorted order because the events are sorted before the comparison: the
        // order in which the formats load is not tested. Without fill there is no rewarded entry
        // at all, since availability was false from the start and does not change.
        string[] expected = filled
            ? ["banner loaded", "interstitial ready", "rewarded available"]
            : ["banner load failed", "interstitial load failed"];
        Assert.Equal(expected, _events.Where(e => !e.StartsWith("init", StringComparison.Ordinal)).Order());
    }

    [Fact]
    public void A_fill_rate_fills_about_that_share_and_replays_with_the_same_seed()
    {
        var rate = AdFillMode.WithRate(0.3);
        var first = new AdFillDecider(rate, seed: 1234);
        var again = new AdFillDecider(rate, seed: 1234);
        // Stored as an array because each NextFill moves the decider on, and the same draws are
        // needed for both the replay check and the count.
        var draws = Enumerable.Range(0, 10_000).Select(_ => first.NextFill()).ToArray();

        Assert.Equal(draws, Enumerable.Range(0, 10_000).Select(_ => again.NextFill()));
        // 3,000 fills are expected from 10,000 draws. The standard deviation is about 46, so the
        // allowed 200 either way is more than four of them, and the fixed seed makes the result
        // the same on each run.
        Assert.InRange(draws.Count(d => d) / 10_000.0, 0.28, 0.32);
        Assert.All(Enumerable.Range(0, 100), _ => Assert.True(new AdFillDecider(AdFillMode.WithRate(1), 1).NextFill()));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.False(new AdFillDecider(AdFillMode.WithRate(0), 1).NextFill()));
    }

    [Theory]
    // seconds on screen before the close, whether the video pays
    [InlineData(0.0, false)]
    [InlineData(3.0, false)]
    [InlineData(9.999, false)]
    [InlineData(10.0, true)]
    [InlineData(25.0, true)]
    public async Task A_rewarded_video_pays_only_when_it_ran_to_its_end(double secondsShown, bool pays)
    {
        var sdk = await CreateInitialised(AdFillMode.Always);
        // Drops the initialisation and load events, so that the full sequence compared below
        // starts with the show.
        _events.Clear();

        sdk.ShowRewardedVideo("reward_gift_take");
        // The presenter has already called Opened on this session, so its countdown is running
        // from here.
        var session = Assert.Single(_presenter.FullScreen);
        _time.Advance(TimeSpan.FromSeconds(secondsShown));
        session.Closed();
        await sdk.WhenCallbacksIdleAsync();

        Assert.Equal(pays, session.WatchedToEnd);
        // Order counts here: availability drops before the ad opens, and the reward comes before
        // the close. At 9.999 s the reward line is missing and the rest is unchanged; at 25 s it
        // still appears just once.
        Assert.Equal(
            pays
                ? ["rewarded available: False", "rewarded opened reward_gift_take", "rewarded reward_gift_take Reward x1", "rewarded closed reward_gift_take"]
                : ["rewarded available: False", "rewarded opened reward_gift_take", "rewarded closed reward_gift_take"],
            _events);
    }

    [Fact]
    public async Task The_reward_arrives_when_the_countdown_ends_even_before_the_player_closes()
    {
        var sdk = await CreateInitialised(AdFillMode.Always);
        sdk.ShowRewardedVideo("reward_chest_open");
        var session = Assert.Single(_presenter.FullScreen);

        _time.Advance(TimeSpan.FromSeconds(4));
        Assert.Equal(TimeSpan.FromSeconds(6), session.Remaining);
        // 4 s and 6 s add up to the full 10 s, and nothing has closed the ad yet.
        _time.Advance(TimeSpan.FromSeconds(6));
        await sdk.WhenCallbacksIdleAsync();

        Assert.Equal(FullScreenAdState.Completed, session.State);
        Assert.Equal(TimeSpan.Zero, session.Remaining);
        Assert.Contains("rewarded reward_chest_open Reward x1", _events);
        Assert.DoesNotContain("rewarded closed reward_chest_open", _events);

        session.Closed();
        // A repeated close must raise neither a second closed event nor a second reward.
        session.Closed();
        await sdk.WhenCallbacksIdleAsync();
        Assert.Single(_events, "rewarded closed reward_chest_open");
        Assert.Single(_events, "rewarded reward_chest_open Reward x1");
    }

    [Fact]
    public async Task The_countdown_is_real_time_and_stands_still_before_the_ad_is_on_screen()
    {
        var sdk = await CreateInitialised(AdFillMode.Always);
        // The presenter now accepts the ad without calling Opened, like a screen that is still
        // preparing it.
        _presenter.OpenOnShow = false;
        sdk.ShowInterstitial("inter_level_complete");
        var session = Assert.Single(_presenter.FullScreen);

        // Six times the length of the ad, yet Remaining stays at 5 s. After Opened, 2 s on the
        // clock leave 3 s.
        _time.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(s_interstitialLength, session.Remaining);
        session.Opened();
        _time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(TimeSpan.FromSeconds(3), session.Remaining);
    }

    [Fact]
    public async Task After_a_rewarded_video_closes_the_next_one_loads_by_itself()
    {
        var sdk = await CreateInitialised(AdFillMode.Always);
        sdk.ShowRewardedVideo("reward_undo_hints_replenish");
        Assert.False(sdk.IsRewardedVideoAvailable());
        _presenter.FullScreen.Single().Closed();

        // Time for the reload that the close sets off; the test itself asks for no load.
        _time.Advance(TimeSpan.FromSeconds(1));
        Assert.True(sdk.IsRewardedVideoAvailable());
    }

    [Fact]
    public async Task Showing_without_a_loaded_ad_or_over_another_ad_fails_without_reaching_the_screen()
    {
        var sdk = await CreateInitialised(AdFillMode.Always);
        sdk.ShowInterstitial("inter_level_start");
        sdk.ShowRewardedVideo("reward_add_bottle_use");
        sdk.ShowInterstitial("inter_level_restart");
        await sdk.WhenCallbacksIdleAsync();

        Assert.Single(_presenter.FullScreen);
        Assert.Contains($"rewarded show failed {AdErrorCodes.AnotherAdShowing}", _events);
        // The interstitial is already used up as well, but the code reported is AnotherAdShowing:
        // an open ad is reported ahead of a missing one.
        Assert.Contains($"interstitial show failed {AdErrorCodes.AnotherAdShowing}", _events);

        _presenter.FullScreen[0].Closed();
        // The screen is free now, but the one loaded interstitial is spent and no other was
        // requested, so this fails with NoAdToShow and the presenter's list stays at one.
        sdk.ShowInterstitial("inter_level_restart");
        await sdk.WhenCallbacksIdleAsync();
        Assert.Single(_presenter.FullScreen);
        Assert.Contains($"interstitial show failed {AdErrorCodes.NoAdToShow}", _events);
    }

    [Fact]
    public async Task Loads_asked_for_before_initialisation_are_served_once_it_completes()
    {
        var sdk = Create(AdFillMode.Always);
        sdk.Init("123456789");
        sdk.LoadBanner(BannerSize.Smart, BannerPosition.Bottom);
        sdk.LoadInterstitial();
        sdk.DisplayBanner();
        Assert.False(sdk.IsInterstitialReady());

        // Initialisation, then the loads it releases.
        _time.Advance(TimeSpan.FromSeconds(1));
        _time.Advance(TimeSpan.FromSeconds(1));
        await sdk.WhenCallbacksIdleAsync();

        Assert.True(sdk.IsInterstitialReady());
        Assert.NotNull(_presenter.Banner);
        // No load result may be reported ahead of the initialisation that released it.
        Assert.Equal("init completed", _events.First());
    }

    [Fact]
    public async Task A_banner_click_and_full_screen_ads_carry_the_ad_info_the_gateway_reports()
    {
        var sdk = await CreateInitialised(AdFillMode.Always);
        var clicked = new TaskCompletionSource<AdInfo>();
        var opened = new TaskCompletionSource<AdInfo>();
        sdk.BannerClicked += i => clicked.TrySetResult(i);
        sdk.InterstitialOpened += i => opened.TrySetResult(i);

        _presenter.Banner!.Clicked();
        sdk.ShowInterstitial("inter_level_complete");

        var banner = await Wait.For(clicked.Task);
        // The ad unit is the name of the format, while the placement checked below is the name
        // passed to the show call.
        Assert.Equal((AdFormat.Banner, "banner", DesktopAdMediation.NetworkName, 0.0, "exact"),
            (banner.Format, banner.AdUnit, banner.AdNetwork, banner.Revenue, banner.RevenuePrecision));
        Assert.False(string.IsNullOrEmpty(banner.Country));
        var interstitial = await Wait.For(opened.Task);
        Assert.Equal(("interstitial", "inter_level_complete"), (interstitial.AdUnit, interstitial.Placement));
    }

    [Fact]
    public async Task A_presenter_that_cannot_show_reports_a_show_failure_not_an_open()
    {
        var sdk = await CreateInitialised(AdFillMode.Always);
        // Makes the presenter refuse from inside ShowFullScreen, before any Opened call.
        _presenter.FailWith = "no window";
        sdk.ShowRewardedVideo("reward_gift_take");
        await sdk.WhenCallbacksIdleAsync();

        Assert.Contains($"rewarded show failed {AdErrorCodes.ShowFailed}", _events);
        Assert.DoesNotContain(_events, e => e.StartsWith("rewarded opened", StringComparison.Ordinal));
        // A failed show must give up the full-screen slot, or later ads would be turned away as
        // shown over another.
        Assert.Null(sdk.CurrentFullScreenAd);
    }

    /// <summary>
    /// Builds the SDK on the fake clock and attaches all handlers before Init can be called, so
    /// that no event is missed. The strings queued here are the ones the tests compare word for
    /// word, so a changed text needs the same change there.
    /// </summary>
    private DesktopAdMediation Create(AdFillMode fill)
    {
        _sdk = new DesktopAdMediation(new DesktopAdMediationOptions
        {
            Fill = fill,
            FillSeed = 1,
            InterstitialDuration = s_interstitialLength,
            RewardedDuration = s_rewardedLength,
        }, _presenter, _log, _time);
        var sdk = _sdk;
        sdk.InitializationCompleted += () => _events.Enqueue("init completed");
        sdk.BannerLoaded += _ => _events.Enqueue("banner loaded");
        sdk.BannerLoadFailed += _ => _events.Enqueue("banner load failed");
        sdk.InterstitialReady += _ => _events.Enqueue("interstitial ready");
        sdk.InterstitialLoadFailed += _ => _events.Enqueue("interstitial load failed");
        sdk.InterstitialOpened += i => _events.Enqueue($"interstitial opened {i.Placement}");
        sdk.InterstitialClosed += i => _events.Enqueue($"interstitial closed {i.Placement}");
        sdk.InterstitialShowFailed += (e, _) => _events.Enqueue($"interstitial show failed {e.Code}");
        // The two texts differ in form: "rewarded available" for true, "rewarded available: False"
        // for false.
        sdk.RewardedVideoAvailabilityChanged += a => _events.Enqueue(a ? "rewarded available" : "rewarded available: False");
        sdk.RewardedVideoOpened += i => _events.Enqueue($"rewarded opened {i.Placement}");
        sdk.RewardedVideoRewarded += (r, i) => _events.Enqueue($"rewarded {i.Placement} {r.RewardName} x{r.RewardAmount}");
        sdk.RewardedVideoClosed += i => _events.Enqueue($"rewarded closed {i.Placement}");
        sdk.RewardedVideoShowFailed += (e, _) => _events.Enqueue($"rewarded show failed {e.Code}");
        return sdk;
    }

    /// <summary>
    /// Returns an SDK whose start and first loads are over and whose callbacks have run, so a test
    /// can clear or compare the queue at once. The rewarded video needs no load call here, unlike
    /// the banner and the interstitial.
    /// </summary>
    private async Task<DesktopAdMediation> CreateInitialised(AdFillMode fill)
    {
        var sdk = Create(fill);
        sdk.Init("123456789");
        sdk.LoadBanner(BannerSize.Smart, BannerPosition.Bottom);
        sdk.LoadInterstitial();
        sdk.DisplayBanner();
        _time.Advance(TimeSpan.FromSeconds(1));
        // A second step is needed because the loads wait for initialisation: their own delay can
        // begin only once the first step has completed it.
        _time.Advance(TimeSpan.FromSeconds(1));
        await sdk.WhenCallbacksIdleAsync();
        return sdk;
    }

    /// <summary>
    /// Stands in for the screen: it keeps the sessions it is handed, and the tests call Closed,
    /// Clicked or Opened on them as a player or a window would.
    /// </summary>
    private sealed class ScriptedPresenter : IAdPresenter
    {
        public BannerAdSession? Banner { get; private set; }

        /// <summary>
        /// Holds just the ads that were accepted, so its count tells how many reached the screen; a
        /// show refused through FailWith is not added.
        /// </summary>
        public List<FullScreenAdSession> FullScreen { get; } = [];

        public bool OpenOnShow { get; set; } = true;

        /// <summary>
        /// While this is not null, each full-screen show fails with this text; banners are not
        /// affected.
        /// </summary>
        public string? FailWith { get; set; }

        public void ShowBanner(BannerAdSession banner) => Banner = banner;

        public void HideBanner() => Banner = null;

        public void ShowFullScreen(FullScreenAdSession ad)
        {
            if (FailWith is not null)
            {
                ad.Failed(FailWith);
                return;
            }

            FullScreen.Add(ad);
            if (OpenOnShow)
            {
                // Called before ShowFullScreen returns, so the countdown has started by the time a
                // test gets control back from the show call.
                ad.Opened();
            }
        }
    }
}
