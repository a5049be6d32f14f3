using Tintvale.Engine.Localizations;
using Tintvale.Engine.Logging;
using Tintvale.Game.Services.Analytics;
using Tintvale.Platform.Runtime;

namespace Tintvale.Game.Services.Ads;

/// <summary>
/// One rewarded-video request. Not paced: only availability decides. The listener receives true only when the
/// video was watched to its end; an early close or a video that could not be shown reports false. Whatever kept the
/// reward back is said in a toast, so the screen that asked can stay as it was and let the player try again.
/// </summary>
public sealed class RewardedAdViewer : AdViewerBase
{
    public const string NoAdMessage = "Ad not available — try again later";
    public const string ClosedEarlyMessage = "Watch the video to the end to collect";

    private readonly Action<string> _showToast;
    private Action<bool>? _onWatchListener;

    public RewardedAdViewer(IGameAnalyticsService gameAnalyticsService, IAdsGateway adsGateway, string placement,
        IGameClock? clock = null, Action<string>? showToast = null)
        : base(gameAnalyticsService, adsGateway, placement, clock)
    {
        _showToast = showToast ?? ShowToast;
    }

    /// <summary>
    /// Where the "no ad" message goes when a viewer was given no toast of its own: the game screen points this at
    /// its toast. Until then the message is logged.
    /// </summary>
    public static Action<string>? Toast { get; set; }

    public bool WatchAd(Action<bool>? listener)
    {
        if (!_adsGateway.IsRewardedAdAvailable(_placement))
        {
            _showToast(NoAdText);
            return false;
        }

        if (_disposed)
        {
            return false;
        }

        _onWatchListener = listener;
        Subscribe();
        if (_adsGateway.ShowRewardedAd(_placement))
        {
            return true;
        }

        Unsubscribe();
        _onWatchListener = null;
        _showToast(NoAdText);
        return false;
    }

    /// <summary>The string table's text, or the English one when the table has none.</summary>
    public static string NoAdText => Localized(StringId.AdUnavailable, NoAdMessage);

    public static string ClosedEarlyText => Localized(StringId.AdClosedEarly, ClosedEarlyMessage);

    // Outside a running game (a test of the viewer alone) there is no table to read.
    private static string Localized(StringId id, string english) =>
        GameRuntime.Current is not null && id.ToText() is { Length: > 0 } text ? text : english;

    private protected override void SubscribeEvents()
    {
        _adsGateway.OnRewardedAdOpen += HandleOpen;
        _adsGateway.OnRewardedAdClosed += HandleClosed;
        _adsGateway.OnRewardedAdShowFailed += HandleShowFailed;
    }

    private protected override void UnsubscribeEvents()
    {
        _adsGateway.OnRewardedAdOpen -= HandleOpen;
        _adsGateway.OnRewardedAdClosed -= HandleClosed;
        _adsGateway.OnRewardedAdShowFailed -= HandleShowFailed;
    }

    private protected override void DropListener() => _onWatchListener = null;

    private static void ShowToast(string message)
    {
        if (Toast is { } toast)
        {
            toast(message);
        }
        else
        {
            VLLog.LogPublicMessage(message.Replace('\n', ' '));
        }
    }

    private void HandleOpen()
    {
        if (!_disposed)
        {
            _gameAnalyticsService.TrackRewardedAdOpen(_placement);
        }

        FreezeGameTime();
    }

    private void HandleClosed(bool success)
    {
        _adsGateway.RewardedAdWatchTime = _clock.RealtimeSinceStartup;
        ResumeGameTime();
        Unsubscribe();
        if (_disposed)
        {
            return;
        }

        _gameAnalyticsService.TrackRewardedAdClose(_placement, success);
        if (!success)
        {
            _showToast(ClosedEarlyText);
        }

        var listener = _onWatchListener;
        _onWatchListener = null;
        listener?.Invoke(success);
    }

    private void HandleShowFailed()
    {
        Unsubscribe();
        var listener = _onWatchListener;
        _onWatchListener = null;
        if (!_disposed)
        {
            _showToast(NoAdText);
            listener?.Invoke(false);
        }
    }
}
