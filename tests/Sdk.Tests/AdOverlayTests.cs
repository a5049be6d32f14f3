/*
 * Runs the ad overlay with a real DesktopAdMediation in a headless host, over a game button that
 * fills the screen, and checks what is drawn and who receives each tap. Two things move
 * separately: the fake clock drives loads and countdowns, while stepping the host draws frames. A
 * test therefore advances the clock, steps a frame, looks at the texts or taps, and calls Idle
 * before it reads the events queued from the SDK's thread.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;
using Tintvale.Sdk.AdMediation;
using Tintvale.Sdk.AdMediation.Overlay;

namespace Tintvale.Sdk.Tests;

public sealed class AdOverlayTests : IDisposable
{
    private readonly FakeTimeProvider _time = new();
    private readonly ConcurrentQueue<string> _events = new();
    private readonly HeadlessHost _host;
    private readonly TestOverlayTexts _texts = new();
    private readonly AdOverlayPresenter _presenter;
    private readonly DesktopAdMediation _sdk;
    /// <summary>
    /// Counts the taps that get through to the game; it must stay at zero while an ad covers the
    /// point tapped.
    /// </summary>
    private int _gameTaps;
    private Button _gameButton = null!;

    public AdOverlayTests()
    {
        _presenter = new AdOverlayPresenter(_texts);
        _host = new HeadlessHost(new SceneDefinition("Game", _ =>
        {
            // A game button right under the middle of the ad card's close button and under the banner.
            var button = new SceneObject("GameButton");
            // The whole 1080 by 1920 screen, centred on the origin, so y runs from -960 to 960 and
            // any tap the overlay lets through is counted.
            button.Node.SizeDelta = new Vector2(1080f, 1920f);
            button.AddComponent<Image>();
            _gameButton = button.AddComponent<Button>();
            _gameButton.OnClick += () => _gameTaps++;
        }));
        _sdk = new DesktopAdMediation(new DesktopAdMediationOptions
        {
            RewardedDuration = TimeSpan.FromSeconds(10),
            InterstitialDuration = TimeSpan.FromSeconds(5),
        }, _presenter, new RecordingLog(), _time);
        _sdk.BannerClicked += i => _events.Enqueue($"banner clicked {i.AdUnit}");
        _sdk.RewardedVideoOpened += _ => _events.Enqueue("opened");
        _sdk.RewardedVideoRewarded += (_, _) => _events.Enqueue("rewarded");
        _sdk.RewardedVideoClosed += _ => _events.Enqueue("closed");
        _sdk.Init("123456789");
        // Loaded but not displayed, so the full-screen tests run without a banner; the banner test
        // calls DisplayBanner itself.
        _sdk.LoadBanner(BannerSize.Smart, BannerPosition.Bottom);
        _time.Advance(TimeSpan.FromSeconds(1));
        // The first step completes initialisation, the second the loads that waited for it.
        _time.Advance(TimeSpan.FromSeconds(1));
        Idle();
    }

    public void Dispose()
    {
        // The SDK goes first, while the host that its presenter draws in still exists.
        _sdk.Dispose();
        _host.Dispose();
    }

    private AdOverlayView View => _presenter.View;

    /// <summary>
    /// Read from the renderer, so a change shows up here after the next stepped frame.
    /// </summary>
    private IEnumerable<string> Texts => _host.Renderer.Texts.Select(t => t.Text);

    [Fact]
    public void Closing_a_rewarded_video_before_its_countdown_ends_grants_nothing()
    {
        ShowRewarded();
        // Stops game time; the countdown below must go on regardless, because it follows the SDK's
        // clock.
        Time.TimeScale = 0f;
        Assert.Contains("Advertisement", Texts);
        Assert.Contains("Reward in 10 s", Texts);
        Assert.Contains("Close · no reward", Texts);
        Assert.True(AdOverlayPresenter.IsFullScreenAdOpen);

        // 3.5 s are left, and the label rounds up to 4, so it does not promise the reward too
        // early.
        _time.Advance(TimeSpan.FromSeconds(6.5));
        _host.StepFrame();
        Assert.Contains("Reward in 4 s", Texts);

        // Another language while the ad is open: the fixed texts and the countdown follow at once.
        _texts.Prefix = "~";
        _texts.RaiseChanged();
        _host.StepFrame();
        Assert.Contains("~Advertisement", Texts);
        Assert.Contains("~Reward in 4 s", Texts);
        Assert.Contains("~Badge", Texts);
        _texts.Prefix = "";
        _texts.RaiseChanged();

        // Closes with 3.5 s still to run, hence no "rewarded" between the two events below.
        _host.TapAt(View.CloseButton.Node);
        Idle();

        Assert.Equal(["opened", "closed"], _events);
        Assert.Null(View.CurrentAd);
        Assert.False(AdOverlayPresenter.IsFullScreenAdOpen);
        _host.StepFrame();
        Assert.DoesNotContain("Advertisement", Texts);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_pays_and_then_waits_for_the_player_to_close_it()
    {
        ShowRewarded();
        Time.TimeScale = 0f;

        _time.Advance(TimeSpan.FromSeconds(10));
        _host.StepFrame();
        Idle();
        Assert.Equal(["opened", "rewarded"], _events);
        Assert.Contains("Reward earned!", Texts);
        Assert.Contains("Collect reward", Texts);
        // The end of the countdown pays but does not close; the ad waits for the tap below.
        Assert.NotNull(View.CurrentAd);

        _host.TapAt(View.CloseButton.Node);
        Idle();
        Assert.Equal(["opened", "rewarded", "closed"], _events);
    }

    [Fact]
    public void The_open_ad_takes_every_tap_and_its_animation_runs_at_time_scale_0()
    {
        ShowRewarded();
        Time.TimeScale = 0f;
        var drop = View.SceneObject.Find("AdFullScreen/Card/Demo/Drop0")!.Node;
        // Vector2 is a value type, so this is a copy that does not move along with the drop.
        var before = drop.AnchoredPosition;

        _host.StepFrames(20);
        _host.TapAtWorld(new Vector2(0f, 900f));
        _host.TapAtWorld(new Vector2(-500f, -900f));
        // Escape must not close the ad either.
        _host.PressKey(Key.Escape);

        Assert.NotEqual(before, drop.AnchoredPosition);
        Assert.Equal(0, _gameTaps);
        Assert.NotNull(View.CurrentAd);

        _host.TapAt(View.CloseButton.Node);
        // The same point as the first tap above. Now it counts, which proves that the overlay
        // stopped the earlier tap and that it lets go as soon as the ad closes.
        _host.TapAtWorld(new Vector2(0f, 900f));
        Assert.Equal(1, _gameTaps);
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_labelled_as_an_advertisement_and_reports_clicks()
    {
        _sdk.DisplayBanner();
        _host.StepFrames(2);

        var banner = View.SceneObject.Find("AdBanner")!.Node;
        Assert.True(banner.SceneObject.ActiveInHierarchy);
        Assert.Equal(1080f, banner.WorldBounds.Width, 0.5f);
        // The strip's lower edge lies on the bottom of the screen, at -960; the label check below
        // accepts the lowest 160 units.
        Assert.Equal(-960f, banner.WorldBounds.Y, 0.5f);
        Assert.Contains(_host.Renderer.Texts, t => t.Text == "Advertisement" && t.Position.Y < -800f);

        _host.TapAt(banner);
        Idle();
        Assert.Equal(["banner clicked banner"], _events);
        // The game button also lies under the banner, so a tap that passed through would be
        // counted here.
        Assert.Equal(0, _gameTaps);

        _sdk.HideBanner();
        _host.StepFrames(2);
        Assert.DoesNotContain("Advertisement", Texts);
    }

    /// <summary>
    /// Opens a rewarded video and leaves it on screen with "opened" already queued, so tests can
    /// compare the whole queue. The frames let the overlay draw the ad before its texts are read or
    /// its button is tapped.
    /// </summary>
    private void ShowRewarded()
    {
        Assert.True(_sdk.IsRewardedVideoAvailable());
        _sdk.ShowRewardedVideo("reward_gift_take");
        _host.StepFrames(2);
        Idle();
        Assert.NotNull(View.CurrentAd);
    }

    /// <summary>
    /// Blocks, since these tests are synchronous, until the SDK's thread has run its queued
    /// callbacks, for five seconds at most.
    /// </summary>
    private void Idle() => _sdk.WhenCallbacksIdleAsync().Wait(TimeSpan.FromSeconds(5));
}
