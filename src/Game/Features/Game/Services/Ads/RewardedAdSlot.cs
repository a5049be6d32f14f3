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
    private object? _request;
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
    /// With ads off, asks the player to confirm a reward for a placement and calls back with the answer; false when no
    /// confirmation can be shown (the reward is then granted at once). The game screen points this at its dialog.
    /// </summary>
    public static Func<string, Action<bool>, bool>? Confirm { get; set; }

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
        if (!AdsChoice.IsEnabled)
        {
            return GrantWithoutAd(owner, analytics, placement, onResult);
        }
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

    /// <summary>Ads off: a confirmation instead of the video, recorded as the video would be, with "ad": false.</summary>
    private bool GrantWithoutAd(object owner, IGameAnalyticsService analytics, string placement, Action<bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        var request = new object();
        _owner = owner;
        _request = request;
        _showing = true;
        analytics.TrackRewardedAdOpen(placement, ad: false);
        var answered = false;
        void Answer(bool accepted)
        {
            if (answered || !ReferenceEquals(_request, request))
            {
                return;
            }
            answered = true;
            _showing = false;
            _owner = null;
            _request = null;
            analytics.TrackRewardedAdClose(placement, accepted, ad: false);
            VLLog.LogMessage($"Reward {placement} {(accepted ? "granted" : "declined")} without an ad.");
            onResult(accepted);
        }
        if (Confirm is not { } confirm || !confirm(placement, Answer))
        {
            Answer(true);
        }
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
        _request = null;
        _owner = null;
        _showing = false;
    }
}
