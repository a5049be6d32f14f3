/*
 * Turns each game action into an event name and a parameter map, then passes both through
 * SendEvent to three back-ends, with failures caught separately for each. Retention takes a longer
 * path: TrackRetention records the current day in the day tracker, then three passes compare the
 * tracker's answers with the thresholds and with the days already stored as sent. Those stored
 * sets live in the preference store, so they outlast this object. Queueing before a back-end has
 * started is left to the back-ends.
 */
using Tintvale.Engine.Analytics;
using Tintvale.Engine.Logging;
using static Tintvale.Game.Services.Analytics.GameAnalyticsEvents;

namespace Tintvale.Game.Services.Analytics;

/// <summary>
/// The one place the game reports what the player does: each event goes to the analytics/crash, social and
/// attribution back-ends, in this order, with the same parameter map. Retention events (n-day, r-day, s-day) are
/// sent once per installation and threshold.
/// </summary>
public sealed class GameAnalyticsService : IGameAnalyticsService
{
    /// <summary>
    /// Retention days worth an event; other days are skipped without being stored as sent. Adding a
    /// threshold here can make an installation that is already past it send that r-day or s-day
    /// event on its next TrackRetention.
    /// </summary>
    public static readonly IReadOnlyList<int> LoggedRetentionDays = [3, 5, 7, 10, 14, 21, 28, 30, 60, 90, 120, 150, 180, 250, 360];

    private readonly IAnalyticsService _insightsAnalyticsService;
    private readonly IAnalyticsService _socialAnalyticsService;
    private readonly IAnalyticsService _attributionAnalyticsService;
    private readonly IDayTracker _dayTracker;
    /// <summary>
    /// Has no state of its own: its properties read and write the preference store directly, so
    /// another instance would see the same sets.
    /// </summary>
    private readonly GameAnalyticsServiceStorage _serviceStorage = new();
    private readonly TimeProvider _clock;

    public GameAnalyticsService(IAnalyticsService insightsAnalyticsService, IAnalyticsService socialAnalyticsService,
        IAnalyticsService attributionAnalyticsService, TimeProvider? clock = null, IDayTracker? dayTracker = null)
    {
        ArgumentNullException.ThrowIfNull(insightsAnalyticsService);
        ArgumentNullException.ThrowIfNull(socialAnalyticsService);
        ArgumentNullException.ThrowIfNull(attributionAnalyticsService);
        _insightsAnalyticsService = insightsAnalyticsService;
        _socialAnalyticsService = socialAnalyticsService;
        _attributionAnalyticsService = attributionAnalyticsService;
        _clock = clock ?? TimeProvider.System;
        // The default tracker gets the same clock that TrackRetention reads, so a test that
        // supplies a clock controls both.
        _dayTracker = dayTracker ?? new DayTracker(_clock);
    }

    /// <summary>The back-ends in the order every event reaches them: analytics/crash, social, attribution.</summary>
    public IReadOnlyList<IAnalyticsService> BackEnds => [_insightsAnalyticsService, _socialAnalyticsService, _attributionAnalyticsService];

    public void TrackLevelStart(int levelIndex) => SendEvent(LevelStart, Level(levelIndex));

    public void TrackLevelComplete(int levelIndex) => SendEvent(LevelComplete, Level(levelIndex));

    public void TrackLevelRestart(int levelIndex) => SendEvent(LevelRestart, Level(levelIndex));

    public void TrackAddBottleHintUse(int levelIndex) => SendEvent(AddBottleHintUse, Level(levelIndex));

    public void TrackUndoHintUse(int levelIndex) => SendEvent(UndoHintUse, Level(levelIndex));

    public void TrackSolverHintUse(int levelIndex) => SendEvent(SolverHintUse, Level(levelIndex));

    public void TrackInterstitialAdOpen(string placement) => SendEvent(InterstitialAdOpen, PlacementArgs(placement));

    public void TrackInterstitialAdClose(string placement) => SendEvent(InterstitialAdClose, PlacementArgs(placement));

    public void TrackRewardedAdOpen(string placement, bool ad = true) => SendEvent(RewardedAdOpen, AdArgs(placement, ad));

    public void TrackRewardedAdClose(string placement, bool success, bool ad = true)
    {
        var args = AdArgs(placement, ad);
        // Added before sending, because the back-ends share this one map and may keep it queued
        // until they start. A map must not be changed once SendEvent has it.
        args[Params.Success] = success;
        SendEvent(RewardedAdClose, args);
    }

    private static Dictionary<string, object?> AdArgs(string placement, bool ad)
    {
        // The "ad" key appears just when it is false. A normal video on placement "gift" gives {
        // placement: "gift" }; a reward without one gives { placement: "gift", ad: false }.
        var args = PlacementArgs(placement);
        if (!ad)
        {
            args[Params.Ad] = false;
        }
        return args;
    }

    /// <summary>
    /// Type comes first and id second, as in the gift and chest methods. Both are strings, so
    /// swapped arguments would compile and exchange the two reported values.
    /// </summary>
    public void TrackShopBuy(string itemType, string itemId) => SendEvent(ShopBuy, new Dictionary<string, object?>
    {
        [Params.ItemId] = itemId,
        [Params.ItemType] = itemType,
    });

    public void TrackGiftOpen(int levelIndex, string giftItemType, string giftItemId) =>
        SendEvent(GiftOpen, Item(levelIndex, giftItemType, giftItemId));

    public void TrackGiftRequest(int levelIndex) => SendEvent(GiftRequest, Level(levelIndex));

    public void TrackChestRequest(int levelIndex) => SendEvent(ChestRequest, Level(levelIndex));

    public void TrackChestOpen(int levelIndex, string giftItemType, string giftItemId) =>
        SendEvent(ChestOpen, Item(levelIndex, giftItemType, giftItemId));

    public void TrackRetention()
    {
        // Uses the local date and time, not UTC, so the player's own midnight starts a new day. It
        // runs before the three passes so that they ask a tracker that already knows about today.
        _dayTracker.Track(_clock.GetLocalNow().DateTime);
        LogNDayRetention();
        LogRDayRetention();
        LogSDayRetention();
    }

    private static Dictionary<string, object?> Level(int levelIndex) => new() { [Params.LevelId] = levelIndex + 1 };

    private static Dictionary<string, object?> PlacementArgs(string placement) => new() { [Params.Placement] = placement };

    private static Dictionary<string, object?> Item(int levelIndex, string itemType, string itemId) => new()
    {
        [Params.LevelId] = levelIndex + 1,
        [Params.ItemId] = itemId,
        [Params.ItemType] = itemType,
    };

    private static bool IsThreshold(int day)
    {
        foreach (var threshold in LoggedRetentionDays)
        {
            if (threshold == day)
            {
                return true;
            }
        }

        return false;
    }

    private void LogNDayRetention()
    {
        // Works on one set for the whole pass and writes it back after the loop. SendEvent catches
        // back-end exceptions, so a failing back-end does not stop the pass before the set is
        // saved.
        var logged = _serviceStorage.LoggedNDays;
        // The tracker supplies the n-days themselves, so there is no range to walk as in the r-day
        // and s-day passes. If it gives 3 and 4, "n_day_3" is sent unless stored already, and 4 is
        // passed over.
        foreach (var day in _dayTracker.GetNDayRetentions())
        {
            if (!logged.Contains(day) && IsThreshold(day))
            {
                SendEvent(NDay(day), null);
                logged.Add(day);
            }
        }

        _serviceStorage.LoggedNDays = logged;
    }

    private void LogRDayRetention()
    {
        var logged = _serviceStorage.LoggedRDays;
        var r = _dayTracker.GetRDayRetention();
        // Walks the days below r, so thresholds passed since the last call are caught up in one
        // go. With r = 8 and nothing stored, days 3, 5 and 7 are sent; with r = 7, just 3 and 5.
        // Zero sends nothing.
        for (var day = 0; day < r; day++)
        {
            if (!logged.Contains(day) && IsThreshold(day))
            {
                SendEvent(RDay(day), null);
                logged.Add(day);
            }
        }

        _serviceStorage.LoggedRDays = logged;
    }

    private void LogSDayRetention()
    {
        var logged = _serviceStorage.LoggedSDays;
        var s = _dayTracker.GetSDayRetention();
        // Same exclusive bound as the r-days, but checked against its own stored set, so one day
        // number can be reported once as an r-day and once as an s-day.
        for (var day = 0; day < s; day++)
        {
            if (!logged.Contains(day) && IsThreshold(day))
            {
                SendEvent(SDay(day), null);
                logged.Add(day);
            }
        }

        _serviceStorage.LoggedSDays = logged;
    }

    private void SendEvent(string eventName, IReadOnlyDictionary<string, object?>? args)
    {
        // The three calls get the same map instance, not copies, so a back-end must treat it as
        // read-only.
        Send(_insightsAnalyticsService, eventName, args);
        Send(_socialAnalyticsService, eventName, args);
        Send(_attributionAnalyticsService, eventName, args);
    }

    private static void Send(IAnalyticsService service, string eventName, IReadOnlyDictionary<string, object?>? args)
    {
        try
        {
            service.TrackEvent(eventName, args);
        }
        catch (Exception e)
        {
            // One back-end's failure must not cost the others their event.
            VLLog.LogError($"Analytics: {service.GetType().Name} failed on \"{eventName}\": {e}");
        }
    }
}
