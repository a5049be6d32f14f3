/*
 * Checks how the interstitial and rewarded viewers pace ads, stop and restart game time, report
 * analytics and release their gateway subscriptions. Each test prepares the fake gateway and
 * clock, calls WatchAd, then plays the ad by raising the gateway's open, close or failure events
 * by hand. Results are read back from the same fakes: time scale, recorded watch times, analytics
 * calls, toasts and subscriber count. xUnit builds a new instance for each case, so these fields
 * start fresh.
 */
using Tintvale.Game.Services.Ads;

namespace Tintvale.Game.Tests.Services;

public sealed class AdViewerTests
{
    private const string Placement = AdPlacement.InterstitialAd.LevelComplete;
    private const string Reward = AdPlacement.RewardedAd.ChestOpen;

    private readonly FakeAdsGateway _gateway = new();
    private readonly FakeGameClock _clock = new();
    private readonly RecordingGameAnalytics _analytics = new();
    private readonly List<string> _toasts = [];

    /// <summary>
    /// Two strict waits must both be over: more than 35 s since an interstitial closed and more
    /// than 45 s since a rewarded video closed. With an interstitial closed at 100, 135.0 is
    /// refused and 135.1 allowed. A watch time of 0 counts as no ad closed yet, so 0.5 passes in
    /// the first row. In the last row the rewarded wait is over at 45.1 s, but the interstitial
    /// closed only 25.1 s ago, so the request is refused.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, true)]
    [InlineData(100f, 0f, 135.0f, false)]
    [InlineData(100f, 0f, 135.1f, true)]
    [InlineData(0f, 200f, 245.0f, false)]
    [InlineData(0f, 200f, 245.1f, true)]
    [InlineData(100f, 200f, 245.1f, true)]
    [InlineData(220f, 200f, 245.1f, false)]
    public void Interstitials_are_paced_by_both_watch_times(float interstitialClosed, float rewardedClosed, float now, bool allowed)
    {
        _gateway.InterstitialAdWatchTime = interstitialClosed;
        _gateway.RewardedAdWatchTime = rewardedClosed;
        _clock.RealtimeSinceStartup = now;

        var viewer = NewInterstitial();
        Assert.Equal(allowed, viewer.WatchAd(() => { }));
        Assert.Equal(allowed ? [Placement] : [], _gateway.Shown);

        // A refused request holds no subscription.
        Assert.Equal(allowed ? 3 : 0, _gateway.Subscribers);
    }

    [Fact]
    public void An_interstitial_stops_game_time_while_open_and_records_its_close()
    {
        var watched = 0;
        var viewer = NewInterstitial();
        Assert.True(viewer.WatchAd(() => watched++));

        _gateway.RaiseInterstitialOpen();
        Assert.Equal(0f, _clock.TimeScale);

        // Moved off zero so that the recorded close time can be told apart from the initial 0.
        _clock.RealtimeSinceStartup = 50f;
        _gateway.RaiseInterstitialClosed();
        Assert.Equal(1f, _clock.TimeScale);
        Assert.Equal(50f, _gateway.InterstitialAdWatchTime);
        Assert.Equal(0f, _gateway.RewardedAdWatchTime);
        Assert.Equal(1, watched);
        Assert.Equal([$"interstitial_open {Placement}", $"interstitial_close {Placement}"], _analytics.Calls);
        Assert.Equal(0, _gateway.Subscribers);
    }

    [Fact]
    public void A_refused_viewer_never_reports_another_ads_close()
    {
        // With no ad ready the first viewer is refused. Had it stayed subscribed, the close raised
        // for the second viewer would also run its callback and record its LevelStart placement.
        _gateway.InterstitialReady = false;
        var refusedCalls = 0;
        var refused = NewInterstitial(AdPlacement.InterstitialAd.LevelStart);
        Assert.False(refused.WatchAd(() => refusedCalls++));

        _gateway.InterstitialReady = true;
        var shown = NewInterstitial();
        Assert.True(shown.WatchAd(null));
        _gateway.RaiseInterstitialOpen();
        _gateway.RaiseInterstitialClosed();

        Assert.Equal(0, refusedCalls);
        Assert.DoesNotContain(_analytics.Calls, c => c.Contains(AdPlacement.InterstitialAd.LevelStart, StringComparison.Ordinal));
    }

    [Fact]
    public void Disposing_a_viewer_while_its_ad_is_open_still_restarts_game_time()
    {
        var called = false;
        var viewer = NewRewarded();
        Assert.True(viewer.WatchAd(_ => called = true));
        _gateway.RaiseRewardedOpen();
        // Disposal drops the callback and the close analytics, but the gateway subscription has to
        // last until the close arrives, because that handler sets the time scale back from 0 to 1.
        // Letting go here would leave the game frozen.
        viewer.Dispose();
        Assert.True(viewer.IsDisposed());
        Assert.Equal(0f, _clock.TimeScale);

        _clock.RealtimeSinceStartup = 70f;
        _gateway.RaiseRewardedClosed(true);
        Assert.Equal(1f, _clock.TimeScale);
        Assert.Equal(70f, _gateway.RewardedAdWatchTime);
        Assert.False(called);
        Assert.Equal([$"rewarded_open {Reward}"], _analytics.Calls);
        Assert.Equal(0, _gateway.Subscribers);
        Assert.False(viewer.WatchAd(_ => called = true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_viewer_passes_on_the_outcome_of_the_video(bool success)
    {
        bool? result = null;
        var viewer = NewRewarded();
        Assert.True(viewer.WatchAd(r => result = r));
        _gateway.RaiseRewardedOpen();
        Assert.Equal(0f, _clock.TimeScale);
        _clock.RealtimeSinceStartup = 200f;
        _gateway.RaiseRewardedClosed(success);

        Assert.Equal(success, result);
        Assert.Equal(1f, _clock.TimeScale);
        Assert.Equal(200f, _gateway.RewardedAdWatchTime);
        Assert.Equal(0f, _gateway.InterstitialAdWatchTime);
        Assert.Equal([$"rewarded_open {Reward}", $"rewarded_close {Reward} {success}"], _analytics.Calls);
        // A video closed early says why nothing was paid.
        Assert.Equal(success ? [] : ["Watch the video to the end to collect"], _toasts);
    }

    [Fact]
    public void Without_a_rewarded_video_the_toast_opens_and_nothing_is_granted()
    {
        _gateway.RewardedAvailable = false;
        var called = false;
        Assert.False(NewRewarded().WatchAd(_ => called = true));
        Assert.Equal(["Ad not available — try again later"], _toasts);
        Assert.False(called);
        Assert.Equal(0, _gateway.Subscribers);
    }

    [Fact]
    public void A_rewarded_video_that_could_not_be_shown_reports_failure_and_lets_go()
    {
        bool? result = null;
        Assert.True(NewRewarded().WatchAd(r => result = r));
        // No open event came first, so game time was not stopped and no analytics call is due.
        // Assert.False also fails on a null bool?, so the next check proves that the callback ran.
        _gateway.RaiseRewardedShowFailed();
        Assert.False(result);
        Assert.Equal(1f, _clock.TimeScale);
        Assert.Equal(0, _gateway.Subscribers);
        Assert.Empty(_analytics.Calls);
        Assert.Equal(["Ad not available — try again later"], _toasts);
    }

    private InterstitialAdViewer NewInterstitial(string placement = Placement) => new(_analytics, _gateway, placement, _clock);

    private RewardedAdViewer NewRewarded() => new(_analytics, _gateway, Reward, _clock, _toasts.Add);
}
