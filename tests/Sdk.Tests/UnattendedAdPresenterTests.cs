using Tintvale.Sdk.AdMediation;

namespace Tintvale.Sdk.Tests;

public class UnattendedAdPresenterTests
{
    [Fact]
    public async Task A_timer_that_fires_early_still_closes_a_rewarded_video_as_watched()
    {
        var early = new EarlyTimers(TimeSpan.FromMilliseconds(40));
        var owner = new Owner();
        var ad = new FullScreenAdSession(AdFormat.RewardedVideo, "reward_gift_take", TimeSpan.FromMilliseconds(120),
            new AdInfo(AdFormat.RewardedVideo, "unit", "DesktopDemo", "demo", "ZZ", 0, "exact", "reward_gift_take"), early, owner);

        new UnattendedAdPresenter(early).ShowFullScreen(ad);

        Assert.True(await owner.Closed.Task.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.True(ad.WatchedToEnd);
    }

    // Timers here fire a fixed time before they are due, as a loaded machine's coarse timers can.
    private sealed class EarlyTimers(TimeSpan early) : TimeProvider
    {
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
            base.CreateTimer(callback, state, dueTime > early ? dueTime - early : dueTime, period);
    }

    private sealed class Owner : IFullScreenAdOwner
    {
        public TaskCompletionSource<bool> Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void OnOpened(FullScreenAdSession session) { }

        public void OnCompleted(FullScreenAdSession session) { }

        public void OnClosed(FullScreenAdSession session) => Closed.TrySetResult(session.WatchedToEnd);

        public void OnFailed(FullScreenAdSession session, string reason) => Closed.TrySetResult(false);

        public void OnClicked(FullScreenAdSession session) { }
    }
}
