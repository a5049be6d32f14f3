/*
 * Tests the slot that lets one rewarded video run at a time, whichever screen asks for it. The
 * tests make requests through a shared helper, raise the video's events by hand on a fake gateway,
 * and then compare the recorded results, toasts and shown placements. A request ends when its
 * video closes or fails, or when its owner releases it.
 */
using Tintvale.Game.Services.Ads;

namespace Tintvale.Game.Tests.Services;

public sealed class RewardedAdSlotTests
{
    private const string Gift = AdPlacement.RewardedAd.GiftTake;
    private const string Chest = AdPlacement.RewardedAd.ChestOpen;

    private readonly FakeAdsGateway _gateway = new();
    private readonly RecordingGameAnalytics _analytics = new();
    private readonly List<string> _toasts = [];
    private readonly List<string> _results = [];
    private readonly RewardedAdSlot _slot;
    private readonly object _dialog = new();
    private readonly object _screen = new();

    public RewardedAdSlotTests() => _slot = new RewardedAdSlot(new FakeGameClock(), _toasts.Add);

    /// <summary>
    /// The placement is written into the result text, so a result delivered to the wrong request
    /// would show up in the list.
    /// </summary>
    private bool Show(object owner, string placement) =>
        _slot.Show(owner, _analytics, _gateway, placement, ok => _results.Add($"{placement} {ok}"));

    [Fact]
    public void A_request_while_a_video_shows_is_ignored_whoever_makes_it_and_the_first_keeps_its_result()
    {
        Assert.True(Show(_dialog, Chest));
        Assert.False(Show(_dialog, Chest));
        Assert.False(Show(_screen, Gift));
        Assert.True(_slot.IsShowing);
        // The gateway saw one request: the two refused ones were stopped in the slot and left no
        // result behind.
        Assert.Equal([Chest], _gateway.Shown);

        _gateway.RaiseRewardedOpen();
        _gateway.RaiseRewardedClosed(true);

        Assert.Equal([$"{Chest} True"], _results);
        Assert.False(_slot.IsShowing);
        Assert.True(Show(_screen, Gift));
        Assert.Equal([Chest, Gift], _gateway.Shown);
        Assert.Empty(_toasts);
    }

    [Fact]
    public void Only_the_owner_can_release_its_request_and_a_released_request_loses_its_result()
    {
        Assert.True(Show(_dialog, Gift));
        _slot.Release(_screen);
        Assert.True(_slot.IsShowing);

        _slot.Release(_dialog);
        Assert.False(_slot.IsShowing);
        _gateway.RaiseRewardedClosed(true);
        Assert.Empty(_results);
        // Release also detaches the slot from the gateway's events, which is why the late close
        // above reaches nobody.
        Assert.Equal(0, _gateway.Subscribers);
    }

    [Fact]
    public void A_video_that_fails_or_is_missing_frees_the_slot()
    {
        Assert.True(Show(_dialog, Chest));
        _gateway.RaiseRewardedShowFailed();
        Assert.Equal([$"{Chest} False"], _results);
        Assert.False(_slot.IsShowing);

        _gateway.RewardedAvailable = false;
        Assert.False(Show(_dialog, Chest));
        Assert.False(_slot.IsShowing);
        // One toast comes from the failed showing and one from the request made with no video
        // available.
        Assert.Equal([RewardedAdViewer.NoAdMessage, RewardedAdViewer.NoAdMessage], _toasts);
    }
}
