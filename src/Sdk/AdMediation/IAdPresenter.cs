namespace Tintvale.Sdk.AdMediation;

/// <summary>
/// Puts the desktop ads on screen. The SDK may call it from any thread; a drawing implementation hands the
/// work to its main loop. The presenter reports back through the session it was given.
/// </summary>
public interface IAdPresenter
{
    /// <summary>A strip at the bottom of the window, labelled as an advertisement.</summary>
    void ShowBanner(BannerAdSession banner);

    void HideBanner();

    /// <summary>
    /// A modal full-screen ad with a real-time countdown (<see cref="FullScreenAdSession.Remaining"/>, which
    /// does not depend on the game's time scale) and a close button. Call <see cref="FullScreenAdSession.Opened"/>
    /// once it is on screen (or <see cref="FullScreenAdSession.Failed"/> if it cannot be shown), and
    /// <see cref="FullScreenAdSession.Closed"/> when the player closes it.
    /// </summary>
    void ShowFullScreen(FullScreenAdSession ad);
}

/// <summary>A banner on screen; the presenter reports clicks here.</summary>
public sealed class BannerAdSession
{
    private readonly Action<BannerAdSession> _onClicked;

    internal BannerAdSession(AdInfo info, Action<BannerAdSession> onClicked)
    {
        Info = info;
        _onClicked = onClicked;
    }

    public AdInfo Info { get; }

    public void Clicked() => _onClicked(this);
}

public enum FullScreenAdState
{
    /// <summary>Handed to the presenter, not on screen yet.</summary>
    Pending,

    /// <summary>On screen, countdown running.</summary>
    Showing,

    /// <summary>On screen, countdown over: a rewarded video has paid.</summary>
    Completed,

    Closed,

    /// <summary>Could not be shown.</summary>
    Failed,
}

/// <summary>
/// One show of an interstitial or rewarded video. The countdown runs on the SDK's real-time clock from
/// <see cref="Opened"/>; when it reaches zero the session completes by itself, and a rewarded video pays then.
/// Closing before that is "closed early" and pays nothing, whatever the presenter believes.
/// </summary>
public sealed class FullScreenAdSession
{
    private readonly object _lock = new();
    private readonly TimeProvider _time;
    private readonly IFullScreenAdOwner _owner;
    private ITimer? _endTimer;
    private long _openedAt;
    private bool _watchedToEnd;
    private TimeSpan _closedAfter;

    internal FullScreenAdSession(AdFormat format, string placement, TimeSpan duration, AdInfo info,
        TimeProvider time, IFullScreenAdOwner owner)
    {
        Format = format;
        Placement = placement;
        Duration = duration;
        Info = info;
        _time = time;
        _owner = owner;
    }

    public AdFormat Format { get; }

    public bool IsRewarded => Format == AdFormat.RewardedVideo;

    public string Placement { get; }

    public TimeSpan Duration { get; }

    public AdInfo Info { get; }

    public FullScreenAdState State
    {
        get
        {
            lock (_lock)
            {
                return StateLocked;
            }
        }
    }

    /// <summary>True once the countdown has reached zero while the ad was on screen.</summary>
    public bool WatchedToEnd
    {
        get
        {
            lock (_lock)
            {
                return _watchedToEnd;
            }
        }
    }

    /// <summary>Time left on the countdown, in real time.</summary>
    public TimeSpan Remaining
    {
        get
        {
            lock (_lock)
            {
                return StateLocked switch
                {
                    FullScreenAdState.Pending => Duration,
                    FullScreenAdState.Showing => Max(TimeSpan.Zero, Duration - _time.GetElapsedTime(_openedAt)),
                    FullScreenAdState.Failed => Duration,
                    _ => _watchedToEnd ? TimeSpan.Zero : Max(TimeSpan.Zero, Duration - _closedAfter),
                };
            }
        }
    }

    private FullScreenAdState StateLocked { get; set; } = FullScreenAdState.Pending;

    public void Opened()
    {
        lock (_lock)
        {
            if (StateLocked != FullScreenAdState.Pending)
            {
                return;
            }

            StateLocked = FullScreenAdState.Showing;
            _openedAt = _time.GetTimestamp();
            _owner.OnOpened(this);
            _endTimer = _time.CreateTimer(_ => CountdownElapsed(), null, Duration, Timeout.InfiniteTimeSpan);
        }
    }

    public void Closed()
    {
        lock (_lock)
        {
            // The end timer may not have ticked yet when the close lands right at the end.
            if (StateLocked == FullScreenAdState.Showing && _time.GetElapsedTime(_openedAt) >= Duration)
            {
                CompleteLocked();
            }

            if (StateLocked is not (FullScreenAdState.Showing or FullScreenAdState.Completed))
            {
                return;
            }

            _closedAfter = _time.GetElapsedTime(_openedAt);
            StateLocked = FullScreenAdState.Closed;
            DisposeTimerLocked();
            _owner.OnClosed(this);
        }
    }

    public void Failed(string reason)
    {
        lock (_lock)
        {
            if (StateLocked != FullScreenAdState.Pending)
            {
                return;
            }

            StateLocked = FullScreenAdState.Failed;
            _owner.OnFailed(this, reason);
        }
    }

    public void Clicked()
    {
        lock (_lock)
        {
            if (StateLocked is FullScreenAdState.Showing or FullScreenAdState.Completed)
            {
                _owner.OnClicked(this);
            }
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private void CountdownElapsed()
    {
        lock (_lock)
        {
            if (StateLocked == FullScreenAdState.Showing)
            {
                CompleteLocked();
            }
        }
    }

    private void CompleteLocked()
    {
        StateLocked = FullScreenAdState.Completed;
        _watchedToEnd = true;
        DisposeTimerLocked();
        _owner.OnCompleted(this);
    }

    private void DisposeTimerLocked()
    {
        _endTimer?.Dispose();
        _endTimer = null;
    }
}

/// <summary>What a session reports to the SDK that made it. Called under the session's lock, in order.</summary>
internal interface IFullScreenAdOwner
{
    void OnOpened(FullScreenAdSession session);

    void OnCompleted(FullScreenAdSession session);

    void OnClosed(FullScreenAdSession session);

    void OnFailed(FullScreenAdSession session, string reason);

    void OnClicked(FullScreenAdSession session);
}
