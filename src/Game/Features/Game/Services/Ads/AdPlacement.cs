/*
 * Groups placement names by ad format as string constants. An ad viewer is given one when it is
 * built, and InterstitialAdViewer passes that same value to the gateway's show call and to its
 * open and close analytics, so editing a value changes both.
 */
namespace Tintvale.Game.Services.Ads;

/// <summary>Placement names sent with every show request and reported in analytics.</summary>
public static class AdPlacement
{
    public static class InterstitialAd
    {
        public const string LevelStart = "inter_level_start";
        public const string LevelRestart = "inter_level_restart";
        public const string LevelComplete = "inter_level_complete";
    }

    public static class RewardedAd
    {
        public const string AddBottleUse = "reward_add_bottle_use";
        public const string UndoHintsReplenish = "reward_undo_hints_replenish";
        public const string SolverHintsReplenish = "reward_solver_hints_replenish";
        public const string GiftTake = "reward_gift_take";
        public const string ChestOpen = "reward_chest_open";
    }

    public static class BannerAd
    {
        public const string Game = "banner_game";
    }
}
