using Tintvale.Game.Services.Analytics;

namespace Tintvale.Game.Services.Ads;

/// <summary>
/// What both ad viewers share: one request for one placement, subscribed to the gateway only while its own show is
/// in flight. Game time stands still while the ad covers the screen. Disposing a viewer whose show is in flight
/// drops the listener and the analytics, but the viewer still hears the close (or the failure) and then lets go,
/// so game time is never left stopped.
/// </summary>
public abstract class AdViewerBase : IDisposable
{
    private protected readonly IAdsGateway _adsGateway;
    private protected readonly IGameAnalyticsService _gameAnalyticsService;
    private protected readonly string _placement;
    private protected readonly IGameClock _clock;
    private protected bool _hasAdsSubscription;
    private protected bool _disposed;
    private bool _holdsGameTime;

    private protected AdViewerBase(IGameAnalyticsService gameAnalyticsService, IAdsGateway adsGateway, string placement,
        IGameClock? clock)
    {
        ArgumentNullException.ThrowIfNull(gameAnalyticsService);
        ArgumentNullException.ThrowIfNull(adsGateway);
        ArgumentNullException.ThrowIfNull(placement);
        _gameAnalyticsService = gameAnalyticsService;
        _adsGateway = adsGateway;
        _placement = placement;
        _clock = clock ?? EngineGameClock.Instance;
    }

    public string Placement => _placement;

    public bool IsDisposed() => _disposed;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        DropListener();
    }

    private protected abstract void SubscribeEvents();

    private protected abstract void UnsubscribeEvents();

    private protected abstract void DropListener();

    private protected void Subscribe()
    {
        if (!_hasAdsSubscription)
        {
            _hasAdsSubscription = true;
            SubscribeEvents();
        }
    }

    private protected void Unsubscribe()
    {
        if (_hasAdsSubscription)
        {
            _hasAdsSubscription = false;
            UnsubscribeEvents();
        }
    }

    // Each viewer holds game time for its own ad at most once, whatever order its events come in.
    private protected void FreezeGameTime()
    {
        if (!_holdsGameTime)
        {
            _holdsGameTime = true;
            GameTimeGate.For(_clock).FullScreenAdOpened();
        }
    }

    private protected void ResumeGameTime()
    {
        if (_holdsGameTime)
        {
            _holdsGameTime = false;
            GameTimeGate.For(_clock).FullScreenAdClosed();
        }
    }
}
