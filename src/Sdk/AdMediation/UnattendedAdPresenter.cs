namespace Tintvale.Sdk.AdMediation;

/// <summary>
/// A presenter for runs without a window (headless play, automated runs): nothing is drawn; a full-screen ad
/// "plays" for its length in real time and is then closed (or closed at once, to exercise the early close).
/// </summary>
public sealed class UnattendedAdPresenter : IAdPresenter
{
    private readonly TimeProvider _time;
    private readonly bool _watchToEnd;

    public UnattendedAdPresenter(TimeProvider? time = null, bool watchToEnd = true)
    {
        _time = time ?? TimeProvider.System;
        _watchToEnd = watchToEnd;
    }

    public BannerAdSession? Banner { get; private set; }

    public void ShowBanner(BannerAdSession banner) => Banner = banner;

    public void HideBanner() => Banner = null;

    public void ShowFullScreen(FullScreenAdSession ad)
    {
        ad.Opened();
        if (!_watchToEnd)
        {
            ad.Closed();
            return;
        }

        CloseWhenEnded(ad, ad.Duration);
    }

    // A timer may fire a little before the session's own clock says the countdown ended, and a rewarded video
    // closed a hair early pays nothing: close only once the session agrees, checking again if it does not.
    private void CloseWhenEnded(FullScreenAdSession ad, TimeSpan wait)
    {
        ITimer? timer = null;
        timer = _time.CreateTimer(_ =>
        {
            timer?.Dispose();
            var remaining = ad.Remaining;
            if (remaining > TimeSpan.Zero)
            {
                CloseWhenEnded(ad, remaining + TimeSpan.FromMilliseconds(5));
                return;
            }
            ad.Closed();
        }, null, wait, Timeout.InfiniteTimeSpan);
    }
}
