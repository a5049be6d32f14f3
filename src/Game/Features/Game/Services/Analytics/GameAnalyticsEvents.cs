/*
 * Holds the strings that GameAnalyticsService sends as event names and as keys of the parameter
 * maps, and builds the names that end in a day number. The back-ends receive these strings as they
 * stand, so changing a value changes what is reported, not just a name in the code.
 */
using System.Globalization;

namespace Tintvale.Game.Services.Analytics;

/// <summary>Event and parameter names the game reports.</summary>
public static class GameAnalyticsEvents
{
    public const string LevelStart = "level_start";
    public const string LevelComplete = "level_complete";
    public const string LevelRestart = "level_restart";
    public const string AddBottleHintUse = "add_bottle_hint_use";
    public const string UndoHintUse = "undo_hint_use";
    public const string SolverHintUse = "solver_hint_use";
    public const string InterstitialAdOpen = "interstitial_ad_open";
    public const string InterstitialAdClose = "interstitial_ad_close";
    public const string RewardedAdOpen = "rewarded_ad_open";
    public const string RewardedAdClose = "rewarded_ad_close";
    public const string ShopBuy = "shop_buy";
    public const string GiftRequest = "gift_request";
    public const string GiftOpen = "gift_open";
    public const string ChestRequest = "chest_request";
    public const string ChestOpen = "chest_open";

    /// <summary>
    /// Joins prefix and number without padding: day 7 gives "n_day_7". The invariant culture keeps
    /// the text the same whatever the device's language.
    /// </summary>
    public static string NDay(int day) => "n_day_" + day.ToString(CultureInfo.InvariantCulture);

    public static string RDay(int day) => "r_day_" + day.ToString(CultureInfo.InvariantCulture);

    public static string SDay(int day) => "s_day_" + day.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Keys for the maps built in GameAnalyticsService. An event carries just the keys its own
    /// Track method puts in, and retention events carry no map.
    /// </summary>
    public static class Params
    {
        /// <summary>The level index plus 1: levels are numbered from 1.</summary>
        public const string LevelId = "level_id";
        public const string Placement = "placement";
        public const string Success = "success";

        /// <summary>False on a reward granted without a video (ads turned off).</summary>
        public const string Ad = "ad";
        public const string ItemId = "item_id";
        public const string ItemType = "item_type";
    }
}
