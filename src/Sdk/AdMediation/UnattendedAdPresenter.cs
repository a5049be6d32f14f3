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

        ITimer? timer = null;
        timer = _time.CreateTimer(_ =>
        {
            ad.Closed();
            timer?.Dispose();
        }, null, ad.Duration, Timeout.InfiniteTimeSpan);
    }
}
