using Tintvale.Engine.Logging;
using Tintvale.Game.Services.Analytics;

namespace Tintvale.Game.Services.Ads;

/// <summary>
/// The one rewarded video a screen may have in flight, shared by everyone on it who shows one (the game screen's
/// hints, the gift, the chest). While a video is showing, any further request is ignored: the ads would refuse it,
/// and replacing the first request would drop the result the player is watching for.
/// </summary>
public sealed class RewardedAdSlot
{
    private readonly IGameClock? _clock;
    private readonly Action<string>? _showToast;
    private RewardedAdViewer? _viewer;
    private object? _owner;
    private bool _showing;

    /// <param name="clock">The game's clock (tests give their own).</param>
    /// <param name="showToast">Where "no video" is said; by default <see cref="RewardedAdViewer.Toast"/>.</param>
    public RewardedAdSlot(IGameClock? clock = null, Action<string>? showToast = null)
    {
        _clock = clock;
        _showToast = showToast;
    }

    /// <summary>A video is on screen (or about to be) and its result has not come back yet.</summary>
    public bool IsShowing => _showing;

    /// <summary>
    /// Shows a video for <paramref name="placement"/> on behalf of <paramref name="owner"/>, unless one is already
    /// showing. <paramref name="onResult"/> hears true only for a video watched to its end. False when nothing was
    /// started (a video already showing, or none available: the viewer says so in a toast).
    /// </summary>
    public bool Show(object owner, IGameAnalyticsService analytics, IAdsGateway ads, string placement, Action<bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(onResult);
        if (_showing)
        {
            VLLog.LogMessage($"Rewarded video already showing: {placement} ignored.");
            return false;
        }
        DropViewer();
        var viewer = new RewardedAdViewer(analytics, ads, placement, _clock, _showToast);
        _viewer = viewer;
        _owner = owner;
        var answered = false;
        var started = viewer.WatchAd(success =>
        {
            answered = true;
            if (ReferenceEquals(_viewer, viewer))
            {
                _showing = false;
            }
            onResult(success);
        });
        // A gateway may answer within the call itself; the slot is then free again.
        _showing = started && !answered;
        return _showing;
    }

    /// <summary>
    /// Forgets <paramref name="owner"/>'s request (its screen closed or moved on): its result is dropped, the video
    /// itself still runs to its close. Another owner's request is left alone.
    /// </summary>
    public void Release(object owner)
    {
        if (ReferenceEquals(_owner, owner))
        {
            DropViewer();
        }
    }

    private void DropViewer()
    {
        _viewer?.Dispose();
        _viewer = null;
        _owner = null;
        _showing = false;
    }
}
